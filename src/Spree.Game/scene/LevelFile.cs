using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spree.Game;

/// <summary>
/// Reads and checks level files. Every problem is reported as "file: field path: what is wrong";
/// a level with any problem is refused as a whole.
/// </summary>
public static class LevelFile
{
    public static readonly string[] ItemKinds = ["shop", "cash", "obstacle", "thief", "slow"];

    public static LevelData? Parse(string fileName, string json, List<string> problems)
    {
        int before = problems.Count;
        void Problem(string path, string what) => problems.Add($"{fileName}: {path}: {what}");

        JsonNode? root;
        // Repeated fields are refused here; left in, they would throw when the object is read.
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            Problem("(file)", "not valid JSON: " + e.Message);
            return null;
        }
        if (root is not JsonObject obj)
        {
            Problem("(file)", "must hold one JSON object");
            return null;
        }
        foreach ((string key, _) in obj)
        {
            if (key is not ("name" or "target" or "finale" or "camera" or "segments" or "items"))
            {
                Problem(key, "unknown field");
            }
        }

        string name = ReadString(obj, "name", "", Problem) ?? "";
        int target = ReadInt(obj, "target", 0, Problem, required: false);
        if (target < 0)
        {
            Problem("target", $"must not be negative (got {target})");
        }
        string finaleText = ReadString(obj, "finale", "stair", Problem) ?? "stair";
        FinaleKind finale = FinaleKind.Stair;
        switch (finaleText)
        {
            case "stair":
                break;
            case "stake":
                finale = FinaleKind.Stake;
                break;
            default:
                Problem("finale", $"unknown finale '{finaleText}' (use \"stair\" or \"stake\")");
                break;
        }
        string cameraText = ReadString(obj, "camera", "director", Problem) ?? "director";
        CameraKind camera = CameraKind.Director;
        switch (cameraText)
        {
            case "director":
                break;
            case "follow":
                camera = CameraKind.Follow;
                break;
            default:
                Problem("camera", $"unknown camera '{cameraText}' (use \"director\" or \"follow\")");
                break;
        }

        var segments = new List<SegmentData>();
        JsonArray? segArray = obj["segments"] as JsonArray;
        if (segArray is null)
        {
            Problem("segments", obj.ContainsKey("segments") ? "must be a list" : "missing field");
        }
        else if (segArray.Count == 0)
        {
            Problem("segments", "needs at least one segment");
        }
        else
        {
            for (int i = 0; i < segArray.Count; i++)
            {
                string at = $"segments[{i}]";
                if (segArray[i] is not JsonObject seg)
                {
                    Problem(at, "must be an object");
                    continue;
                }
                SegmentData? s = ReadSegment(seg, at, Problem);
                if (s is not null)
                {
                    segments.Add(s);
                }
            }
        }

