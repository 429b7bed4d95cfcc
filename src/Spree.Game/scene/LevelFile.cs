/*
 * Turns the bytes or text of a level file into a checked LevelData, or into null plus lines in the
 * caller's problem list. ParseBytes checks size and encoding and hands the text to Parse, which
 * opens the JSON and walks it: top-level fields, then segments, then items. The segments must come
 * first, since an item's distance and lane are judged against the finished track. The readers
 * report through a callback and mostly carry on with a fallback value, so one pass can name
 * several faults; Parse then refuses the level if a line was added. Nothing is kept from one call
 * to the next.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Spree.Game;

/// <summary>
/// Reads and checks level files. Every problem is one line, "file: field path: what is wrong";
/// a level with any problem is refused as a whole. Every number has a range
/// (<see cref="LevelLimits"/>), so what passes builds in bounded time and memory.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Serves the wording of the unknown-kind problem; the switch in ReadItem is what accepts a
    /// kind. A new kind has to be added here, in that switch and in the list of allowed fields,
    /// where an unlisted kind would fall into the last arm and get the fields of "slow".
    /// </summary>
    public static readonly string[] ItemKinds = ["shop", "cash", "obstacle", "thief", "slow"];

    /// <summary>
    /// The throwing decoder is what lets ParseBytes refuse bad bytes: the default one would put
    /// replacement characters in their place and the text would pass as valid.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Comments and trailing commas are let through for files written by hand. A repeated field or
    /// nesting deeper than 16 makes the parser throw a JsonException, which Read turns into a
    /// problem line.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Repeated fields are refused while parsing: a file means one value for each.
        AllowDuplicateProperties = false,
        MaxDepth = 16,
    };

    /// <summary>Reads a level file's bytes: refused when too large or not UTF-8 text, otherwise parsed.</summary>
    public static LevelData? ParseBytes(string fileName, byte[] bytes, List<string> problems)
    {
        // Checked before decoding, so the cost of the text and of the JSON tree is bounded.
        // LevelCatalog looks at the file's length before reading it; this covers the bytes really
        // handed over, from whichever caller.
        if (bytes.Length > LevelLimits.MaxFileBytes)
        {
            problems.Add(Line(fileName, "(file)", $"too large: {bytes.Length} bytes (at most {LevelLimits.MaxFileBytes})"));
            return null;
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problems.Add(Line(fileName, "(file)", "not UTF-8 text"));
            return null;
        }
        // A byte-order mark is the one invisible character an editor may put first.
        return Parse(fileName, text.StartsWith('\uFEFF') ? text[1..] : text, problems);
    }

    /// <summary>One line of the checker's output: file, field and what is wrong, the file's own text made printable.</summary>
    public static string Line(string fileName, string path, string what) => $"{Printable(fileName)}: {Printable(path)}: {Printable(what)}";

    /// <summary>
    /// Takes text without a byte-order mark, as ParseBytes has cut it off; the JSON parser would
    /// refuse one. The list may already hold lines of other files and is only added to.
    /// </summary>
    public static LevelData? Parse(string fileName, string json, List<string> problems)
    {
        // LevelCatalog.LoadFolder passes one list for a whole folder, so the limit and the verdict
        // below count from here and not from zero.
        int before = problems.Count;
        int dropped = 0;
        void Problem(string path, string what)
        {
            // Past the limit problems are only counted, so a file full of faults can't flood the
            // log; the count becomes one closing line after the read.
            if (problems.Count - before < LevelLimits.MaxProblemsPerFile)
            {
                problems.Add(Line(fileName, path, what));
            }
            else
            {
                dropped++;
            }
        }
        LevelData? level = Read(json, Problem);
        if (dropped > 0)
        {
            problems.Add(Line(fileName, "(file)", $"and {dropped} more problem(s)"));
        }
        // The added lines decide, not the level: Read may well return one built from fallback
        // values. A list that held 4 lines and still holds 4 lets the level through; with 5 it is
        // refused.
        return problems.Count > before ? null : level;
    }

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

    /// <summary>A text from the file, quoted and cut short when long.</summary>
    private static string Quote(string text) => "'" + (text.Length > 40 ? text[..40] + "…" : text) + "'";

    /// <summary>A field name from the file, cut short when long.</summary>
    private static string Field(string key) => key.Length > 40 ? key[..40] + "…" : key;

    /// <summary>
    /// Whole numbers print without decimals and others with at most three, so 12.5 stays "12.5" but
    /// 0.0004 shows as "0". From 1e15 on six digits and an exponent keep the line short. The
    /// invariant culture keeps the point as decimal sign on every machine.
    /// </summary>
    private static string Num(double v) => v.ToString(Math.Abs(v) >= 1e15 ? "G6" : v == Math.Floor(v) ? "0" : "0.###", CultureInfo.InvariantCulture);

    private static LevelData? Read(string json, Action<string, string> problem)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            // Syntax faults, repeated fields and too deep nesting all end here, as a single
            // problem, because there is no tree to check further.
            problem("(file)", "not valid JSON: " + e.Message);
            return null;
        }
        // The elements read from the document are valid only until it is disposed, so the level
        // must hold plain strings and numbers and never a JsonElement.
        using (doc)
        {
            return Read(doc.RootElement, problem);
        }
    }

    private static LevelData? Read(JsonElement obj, Action<string, string> problem)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            problem("(file)", "must hold one JSON object");
            return null;
        }
        // Without this a misspelt optional field would pass unnoticed and its default would be
        // played.
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            string key = property.Name;
            if (key is not ("name" or "target" or "finale" or "camera" or "segments" or "items"))
            {
                problem(Field(key), "unknown field");
            }
        }

        // ReadString gives null here only for a value of the wrong type, which it has already
        // reported; the empty name just lets the other fields be checked too.
        string name = ReadString(obj, "name", "", problem) ?? "";
        if (name.Length > LevelLimits.MaxNameLength)
        {
            problem("name", $"at most {LevelLimits.MaxNameLength} characters (got {name.Length})");
        }
        // The range and the whole-number check come before the cast, so the cast drops no
        // fraction.
        int target = (int)ReadNumber(obj, "target", 0, problem, required: false, 0, LevelLimits.MaxTarget, whole: true);
        string finaleText = ReadString(obj, "finale", "stair", problem) ?? "stair";
        FinaleKind finale = FinaleKind.Stair;
        switch (finaleText)
        {
            case "stair":
                break;
            case "stake":
                finale = FinaleKind.Stake;
                break;
            default:
                problem("finale", $"unknown finale {Quote(finaleText)} (use \"stair\" or \"stake\")");
                break;
        }
        string cameraText = ReadString(obj, "camera", "director", problem) ?? "director";
        CameraKind camera = CameraKind.Director;
        switch (cameraText)
        {
            case "director":
                break;
            case "follow":
                camera = CameraKind.Follow;
                break;
            default:
                problem("camera", $"unknown camera {Quote(cameraText)} (use \"director\" or \"follow\")");
                break;
        }

        // A wrong track gives null, and the items are still read for their own faults; only the
        // checks that need a track are left out.
        List<SegmentData>? segments = ReadSegments(obj, problem);
        List<ItemData> items = ReadItems(obj, segments, problem);
        return segments is null ? null : new LevelData(name, target, finale, segments, items, camera);
    }

    /// <summary>The track, checked as a whole: its length, and that it ends on a straight along +z. Null when any segment is wrong.</summary>
    private static List<SegmentData>? ReadSegments(JsonElement obj, Action<string, string> problem)
    {
        // A null "segments" counts as present, so it is reported as not being a list rather than
        // as missing.
        bool present = obj.TryGetProperty("segments", out JsonElement segArray);
        if (!present || segArray.ValueKind != JsonValueKind.Array)
        {
            problem("segments", present ? "must be a list" : "missing field");
            return null;
        }
        int segCount = segArray.GetArrayLength();
        if (segCount == 0 || segCount > LevelLimits.MaxSegments)
        {
            problem("segments", $"must hold 1 to {LevelLimits.MaxSegments} segments (got {segCount})");
            return null;
        }
        var segments = new List<SegmentData>(segCount);
        for (int i = 0; i < segCount; i++)
        {
            string at = $"segments[{i}]";
            JsonElement seg = segArray[i];
            if (seg.ValueKind != JsonValueKind.Object)
            {
                problem(at, "must be an object");
                continue;
            }
            SegmentData? s = ReadSegment(seg, at, problem);
            if (s is not null)
            {
                segments.Add(s);
            }
        }
        // One segment left out would shift the length, the heading and the last index, so the
        // checks of the whole track run only on a complete list. Each segment left out has already
        // been reported.
        if (segments.Count != segCount)
        {
            return null;
        }

        // Added up as doubles. Turns to the right count as positive and those to the left as
        // negative: right 90 then left 90 gives 0.
        double total = 0;
        double turn = 0;
        foreach (SegmentData s in segments)
        {
            total += s.PathLength;
            turn += s.Kind == SegmentKind.Right ? s.Angle : s.Kind == SegmentKind.Left ? -s.Angle : 0;
        }
        string last = $"segments[{segments.Count - 1}]";
        if (total > LevelLimits.MaxTrackLength)
        {
            problem("segments", $"the track is {Num(total)} long; it must be at most {Num(LevelLimits.MaxTrackLength)}");
            return null;
        }
        // C#'s remainder keeps the sign, so 360 is added and the remainder taken again to land in
        // 0 to 360. A single left turn of 90 gives -90, then 270, and is refused; four rights give
        // 360, then 0, and pass. The 0.01 on either side allows for rounding, as a heading just
        // under 360 is as good as 0.
        double heading = ((turn % 360) + 360) % 360;
        if (heading > 0.01 && heading < 359.99)
        {
            problem(last, $"the last segment must run along +z, but the turns leave the track heading {heading.ToString("0.#", CultureInfo.InvariantCulture)}° to the right of it");
            return null;
        }
        // The win line is measured back from the end of the track, so the last piece has to be a
        // straight long enough for it.
        if (segments[^1].Kind != SegmentKind.Straight || segments[^1].Length < LevelLimits.MinLastStraight)
        {
            problem(last, $"the last segment must be a straight of at least {Num(LevelLimits.MinLastStraight)} (it holds the win line)");
            return null;
        }
        return segments;
    }

    /// <summary>
    /// Gives null exactly when a problem was reported, which ReadSegments relies on when it
    /// compares its counts.
    /// </summary>
    private static SegmentData? ReadSegment(JsonElement seg, string at, Action<string, string> problem)
    {
        // The path is put before the field's name, giving for example "segments[2].kind". This
        // problem needs no counting, since a null kind returns at once.
        string? kindText = ReadString(seg, "kind", null, (p, w) => problem(at + "." + p, w));
        if (kindText is null)
        {
            // A null kind is as missing as an absent one.
            if (IsAbsent(seg, "kind"))
            {
                problem(at + ".kind", "missing field");
            }
            return null;
        }
        SegmentKind kind;
        switch (kindText)
        {
            case "straight":
                kind = SegmentKind.Straight;
                break;
            case "left":
                kind = SegmentKind.Left;
                break;
            case "right":
                kind = SegmentKind.Right;
                break;
            default:
                problem(at + ".kind", $"unknown kind {Quote(kindText)} (use \"straight\", \"left\" or \"right\")");
                return null;
        }
        // The fields depend on the kind: a radius on a straight is a fault and not silently
        // ignored.
        var allowed = kind == SegmentKind.Straight ? new[] { "kind", "length", "halfWidth" } : new[] { "kind", "angle", "radius", "halfWidth" };
        int count = 0;
        // Passes a problem on and counts it, so that the other fields are still checked before the
        // segment is refused at the end.
        void P(string p, string w)
        {
            count++;
            problem(at + "." + p, w);
        }
        foreach (JsonProperty property in seg.EnumerateObject())
        {
            string key = property.Name;
            if (Array.IndexOf(allowed, key) < 0)
            {
                P(Field(key), $"unknown field for a {kindText} segment");
            }
        }
        // Read before the radius, whose lower bound is built from it. A missing or bad half-width
        // reads as 3, and the radius is then measured against 3.
        float halfWidth = (float)ReadNumber(seg, "halfWidth", 3, P, required: false, LevelLimits.MinHalfWidth, LevelLimits.MaxHalfWidth);
        float length = 0f;
        float angle = 0f;
        float radius = 0f;
        if (kind == SegmentKind.Straight)
        {
            length = (float)ReadNumber(seg, "length", 0, P, required: true, LevelLimits.MinStraight, LevelLimits.MaxStraight);
        }
        else
        {
            angle = (float)ReadNumber(seg, "angle", 0, P, required: true, LevelLimits.MinAngle, LevelLimits.MaxAngle);
            radius = (float)ReadNumber(seg, "radius", 0, P, required: true, halfWidth + LevelLimits.RadiusOverHalfWidth, LevelLimits.MaxRadius);
        }
        return count > 0 ? null : new SegmentData(kind, length, angle, radius, halfWidth);
    }

    /// <summary>The items, each checked against the track; then their numbers and spacing as a whole.</summary>
    private static List<ItemData> ReadItems(JsonElement obj, List<SegmentData>? segments, Action<string, string> problem)
    {
        var items = new List<ItemData>();
        // Items are optional: missing or null gives an empty list without a problem, while another
        // type is reported.
        if (!obj.TryGetProperty("items", out JsonElement itemArray) || itemArray.ValueKind != JsonValueKind.Array)
        {
            if (!IsAbsent(obj, "items"))
            {
                problem("items", "must be a list");
            }
            return items;
        }
        int itemCount = itemArray.GetArrayLength();
        if (itemCount > LevelLimits.MaxItems)
        {
            problem("items", $"at most {LevelLimits.MaxItems} items (got {itemCount})");
            return items;
        }
        // For a track of 100 the win line is at 94, and the last place for an item lies
        // ItemsBeforeWinLine short of that. NaN stands for "no track" and is not compared, as the
        // checks below first ask for the segments.
        float winLine = segments is null ? float.NaN : TotalLength(segments) - LevelData.WinLineFromEnd;
        float last = winLine - LevelLimits.ItemsBeforeWinLine;
        for (int i = 0; i < itemCount; i++)
        {
            string at = $"items[{i}]";
            JsonElement it = itemArray[i];
            if (it.ValueKind != JsonValueKind.Object)
            {
                problem(at, "must be an object");
                continue;
            }
            ItemData? item = ReadItem(it, at, problem);
            if (item is null)
            {
                continue;
            }
            // Must come before the lane check, because SegmentAt answers with the first or last
            // segment even for a point off the track.
            if (segments is not null && (item.At < 0 || item.At > last))
            {
                problem(at + ".at", $"beyond the track: must lie between 0 and {last.ToString("0.#", CultureInfo.InvariantCulture)}, {Num(LevelLimits.ItemsBeforeWinLine)} before the win line at {winLine.ToString("0.#", CultureInfo.InvariantCulture)} (got {item.At.ToString(CultureInfo.InvariantCulture)})");
            }
            else if (segments is not null)
            {
                SegmentData seg = SegmentAt(segments, item.At);
                // A thief takes up its span on both sides of its lane: lane -1 with span 2 reaches
                // 3, which just fits a half-width of 3. The small margin absorbs float rounding.
                float reach = MathF.Abs(item.Lane) + (item.Kind == ItemKind.Thief ? item.Span : 0f);
                if (reach > seg.HalfWidth + 1e-3f)
                {
                    problem(at + ".lane", $"outside the segment's width: |lane|{(item.Kind == ItemKind.Thief ? " + span" : "")} must be at most {seg.HalfWidth.ToString(CultureInfo.InvariantCulture)} (got {reach.ToString(CultureInfo.InvariantCulture)})");
                }
            }
            // An item off the track or too wide is still added, so the counts and the spacing see
            // it; its problem has already refused the level.
            items.Add(item);
        }
        CheckCounts(items, problem);
        CheckSpacing(items, problem);
        return items;
    }

    /// <summary>
    /// Shops have no limit of their own here, only the one on all items. For cash the amounts are
    /// added, not the pickups: two of 5 and 7 count as 12.
    /// </summary>
    private static void CheckCounts(List<ItemData> items, Action<string, string> problem)
    {
        int obstacles = 0;
        int thieves = 0;
        int slows = 0;
        int cash = 0;
        foreach (ItemData item in items)
        {
            switch (item.Kind)
            {
                case ItemKind.Obstacle:
                    obstacles++;
                    break;
                case ItemKind.Thief:
                    thieves++;
                    break;
                case ItemKind.Slow:
                    slows++;
                    break;
                case ItemKind.Cash:
                    cash += item.Amount;
                    break;
            }
        }
        if (obstacles > LevelLimits.MaxObstacles)
        {
            problem("items", $"at most {LevelLimits.MaxObstacles} obstacles (got {obstacles})");
        }
        if (thieves > LevelLimits.MaxThieves)
        {
            problem("items", $"at most {LevelLimits.MaxThieves} thieves (got {thieves})");
        }
        if (slows > LevelLimits.MaxSlowZones)
        {
            problem("items", $"at most {LevelLimits.MaxSlowZones} slow zones (got {slows})");
        }
        if (cash > LevelLimits.MaxCashTotal)
        {
            problem("items", $"the cash amounts add up to {cash}; at most {LevelLimits.MaxCashTotal}");
        }
    }

    /// <summary>Items piled on one spot: at most so many may start within any short stretch of track.</summary>
    private static void CheckSpacing(List<ItemData> items, Action<string, string> problem)
    {
        // The items by distance, those at one distance in file order: an insertion sort, as a file
        // lists its items mostly in order (and it is less code to compile on first use than a query).
        int[] order = new int[items.Count];
        // Only indices are moved, so a problem can name the item's place in the file. The strict
        // comparison keeps equal distances in file order: distances 5, 3, 5 give the order 1, 0,
        // 2. MaxItems bounds the work for a file in reverse order.
        for (int k = 0; k < order.Length; k++)
        {
            float at = items[k].At;
            int j = k - 1;
            while (j >= 0 && items[order[j]].At > at)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = k;
        }
        // A window slides over the sorted items: first is the earliest one less than Stretch
        // behind item k. Two items exactly Stretch apart are not counted together. With first at 2
        // and k at 5 the window holds 4 items.
        int first = 0;
        for (int k = 0; k < order.Length; k++)
        {
            while (items[order[k]].At - items[order[first]].At >= LevelLimits.Stretch)
            {
                first++;
            }
            int n = k - first + 1;
            if (n > LevelLimits.MaxItemsPerStretch)
            {
                problem($"items[{order[k]}].at", $"too many items close together: {n} start between {Num(items[order[first]].At)} and {Num(items[order[k]].At)} (at most {LevelLimits.MaxItemsPerStretch} within any {Num(LevelLimits.Stretch)})");
                // One report is enough, as the following items of the same pile would mostly
                // repeat it.
                return;
            }
        }
    }

    /// <summary>
    /// Checks the item by itself and gives null once a problem was reported; where it stands on the
    /// track is left to ReadItems.
    /// </summary>
    private static ItemData? ReadItem(JsonElement it, string at, Action<string, string> problem)
    {
        int count = 0;
        void P(string p, string w)
        {
            count++;
            problem(at + "." + p, w);
        }
        string? kind = ReadString(it, "kind", null, P);
        if (kind is null)
        {
            if (IsAbsent(it, "kind"))
            {
                P("kind", "missing field");
            }
            return null;
        }
        ItemKind? known = kind switch
        {
            "shop" => ItemKind.Shop,
            "cash" => ItemKind.Cash,
            "obstacle" => ItemKind.Obstacle,
            "thief" => ItemKind.Thief,
            "slow" => ItemKind.Slow,
            _ => null,
        };
        if (known is not ItemKind itemKind)
        {
            P("kind", $"unknown kind {Quote(kind)} (use one of {string.Join(", ", ItemKinds)})");
            return null;
        }
        string[] allowed = itemKind switch
        {
            ItemKind.Shop => ["kind", "at", "lane", "price", "style"],
            ItemKind.Cash => ["kind", "at", "lane", "amount"],
            ItemKind.Obstacle => ["kind", "at", "lane", "style"],
            ItemKind.Thief => ["kind", "at", "lane", "span"],
            _ => ["kind", "at", "lane", "length"],
        };
        foreach (JsonProperty property in it.EnumerateObject())
        {
            string key = property.Name;
            if (Array.IndexOf(allowed, key) < 0)
            {
                P(Field(key), $"unknown field for a {kind}");
            }
        }
        // Any distance reads; the track says where an item may stand.
        float atDistance = (float)ReadNumber(it, "at", 0, P, required: true, -1e9, 1e9);
        // The widest possible half-width is only a first bound; ReadItems compares the lane with
        // the segment the item stands on.
        float lane = (float)ReadNumber(it, "lane", 0, P, required: false, -LevelLimits.MaxHalfWidth, LevelLimits.MaxHalfWidth);
        // Each number is read whatever the kind, so a shop also carries the default amount 1 and
        // span 2. A value given in the wrong kind's file entry has already been reported as an
        // unknown field.
        int price = (int)ReadNumber(it, "price", 100, P, required: false, 1, LevelLimits.MaxPrice, whole: true);
        int amount = (int)ReadNumber(it, "amount", 1, P, required: false, 1, LevelLimits.MaxAmount, whole: true);
        float span = (float)ReadNumber(it, "span", 2, P, required: false, LevelLimits.MinSpan, LevelLimits.MaxSpan);
        float length = (float)ReadNumber(it, "length", 6, P, required: false, LevelLimits.MinSlowLength, LevelLimits.MaxSlowLength);
        // Any other look builds crates; a shop's style is accepted and not used.
        ObstacleStyle style = (ReadString(it, "style", "", P) ?? "") switch
        {
            "" => ObstacleStyle.ByIndex,
            "cones" => ObstacleStyle.Cones,
            "barrels" => ObstacleStyle.Barrels,
            _ => ObstacleStyle.Crates,
        };
        return count > 0 ? null : new ItemData(itemKind, atDistance, lane, price, amount, span, length, style);
    }

    /// <summary>
    /// Adds the same floats in the same order as LevelData.TotalLength, before there is a LevelData
    /// to ask. The two must stay alike, or items would be checked against another win line than the
    /// level's own.
    /// </summary>
    private static float TotalLength(List<SegmentData> segments)
    {
        float sum = 0f;
        foreach (SegmentData s in segments)
        {
            sum += s.PathLength;
        }
        return sum;
    }

    /// <summary>True when the field is missing or null: the file says nothing of it.</summary>
    private static bool IsAbsent(JsonElement o, string key) => !o.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null;

    /// <summary>
    /// An absent or null field gives the fallback without a problem; a wrong type is reported and
    /// gives null. With a null fallback the two look the same, so callers ask IsAbsent before they
    /// report a missing field.
    /// </summary>
    private static string? ReadString(JsonElement o, string key, string? fallback, Action<string, string> problem)
    {
        if (!o.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString();
        }
        problem(key, "must be a string");
        return null;
    }

    /// <summary>
    /// A number in [<paramref name="min"/>, <paramref name="max"/>]. A value that is missing, not
    /// a number or out of range is reported once and reads as <paramref name="fallback"/>.
    /// </summary>
    private static double ReadNumber(JsonElement o, string key, double fallback, Action<string, string> problem, bool required, double min, double max, bool whole = false)
    {
        if (!o.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required)
            {
                problem(key, "missing field");
            }
            return fallback;
        }
        // Worded only for a problem: formatting the bounds of every good number would cost more than reading it.
        string Range() => $"between {Num(min)} and {Num(max)}";
        // A number in quotes is refused here and not converted.
        if (v.ValueKind != JsonValueKind.Number)
        {
            problem(key, whole ? "must be a whole number" : "must be a number");
            return fallback;
        }
        // Both bounds are allowed values. A literal such as 1e999 can read as infinity instead of
        // failing, hence the test for a finite number.
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max)
        {
            // A number that can't be shown as a finite double is quoted as the file wrote it, then
            // cut to 24 characters, since such a literal may be very long.
            string got = v.TryGetDouble(out double shown) && double.IsFinite(shown) ? Num(shown) : Printable(v.GetRawText());
            problem(key, $"must be {Range()} (got {(got.Length > 24 ? got[..24] + "…" : got)})");
            return fallback;
        }
        // Goes by value and not by spelling: 2.0 passes as whole, 2.5 does not.
        if (whole && d != Math.Floor(d))
        {
            problem(key, $"must be a whole number {Range()} (got {Num(d)})");
            return fallback;
        }
        return d;
    }
}
