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
        return kept.ToJsonString();
    }

    /// <summary>Null when the replay's report shows the recorded figures; else the first that differs.</summary>
    public static string? Difference(string expected, string replayedReport)
    {
        JsonObject want = JsonNode.Parse(expected)?.AsObject() ?? new JsonObject();
        JsonObject got = JsonNode.Parse(Matching(replayedReport))?.AsObject() ?? new JsonObject();
        // Recordings made before races named their level's file are compared without it.
        if (want["races"] is JsonArray recorded && recorded.Count > 0 && recorded[0] is JsonObject first && !first.ContainsKey("file") && got["races"] is JsonArray replayed)
        {
            foreach (JsonNode? race in replayed)
            {
                (race as JsonObject)?.Remove("file");
            }
        }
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
