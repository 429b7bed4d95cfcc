using System.Globalization;
using System.Text;
using static Spree.Game.LevelNumbers;

namespace Spree.Game;

/// <summary>
/// Reads and checks level files. Every problem is one line, "file:line:column: field path: what is
/// wrong" (the place left out for problems of the whole file); a level with any problem is refused
/// as a whole. Every field is read by its entry in <see cref="LevelLimits"/>' tables, and every
/// number is compared with its bounds exactly as the file writes it, so what passes builds in
/// bounded time and memory. The track must not cross, lie over or come close to itself
/// (<see cref="TrackOverlap"/>).
/// </summary>
public static class LevelFile
{
    public static readonly string[] ItemKinds = LevelLimits.ItemKinds;

    /// <summary>
    /// The throwing decoder is what lets ParseBytes refuse bad bytes: the default one would put
    /// replacement characters in their place and the text would pass as valid.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a level file's bytes: refused when too large or not UTF-8 text, otherwise parsed.</summary>
    public static LevelData? ParseBytes(string fileName, byte[] bytes, List<string> problems)
    {
        if (bytes.Length > LevelLimits.MaxFileBytes)
        {
            problems.Add(Line(fileName, "(file)", $"too large: {bytes.Length} bytes (at most {LevelLimits.MaxFileBytes})"));
            return null;
        }
        try
        {
            StrictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException)
        {
            problems.Add(Line(fileName, "(file)", "not UTF-8 text"));
            return null;
        }
        // A byte-order mark is the one invisible character an editor may put first.
        ReadOnlySpan<byte> text = bytes;
        return Check(fileName, text.StartsWith("\uFEFF"u8) ? text[3..] : text, problems);
    }

    /// <summary>One line of the checker's output: file, field and what is wrong, the file's own text made printable.</summary>
    public static string Line(string fileName, string path, string what) => $"{Printable(fileName)}: {Printable(path)}: {Printable(what)}";

    /// <summary>One line of the checker's output for a place in the file (1-based line and column).</summary>
    public static string Line(string fileName, int line, int column, string path, string what) =>
        $"{Printable(fileName)}:{line.ToString(CultureInfo.InvariantCulture)}:{column.ToString(CultureInfo.InvariantCulture)}: {Printable(path)}: {Printable(what)}";

    public static LevelData? Parse(string fileName, string json, List<string> problems) =>
        Check(fileName, Encoding.UTF8.GetBytes(json.StartsWith('\uFEFF') ? json[1..] : json), problems);

    /// <summary>The segment that holds the point at distance <paramref name="d"/> from the start.</summary>
    public static SegmentData SegmentAt(IReadOnlyList<SegmentData> segments, float d)
    {
        // Sums the path lengths until the running end reaches d. A point on a joint belongs to the
        // earlier segment: with lengths 10 and 20, d = 10 gives the first and d = 10.5 the second.
        // A negative d gives the first segment and one past the end the last. The list must not be
        // empty, or the final index throws.
        float start = 0f;
        foreach (SegmentData s in segments)
        {
            if (d <= start + s.PathLength)
            {
                return s;
            }
            start += s.PathLength;
        }
        return segments[^1];
    }