        float total = 0f;
        float turn = 0f;
        foreach (SegmentData s in segments)
        {
            total += s.PathLength;
            turn += s.Kind == SegmentKind.Right ? s.Angle : s.Kind == SegmentKind.Left ? -s.Angle : 0f;
        }
        if (segments.Count > 0 && segments.Count == (segArray?.Count ?? 0))
        {
            float heading = ((turn % 360f) + 360f) % 360f;
            if (heading > 0.01f && heading < 359.99f)
            {
                Problem($"segments[{segments.Count - 1}]", $"the last segment must run along +z, but the turns leave the track heading {heading.ToString("0.#", CultureInfo.InvariantCulture)}° to the right of it");
            }
            else if (segments[^1].Kind != SegmentKind.Straight || segments[^1].Length < 15f)
            {
                Problem($"segments[{segments.Count - 1}]", "the last segment must be a straight of at least 15 (it holds the win line)");
            }
        }

        var items = new List<ItemData>();
        if (obj["items"] is JsonArray itemArray)
        {
            for (int i = 0; i < itemArray.Count; i++)
            {
                string at = $"items[{i}]";
                if (itemArray[i] is not JsonObject it)
                {
                    Problem(at, "must be an object");
                    continue;
                }
                ItemData? item = ReadItem(it, at, Problem);
                if (item is null)
                {
                    continue;
                }
                // Items stay at least 5 short of the win line.
                float winLine = total - LevelData.WinLineFromEnd;
                float last = winLine - 5f;
                if (segments.Count > 0 && (item.At < 0 || item.At > last))
                {
                    Problem(at + ".at", $"beyond the track: must lie between 0 and {last.ToString("0.#", CultureInfo.InvariantCulture)}, 5 before the win line at {winLine.ToString("0.#", CultureInfo.InvariantCulture)} (got {item.At.ToString(CultureInfo.InvariantCulture)})");
                }
                else if (segments.Count > 0)
                {
                    SegmentData seg = SegmentAt(segments, item.At);
                    float reach = MathF.Abs(item.Lane) + (item.Kind == ItemKind.Thief ? item.Span : 0f);
                    if (reach > seg.HalfWidth + 1e-3f)
                    {
                        Problem(at + ".lane", $"outside the segment's width: |lane|{(item.Kind == ItemKind.Thief ? " + span" : "")} must be at most {seg.HalfWidth.ToString(CultureInfo.InvariantCulture)} (got {reach.ToString(CultureInfo.InvariantCulture)})");
                    }
                }
                items.Add(item);
            }
        }
        else if (obj.ContainsKey("items"))
        {
            Problem("items", "must be a list");
        }

        return problems.Count > before ? null : new LevelData(name, target, finale, segments, items, camera);
    }

    /// <summary>The segment that holds the point at distance <paramref name="d"/> from the start.</summary>
    public static SegmentData SegmentAt(IReadOnlyList<SegmentData> segments, float d)
    {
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

    private static SegmentData? ReadSegment(JsonObject seg, string at, Action<string, string> problem)
    {
        string? kindText = ReadString(seg, "kind", null, (p, w) => problem(at + "." + p, w));
        if (kindText is null)
        {
            // A null kind is as missing as an absent one.
            if (seg["kind"] is null)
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
                problem(at + ".kind", $"unknown kind '{kindText}' (use \"straight\", \"left\" or \"right\")");
                return null;
        }
        var allowed = kind == SegmentKind.Straight ? new[] { "kind", "length", "halfWidth" } : new[] { "kind", "angle", "radius", "halfWidth" };
        foreach ((string key, _) in seg)
        {
            if (Array.IndexOf(allowed, key) < 0)
            {
                problem($"{at}.{key}", $"unknown field for a {kindText} segment");
            }
        }
        int count = 0;
        void P(string p, string w)
        {
            count++;
            problem(at + "." + p, w);
        }
        float halfWidth = ReadFloat(seg, "halfWidth", 3f, P, required: false);
        if (halfWidth < 0.5f || halfWidth > 4f)
        {
            P("halfWidth", $"must be between 0.5 and 4 (got {halfWidth.ToString(CultureInfo.InvariantCulture)})");
        }
        float length = 0f;
        float angle = 0f;
        float radius = 0f;
        // A value that is missing or not a number reads as NaN, so the range checks below stay quiet about it.
        if (kind == SegmentKind.Straight)
        {
            length = ReadFloat(seg, "length", float.NaN, P, required: true);
            if (seg.ContainsKey("length") && length <= 0f)
            {
                P("length", $"must be positive (got {length.ToString(CultureInfo.InvariantCulture)})");
            }
        }
        else
        {
            angle = ReadFloat(seg, "angle", float.NaN, P, required: true);
            radius = ReadFloat(seg, "radius", float.NaN, P, required: true);
            if (seg.ContainsKey("angle") && (angle <= 0f || angle > 180f))
            {
                P("angle", $"must be more than 0 and at most 180 degrees (got {angle.ToString(CultureInfo.InvariantCulture)})");
            }
            if (seg.ContainsKey("radius") && radius < halfWidth + 2f)
            {
                P("radius", $"must be at least the half-width + 2 ({(halfWidth + 2f).ToString(CultureInfo.InvariantCulture)}) (got {radius.ToString(CultureInfo.InvariantCulture)})");
            }
        }
        return count > 0 ? null : new SegmentData(kind, length, angle, radius, halfWidth);
    }

    private static ItemData? ReadItem(JsonObject it, string at, Action<string, string> problem)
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
            if (it["kind"] is null)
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
            P("kind", $"unknown kind '{kind}' (use one of {string.Join(", ", ItemKinds)})");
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
        foreach ((string key, _) in it)
        {
            if (Array.IndexOf(allowed, key) < 0)
            {
                P(key, $"unknown field for a {kind}");
            }
        }
        float atDistance = ReadFloat(it, "at", 0f, P, required: true);
        float lane = ReadFloat(it, "lane", 0f, P, required: false);
        int price = ReadInt(it, "price", 100, P, required: false);
        int amount = ReadInt(it, "amount", 1, P, required: false);
        float span = ReadFloat(it, "span", 2f, P, required: false);
        float length = ReadFloat(it, "length", 6f, P, required: false);
        // Any other look builds crates; a shop's style is accepted and not used.
        ObstacleStyle style = (ReadString(it, "style", "", P) ?? "") switch
        {
            "" => ObstacleStyle.ByIndex,
            "cones" => ObstacleStyle.Cones,
            "barrels" => ObstacleStyle.Barrels,
            _ => ObstacleStyle.Crates,
        };
        if (price <= 0)
        {
            P("price", $"must be positive (got {price})");
        }
        if (amount <= 0)
        {
            P("amount", $"must be positive (got {amount})");
        }
        if (span <= 0f)
        {
            P("span", $"must be positive (got {span.ToString(CultureInfo.InvariantCulture)})");
        }
        if (length <= 0f)
        {
            P("length", $"must be positive (got {length.ToString(CultureInfo.InvariantCulture)})");
        }
        return count > 0 ? null : new ItemData(itemKind, atDistance, lane, price, amount, span, length, style);
    }

    private static string? ReadString(JsonObject o, string key, string? fallback, Action<string, string> problem)
    {
        if (!o.TryGetPropertyValue(key, out JsonNode? v) || v is null)
        {
            return fallback;
        }
        if (v is JsonValue jv && jv.TryGetValue(out string? s))
        {
            return s;
        }
        problem(key, "must be a string");
        return null;
    }

    private static float ReadFloat(JsonObject o, string key, float fallback, Action<string, string> problem, bool required)
    {
        if (!o.TryGetPropertyValue(key, out JsonNode? v) || v is null)
        {
            if (required)
            {
                problem(key, "missing field");
            }
            return fallback;
        }
        if (v is JsonValue jv && jv.TryGetValue(out double d) && double.IsFinite(d))
        {
            return (float)d;
        }
        problem(key, "must be a number");
        return fallback;
    }

    private static int ReadInt(JsonObject o, string key, int fallback, Action<string, string> problem, bool required)
    {
        if (!o.TryGetPropertyValue(key, out JsonNode? v) || v is null)
        {
            if (required)
            {
                problem(key, "missing field");
            }
            return fallback;
        }
        if (v is JsonValue jv && jv.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            return (int)d;
        }
        problem(key, "must be a whole number");
        return fallback;
    }
}
