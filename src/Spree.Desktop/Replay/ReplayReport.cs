using System.Text.Json.Nodes;

namespace Spree.Desktop.Replay;

/// <summary>
/// Which figures of the --report line a replay must show again: the frame count, the game time
/// and every race with all its figures. The rest (wall time, cost, garbage and draw calls per
/// frame, reload time) measure the machine, not the game, and may differ.
/// </summary>
public static class ReplayReport
{
    public static readonly string[] MatchingFields = ["frames", "simSeconds", "races"];

    /// <summary>The matching fields of a report line, as one compact JSON object.</summary>
    public static string Matching(string reportJson)
    {
        JsonObject all = JsonNode.Parse(reportJson)?.AsObject() ?? new JsonObject();
        var kept = new JsonObject();
        foreach (string field in MatchingFields)
        {
            if (all[field] is { } value)
            {
                kept[field] = value.DeepClone();
            }
        }
        // A race's level file is not compared: the replay's level hashes already name the files.
        if (kept["races"] is JsonArray races)
        {
            foreach (JsonNode? race in races)
            {
                (race as JsonObject)?.Remove("file");
            }
        }
        return kept.ToJsonString();
    }

    /// <summary>Null when the replay's report shows the recorded figures; else the first that differs.</summary>
    public static string? Difference(string expected, string replayedReport)
    {
        JsonObject want = JsonNode.Parse(expected)?.AsObject() ?? new JsonObject();
        JsonObject got = JsonNode.Parse(Matching(replayedReport))?.AsObject() ?? new JsonObject();
        foreach (string field in MatchingFields)
        {
            string a = want[field]?.ToJsonString() ?? "(none)";
            string b = got[field]?.ToJsonString() ?? "(none)";
            if (a != b)
            {
                return $"{field} was {Short(a)}, the replay gives {Short(b)}";
            }
        }
        return null;
    }

    private static string Short(string s) => s.Length <= 300 ? s : s[..300] + "…";
}