    /// <summary>Control characters escaped, so that one problem is always one line.</summary>
    public static string Printable(string text)
    {
        // Stays null until a character needs escaping, so a clean text is returned as it is,
        // without a copy.
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // U+2028 and U+2029 are not control characters to .NET, yet they break lines, so they
            // are named here.
            if (!char.IsControl(c) && c is not ('\u2028' or '\u2029'))
            {
                sb?.Append(c);
                continue;
            }
            // The first character to escape starts the builder with the text before it. For "a",
            // newline, "b" that is "a" at i = 1; then a backslash and "n" are added, and "b"
            // follows through the branch above.
            sb ??= new StringBuilder(text, 0, i, text.Length + 8);
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>
    /// The edit distance between two names, ignoring case: letters changed, added, dropped, or two
    /// side by side swapped each count one.
    /// </summary>
    public static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int best = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    best = Math.Min(best, d[i - 2, j - 2] + 1);
                }
                d[i, j] = best;
            }
        }
        return d[a.Length, b.Length];
    }

    /// <summary>The known name nearest to a mistyped one, when it is near enough to be what was meant.</summary>
    public static string? Suggest(string typed, IEnumerable<string> known)
    {
        if (typed.Length > 40)
        {
            return null;
        }
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string k in known)
        {
            int d = Distance(typed, k);
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        // A third of the letters wrong, at most two, and never the whole word.
        int allowed = Math.Clamp(typed.Length / 3, 1, 2);
        return best is not null && bestDistance <= allowed && bestDistance < Math.Max(typed.Length, best.Length) ? best : null;
    }

    private static LevelData? Check(string fileName, ReadOnlySpan<byte> utf8, List<string> problems)
    {
        var reader = new Reader(fileName, utf8.ToArray(), problems);
        LevelData? level = reader.Read();
        return reader.Count > 0 ? null : level;
    }

    /// <summary>One file being read: where its problems go and how a place in it is named.</summary>
    private sealed class Reader
    {
        private const decimal Pi = 3.1415926535897932384626433833m;

        private readonly string fileName;
        private readonly byte[] utf8;
        private readonly List<string> problems;
        private readonly List<(int Offset, int Order, string Path, string What)> found = new();
        private readonly int before;
        private int dropped;

        public Reader(string fileName, byte[] utf8, List<string> problems)
        {
            this.fileName = fileName;
            this.utf8 = utf8;
            this.problems = problems;
            before = problems.Count;
        }

        /// <summary>Problems found in this file, those counted and not listed included.</summary>
        public int Count { get; private set; }

        public LevelData? Read()
        {
            LevelJson? root = LevelJson.Parse(utf8, out string? error, out int errorOffset);
            LevelData? level = null;
            if (root is null)
            {
                Problem(errorOffset, "(file)", "not valid JSON: " + error);
            }
            else if (root.Kind != LevelJsonKind.Object)
            {
                Problem(root.Offset, "(file)", "must hold one JSON object, the level");
            }
            else
            {
                level = ReadLevel(root);
            }
            Flush();
            if (dropped > 0)
            {
                problems.Add(Line(fileName, "(file)", $"and {dropped} more problem(s)"));
            }
            return level;
        }

        /// <summary>Problems are kept with their place and listed in file order, the first few of a flood.</summary>
        private void Problem(int offset, string path, string what)
        {
            Count++;
            found.Add((offset, found.Count, path, what));
        }

        private void Flush()
        {
            found.Sort((a, b) => a.Offset != b.Offset ? a.Offset.CompareTo(b.Offset) : a.Order.CompareTo(b.Order));
            foreach ((int offset, _, string path, string what) in found)
            {
                if (problems.Count - before >= LevelLimits.MaxProblemsPerFile)
                {
                    dropped++;
                    continue;
                }
                (int line, int column) = LevelJson.PositionOf(utf8, offset);
                problems.Add(Line(fileName, line, column, path, what));
            }
        }

        private LevelData? ReadLevel(LevelJson obj)
        {
            CheckFields(obj, "", LevelLimits.LevelFields, "the level", null);
            string name = ReadText(obj, LevelLimits.Name, "") ?? "";
            ReadText(obj, LevelLimits.Schema, "");
            int target = (int)(ReadNumber(obj, LevelLimits.Target, "") ?? 0);
            FinaleKind finale = FinaleTable.Named(ReadChoice(obj, LevelLimits.Finale, ""))?.Kind ?? FinaleKind.Stair;
            CameraKind camera = ReadChoice(obj, LevelLimits.Camera, "") == "follow" ? CameraKind.Follow : CameraKind.Director;
            Track? track = ReadSegments(obj);
            List<ItemData> items = ReadItems(obj, track);
            return track is null ? null : new LevelData(name, target, finale, track.Segments, items, camera);
        }

        /// <summary>The track, checked as a whole: its length, its heading at the end, its last straight, and that it keeps clear of itself.</summary>
        private Track? ReadSegments(LevelJson obj)
        {
            LevelJson? list = ReadList(obj, LevelLimits.Segments, "");
            if (list is null)
            {
                return null;
            }
            var track = new Track();
            bool allGood = true;
            for (int i = 0; i < list.Items.Count; i++)
            {
                string at = $"segments[{i}]";
                LevelJson seg = list.Items[i];
                if (seg.Kind != LevelJsonKind.Object)
                {
                    Problem(seg.Offset, at, "must be an object, a segment");
                    allGood = false;
                    continue;
                }
                allGood &= ReadSegment(seg, at, track);
                track.Nodes.Add(seg);
            }
            if (!allGood)
            {
                return null;
            }

            decimal turn = 0;
            foreach ((SegmentKind kind, decimal angle) in track.Turns)
            {
                turn += kind == SegmentKind.Right ? angle : kind == SegmentKind.Left ? -angle : 0;
            }
            int lastIndex = track.Segments.Count - 1;
            string last = $"segments[{lastIndex}]";
            if (track.Length > LevelLimits.MaxTrackLength)
            {
                Problem(list.Offset, "segments", $"the track is {Over(track.Length, LevelLimits.MaxTrackLength)} long; it must be at most {Show(LevelLimits.MaxTrackLength)}");
                return null;
            }
            decimal heading = ((turn % 360) + 360) % 360;
            if (heading != 0)
            {
                Problem(track.Nodes[lastIndex].Offset, last, $"the last segment must run along +z, but the turns leave the track heading {Show(heading)}° to the right of it (the right turns' angles less the left turns' must make whole turns: 0, 360, ...)");
                return null;
            }
            SegmentData end = track.Segments[lastIndex];
            if (end.Kind != SegmentKind.Straight || track.Lengths[lastIndex] < LevelLimits.MinLastStraight)
            {
                Problem(track.Nodes[lastIndex].Offset, last, $"the last segment must be a straight of at least {Show(LevelLimits.MinLastStraight)} (it holds the win line, {Show(LevelLimits.WinLineFromEnd)} before its end)");
                return null;
            }
            bool clear = true;
            foreach ((int first, int second, double gap) in TrackOverlap.Clashes(track.Segments))
            {
                string whose = second == lastIndex ? (first == 0 ? " (it holds the win line, and the start would reach it)" : " (it holds the win line)") : "";
                string what = gap < 0
                    ? $"the road crosses or lies over segments[{first}]'s{whose}"
                    : $"the road comes within {gap.ToString("0.0#", CultureInfo.InvariantCulture)} of segments[{first}]'s{whose}";
                Problem(track.Nodes[second].Offset, $"segments[{second}]", $"{what}; stretches of road that do not run on from each other keep at least {Show(LevelLimits.RoadClearance)} between their edges");
                clear = false;
            }
            return clear ? track : null;
        }

        private bool ReadSegment(LevelJson seg, string at, Track track)
        {
            int before = Count;
            string? kindText = ReadChoice(seg, LevelLimits.SegmentKindField, at);
            if (kindText is null)
            {
                return false;
            }
            SegmentKind kind = kindText switch
            {
                "left" => SegmentKind.Left,
                "right" => SegmentKind.Right,
                _ => SegmentKind.Straight,
            };
            bool straight = kind == SegmentKind.Straight;
            CheckFields(seg, at, straight ? LevelLimits.StraightFields : LevelLimits.TurnFields, $"a {kindText} segment", straight ? LevelLimits.TurnFields : LevelLimits.StraightFields);
            decimal halfWidth = ReadNumber(seg, LevelLimits.HalfWidth, at) ?? LevelLimits.DefaultHalfWidth;
            decimal length = 0;
            decimal angle = 0;
            decimal radius = 0;
            if (straight)
            {
                length = ReadNumber(seg, LevelLimits.StraightLength, at) ?? 0;
            }
            else
            {
                angle = ReadNumber(seg, LevelLimits.Angle, at) ?? 0;
                radius = ReadNumber(seg, LevelLimits.Radius with { Min = halfWidth + LevelLimits.RadiusOverHalfWidth }, at) ?? 0;
            }
            if (Count > before)
            {
                return false;
            }
            decimal pathLength = straight ? length : radius * angle * Pi / 180m;
            track.Segments.Add(new SegmentData(kind, (float)length, (float)angle, (float)radius, (float)halfWidth));
            track.Starts.Add(track.Length);
            track.Lengths.Add(pathLength);
            track.HalfWidths.Add(halfWidth);
            track.Turns.Add((kind, angle));
            track.Length += pathLength;
            return true;
        }

        /// <summary>The items, each checked against the track; then their numbers and spacing as a whole.</summary>
        private List<ItemData> ReadItems(LevelJson obj, Track? track)
        {
            var items = new List<ItemData>();
            LevelJson? list = ReadList(obj, LevelLimits.Items, "");
            if (list is null)
            {
                return items;
            }
            decimal winLine = track is null ? 0 : track.Length - LevelLimits.WinLineFromEnd;
            decimal last = winLine - LevelLimits.ItemsBeforeWinLine;
            var places = new List<decimal>();
            var nodes = new List<LevelJson>();
            var indices = new List<int>();
            for (int i = 0; i < list.Items.Count; i++)
            {
                string path = $"items[{i}]";
                LevelJson it = list.Items[i];
                if (it.Kind != LevelJsonKind.Object)
                {
                    Problem(it.Offset, path, "must be an object, an item");
                    continue;
                }
                int before = Count;
                ItemData? item = ReadItem(it, path, out ItemKindRow? row, out ItemValues? values);
                if (item is null || row is null || values is null || Count > before)
                {
                    continue;
                }
                decimal at = values.At;
                LevelJson atNode = it.Field("at")!;
                if (track is not null && (at < 0 || at > last))
                {
                    Problem(atNode.Offset, path + ".at", $"beyond the track: must lie between 0 and {Floor(last)}, {Show(LevelLimits.ItemsBeforeWinLine)} before the win line at {Round(winLine)} (got {Got(atNode)})");
                    continue;
                }
                if (track is null && at < 0)
                {
                    Problem(atNode.Offset, path + ".at", $"beyond the track: must be at least 0 (got {Got(atNode)})");
                    continue;
                }
                if (track is not null)
                {
                    decimal halfWidth = track.HalfWidthAt(at);
                    decimal reach = Math.Abs(values.Lane) + (row.Reach?.Invoke(values) ?? 0m);
                    if (reach > halfWidth)
                    {
                        LevelJson laneNode = it.Field("lane") ?? it;
                        Problem(laneNode.Offset, path + ".lane", $"outside the segment's width: |lane|{row.ReachWords} must be at most {Show(halfWidth)} (got {Show(reach)})");
                        continue;
                    }
                    if (row.Extent is { } extent && at + values.Number(extent) > last)
                    {
                        LevelJson lengthNode = it.Field(extent.Name) ?? atNode;
                        Problem(lengthNode.Offset, path + "." + extent.Name, $"the {row.Noun} runs on to {Over(at + values.Number(extent), last)}; it must end by {Floor(last)}, {Show(LevelLimits.ItemsBeforeWinLine)} before the win line at {Round(winLine)}");
                        continue;
                    }
                }
                items.Add(item);
                places.Add(at);
                nodes.Add(atNode);
                indices.Add(i);
            }
            CheckCounts(items, list);
            CheckSpacing(places, nodes, indices);
            return items;
        }

        /// <summary>The caps of the kinds that have one, in the table's order.</summary>
        private void CheckCounts(List<ItemData> items, LevelJson list)
        {
            foreach (ItemKindRow row in ItemTable.Rows)
            {
                if (row.Cap is not { } cap)
                {
                    continue;
                }
                int total = 0;
                foreach (ItemData item in items)
                {
                    if (item.Kind == row.Kind)
                    {
                        total += cap.Weight(item);
                    }
                }
                if (total > cap.Most)
                {
                    Problem(list.Offset, "items", cap.Words(total, cap.Most));
                }
            }
        }

        /// <summary>Items piled on one spot: at most so many may start within any short stretch of track.</summary>
        private void CheckSpacing(List<decimal> places, List<LevelJson> nodes, List<int> indices)
        {
            // The items by distance, those at one distance in file order: an insertion sort, as a file
            // lists its items mostly in order.
            int[] order = new int[places.Count];
            for (int k = 0; k < order.Length; k++)
            {
                decimal at = places[k];
                int j = k - 1;
                while (j >= 0 && places[order[j]] > at)
                {
                    order[j + 1] = order[j];
                    j--;
                }
                order[j + 1] = k;
            }
            int first = 0;
            for (int k = 0; k < order.Length; k++)
            {
                while (places[order[k]] - places[order[first]] >= LevelLimits.Stretch)
                {
                    first++;
                }
                int n = k - first + 1;
                if (n > LevelLimits.MaxItemsPerStretch)
                {
                    Problem(nodes[order[k]].Offset, $"items[{indices[order[k]]}].at", $"too many items close together: {n} start between {Show(places[order[first]])} and {Show(places[order[k]])} (at most {LevelLimits.MaxItemsPerStretch} within any {Show(LevelLimits.Stretch)})");
                    return;
                }
            }
        }

        /// <summary>An item's kind, then every field its kind's row lists, each by its entry; null after a problem.</summary>
        private ItemData? ReadItem(LevelJson it, string path, out ItemKindRow? row, out ItemValues? values)
        {
            values = null;
            int before = Count;
            string? kind = ReadChoice(it, LevelLimits.ItemKindField, path);
            row = kind is null ? null : ItemTable.Named(kind);
            if (row is null)
            {
                return null;
            }
            var others = new List<LevelField>();
            foreach (ItemKindRow other in ItemTable.Rows)
            {
                if (other != row)
                {
                    others.AddRange(ItemTable.FieldsOf(other));
                }
            }
            CheckFields(it, path, ItemTable.FieldsOf(row), $"a {row.Name}", others);
            // Any distance reads here; the track says where an item may stand.
            decimal at = ReadNumber(it, LevelLimits.At, path, checkRange: false) ?? 0;
            decimal lane = ReadNumber(it, LevelLimits.Lane, path) ?? 0;
            values = new ItemValues(at, lane);
            foreach (LevelField f in row.Fields)
            {
                if (f.Type is LevelFieldType.Number or LevelFieldType.Whole)
                {
                    if (ReadNumber(it, f, path) is decimal d)
                    {
                        values.Set(f, d);
                    }
                }
                else if ((f.Type == LevelFieldType.Choice ? ReadChoice(it, f, path) : ReadText(it, f, path)) is string text)
                {
                    values.Set(f, text);
                }
            }
            return Count > before ? null : row.Read(values, new ItemData(row.Kind, (float)at, (float)lane));
        }

        /// <summary>
        /// Reports fields the object may not hold (with the nearest known name, or the kind a field
        /// belongs to) and fields given twice.
        /// </summary>
        private void CheckFields(LevelJson obj, string path, IReadOnlyList<LevelField> allowed, string what, IReadOnlyList<LevelField>? elsewhere)
        {
            var names = new List<string>(allowed.Count);
            foreach (LevelField f in allowed)
            {
                names.Add(f.Name);
            }
            for (int i = 0; i < obj.Fields.Count; i++)
            {
                LevelJsonField field = obj.Fields[i];
                string at = Join(path, Cut(field.Name));
                for (int k = 0; k < i; k++)
                {
                    if (obj.Fields[k].Name == field.Name)
                    {
                        (int line, int column) = LevelJson.PositionOf(utf8, obj.Fields[k].Offset);
                        Problem(field.Offset, at, $"given twice (first at {line}:{column}); a file means one value for each field");
                        break;
                    }
                }
                if (names.Contains(field.Name))
                {
                    continue;
                }
                string? near = Suggest(field.Name, names);
                if (near is not null)
                {
                    Problem(field.Offset, at, $"unknown field for {what}; did you mean \"{near}\"?");
                    continue;
                }
                string? owner = null;
                if (elsewhere is not null)
                {
                    foreach (LevelField f in elsewhere)
                    {
                        if (f.Name == field.Name)
                        {
                            owner = f.Name;
                        }
                    }
                }
                Problem(field.Offset, at, owner is null ? $"unknown field for {what}" : $"unknown field for {what} (\"{owner}\" belongs to another kind)");
            }
        }

        /// <summary>The field's value, or null when it is missing or null: the file says nothing of it.</summary>
        private static LevelJson? Given(LevelJson obj, LevelField f)
        {
            LevelJson? v = obj.Field(f.Name);
            return v is null || v.Kind == LevelJsonKind.Null ? null : v;
        }

        private void Missing(LevelJson obj, LevelField f, string path)
        {
            LevelJson? v = obj.Field(f.Name);
            Problem(v?.Offset ?? obj.Offset, Join(path, f.Name), v is null ? "missing field" : "missing field (null is the same as leaving it out)");
        }

        private LevelJson? ReadList(LevelJson obj, LevelField f, string path)
        {
            LevelJson? v = Given(obj, f);
            if (v is null)
            {
                if (f.Required)
                {
                    Missing(obj, f, path);
                }
                return null;
            }
            if (v.Kind != LevelJsonKind.Array)
            {
                Problem(v.Offset, Join(path, f.Name), "must be a list [ ... ]");
                return null;
            }
            int count = v.Items.Count;
            if (count < f.Min || count > f.Max)
            {
                string what = f.Name == "segments" ? "segments" : "items";
                Problem(v.Offset, Join(path, f.Name), f.Min > 0 ? $"must hold {Show(f.Min)} to {Show(f.Max)} {what} (got {count})" : $"at most {Show(f.Max)} {what} (got {count})");
                return null;
            }
            return v;
        }

        /// <summary>A text field: its default when missing or null, null after a problem.</summary>
        private string? ReadText(LevelJson obj, LevelField f, string path)
        {
            LevelJson? v = Given(obj, f);
            if (v is null)
            {
                if (f.Required)
                {
                    Missing(obj, f, path);
                    return null;
                }
                return f.TextDefault;
            }
            if (v.Kind != LevelJsonKind.String)
            {
                Problem(v.Offset, Join(path, f.Name), "must be a text in double quotes");
                return null;
            }
            if (f.Max > 0)
            {
                int characters = new StringInfo(v.Text).LengthInTextElements;
                if (characters > f.Max)
                {
                    Problem(v.Offset, Join(path, f.Name), $"at most {Show(f.Max)} characters (got {characters})");
                    return null;
                }
            }
            return v.Text;
        }

        /// <summary>One of the field's choices: its default when missing or null, null after a problem.</summary>
        private string? ReadChoice(LevelJson obj, LevelField f, string path)
        {
            string? text = ReadText(obj, f, path);
            if (text is null || f.Choices.Contains(text))
            {
                return text;
            }
            LevelJson v = Given(obj, f)!;
            string use = f.Choices.Count == 2 ? $"\"{f.Choices[0]}\" or \"{f.Choices[1]}\"" : f.Choices.Count == 3 ? $"\"{f.Choices[0]}\", \"{f.Choices[1]}\" or \"{f.Choices[2]}\"" : "one of " + string.Join(", ", f.Choices);
            string? near = Suggest(text, f.Choices);
            string noun = f.Name == "kind" ? "kind" : f.Name;
            Problem(v.Offset, Join(path, f.Name), $"unknown {noun} {Quote(text)}{(near is null ? "" : $"; did you mean \"{near}\"?")} (use {use})");
            return null;
        }

        /// <summary>
        /// A number in the field's range, compared exactly as written: its default when missing or
        /// null, null after a problem (reported once) or when missing without a default.
        /// </summary>
        private decimal? ReadNumber(LevelJson obj, LevelField f, string path, bool checkRange = true)
        {
            LevelJson? v = Given(obj, f);
            string at = Join(path, f.Name);
            bool whole = f.Type == LevelFieldType.Whole;
            if (v is null)
            {
                if (f.Required)
                {
                    Missing(obj, f, path);
                }
                return f.Default;
            }
            if (v.Kind != LevelJsonKind.Number)
            {
                Problem(v.Offset, at, whole ? "must be a whole number" : "must be a number");
                return null;
            }
            // Worded only for a problem: formatting the bounds of every good number would cost more than reading it.
            string Range() => $"between {Show(f.Min)} and {Show(f.Max)}";
            switch (Exact(v.Text, out decimal d))
            {
                case Exactness.Huge:
                    Problem(v.Offset, at, checkRange ? $"must be {Range()} (got {Got(v)})" : $"beyond the track (got {Got(v)})");
                    return null;
                case Exactness.TooFine:
                    Problem(v.Offset, at, $"has more digits than a level holds: at most 28, and none past the 28th decimal place (got {Got(v)})");
                    return null;
            }
            if (checkRange && (d < f.Min || d > f.Max))
            {
                Problem(v.Offset, at, $"must be {Range()} (got {Got(v)})");
                return null;
            }
            if (whole && d != decimal.Truncate(d))
            {
                Problem(v.Offset, at, $"must be a whole number {Range()} (got {Got(v)})");
                return null;
            }
            return d;
        }

        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        /// <summary>A number as the file wrote it, cut short when long.</summary>
        private static string Got(LevelJson v) => v.Text.Length > 24 ? v.Text[..24] + "…" : v.Text;

        /// <summary>A text from the file, quoted and cut short when long.</summary>
        private static string Quote(string text) => "'" + (text.Length > 40 ? text[..40] + "…" : text) + "'";

        /// <summary>A field name from the file, cut short when long.</summary>
        private static string Cut(string key) => key.Length > 40 ? key[..40] + "…" : key;
    }

    /// <summary>The track as read so far, in exact figures beside the game's.</summary>
    private sealed class Track
    {
        public List<SegmentData> Segments { get; } = new();

        public List<LevelJson> Nodes { get; } = new();

        public List<decimal> Starts { get; } = new();

        public List<decimal> Lengths { get; } = new();

        public List<decimal> HalfWidths { get; } = new();

        public List<(SegmentKind Kind, decimal Angle)> Turns { get; } = new();

        public decimal Length { get; set; }

        /// <summary>The half-width of the segment that holds distance <paramref name="d"/> (at a joint, the earlier one).</summary>
        public decimal HalfWidthAt(decimal d)
        {
            for (int i = 0; i < Starts.Count; i++)
            {
                if (d <= Starts[i] + Lengths[i])
                {
                    return HalfWidths[i];
                }
            }
            return HalfWidths[^1];
        }
    }
}
