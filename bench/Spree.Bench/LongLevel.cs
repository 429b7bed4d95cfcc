/*
 * Builds a longer track for the benchmarks out of the first embedded level. Write measures the
 * length of the level's centre line, repeats its segments, and repeats its items with their
 * positions moved on by one length per copy. The result goes into the given folder as a single
 * level file, replacing one of that name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Spree.Game;

namespace Spree.Bench;

/// <summary>The first built-in level laid end to end several times over: a track as long as that, with as many items.</summary>
internal static class LongLevel
{
    /// <summary>Writes the level into <paramref name="folder"/> (made if missing) and returns the folder.</summary>
    public static string Write(string folder, int times)
    {
        Directory.CreateDirectory(folder);
        using Stream s = typeof(SpreeGame).Assembly.GetManifestResourceStream(FirstLevelName())!;
        JsonNode level = JsonNode.Parse(s)!;
        var segments = level["segments"]!.AsArray();
        var items = level["items"]!.AsArray();
        double length = 0;
        foreach (JsonNode? seg in segments)
        {
            // A bend counts as its arc length, radius times the angle in radians: radius 20
            // through 90 degrees adds about 31.4.
            length += seg!["kind"]!.GetValue<string>() == "straight"
                ? seg["length"]!.GetValue<double>()
                : seg["radius"]!.GetValue<double>() * seg["angle"]!.GetValue<double>() * Math.PI / 180.0;
        }
        var longSegments = new JsonArray();
        var longItems = new JsonArray();
        for (int k = 0; k < times; k++)
        {
            foreach (JsonNode? seg in segments)
            {
                // A JSON node can have only one parent, so each one is cloned before it joins the
                // new array.
                longSegments.Add(seg!.DeepClone());
            }
            foreach (JsonNode? item in items)
            {
                JsonNode copy = item!.DeepClone();
                // With a length of 200, an item at 10 lands at 10, 210 and 410 in the first three
                // copies.
                copy["at"] = Math.Round(copy["at"]!.GetValue<double>() + k * length, 3);
                longItems.Add(copy);
            }
        }
        level["name"] = $"{level["name"]!.GetValue<string>()} x{times}";
        level["segments"] = longSegments;
        level["items"] = longItems;
        File.WriteAllText(Path.Combine(folder, "level01.json"), level.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return folder;
    }

    private static string FirstLevelName() =>
        typeof(SpreeGame).Assembly.GetManifestResourceNames().Where(n => n.Contains("levels", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal).First();
}
