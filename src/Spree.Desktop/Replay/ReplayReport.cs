using System.Text.Json;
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

    private static readonly string[] NotCompared = ["file", "bonusCoins", "gate"];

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
        // A race's level file is not compared: the replay's level hashes already name the files. Nor
        // are the finale's gate and bonus: both follow from the boxes and the level's finale, which
        // are, and replays kept before the finale paid can be checked all the same.
        if (kept["races"] is JsonArray races)
        {
            foreach (JsonNode? race in races)
            {
                if (race is JsonObject r)
                {
                    foreach (string derived in NotCompared)
                    {
                        r.Remove(derived);
                    }
                }
            }
        }
        return kept.ToJsonString();
    }

    /// <summary>
    /// Null when <paramref name="expected"/> is what <see cref="Matching"/> makes: one JSON object of
    /// the matching fields only, with a whole number of frames, a number of seconds and a list of
    /// races, each an object of numbers and words (a field left out is told as a difference at the
    /// end). Else what is wrong, to follow "its expected report" in a message.
    /// </summary>
    public static string? ShapeProblem(string expected)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(expected);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"is {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (!MatchingFields.Contains(p.Name))
                {
                    return $"has a field '{Short(p.Name)}' of no report";
                }
            }
            if (root.TryGetProperty("frames", out JsonElement frames) && (!frames.TryGetInt64(out long n) || n < 0))
            {
                return "gives frames that are no whole number";
            }
            if (root.TryGetProperty("simSeconds", out JsonElement seconds) && seconds.ValueKind != JsonValueKind.Number)
            {
                return "gives simSeconds that are no number";
            }
            if (!root.TryGetProperty("races", out JsonElement races))
            {
                return null;
            }
            if (races.ValueKind != JsonValueKind.Array)
            {
                return "gives races that are no list";
            }
            foreach (JsonElement race in races.EnumerateArray())
            {
                if (race.ValueKind != JsonValueKind.Object || race.EnumerateObject().Any(f => f.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String)))
                {
                    return "lists a race that is not an object of numbers and words";
                }
            }
            return null;
        }
        catch (JsonException)
        {
            return "is not JSON";
        }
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
