using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spree.Game;

namespace Spree.Bench;

/// <summary>
/// "step-sweep": a racing frame's Engine.Step on the first level, on a track as long as a level may
/// be (1,999) holding 160 shops and 0, 15, 30 or 60 obstacles, on a level at every item bound (160
/// shops, 100 cash, 60 obstacles, 40 thieves, 40 slow zones; and that level without its thieves)
/// and on the last built-in level, each
/// against the first level's. The scenes take turns within each round, so a machine whose speed
/// drifts moves them all alike; each round is a fresh race, frames 60 to 60 + n.
/// </summary>
internal static class StepSweep
{
    public const float TrackLength = 1999f;

    public static int Run(string scratch, int rounds, int frames, string? only)
    {
        var scenes = new List<(string Name, string Folder)>
        {
            ("level1", LongLevel.Write(Path.Combine(scratch, "level1"), 1)),
            ("shops+0", Write(Path.Combine(scratch, "shops0"), Limits(obstacles: 0, full: false))),
            ("shops+15", Write(Path.Combine(scratch, "shops15"), Limits(obstacles: 15, full: false))),
            ("shops+30", Write(Path.Combine(scratch, "shops30"), Limits(obstacles: 30, full: false))),
            ("shops+60", Write(Path.Combine(scratch, "shops60"), Limits(obstacles: 60, full: false))),
            ("limits", Write(Path.Combine(scratch, "limits"), Limits(obstacles: 60, full: true))),
            ("limits-thieves", Write(Path.Combine(scratch, "nothieves"), Limits(obstacles: 60, full: true, thieves: 0))),
            ("level30", Write(Path.Combine(scratch, "level30"), BuiltIn("level30"))),
        };
        if (only is not null)
        {
            scenes.RemoveAll(s => s.Name != only);
        }
        var steps = scenes.ToDictionary(s => s.Name, _ => new List<double>());
        var garbage = scenes.ToDictionary(s => s.Name, _ => 0L);
        var counted = scenes.ToDictionary(s => s.Name, _ => 0L);
        for (int r = 0; r < rounds; r++)
        {
            foreach ((string name, string folder) in scenes)
            {
                var race = new Race(seed: 3, folder).IntoRace(framesIn: 60);
                (double micros, long alloc, int n) = race.TimeRacingSteps(frames);
                steps[name].Add(micros);
                garbage[name] += alloc;
                counted[name] += n;
                if (r == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name}: {race.Engine.ComponentCount} components, {race.Engine.Physics.SleepingCount} colliders asleep, {race.Engine.Physics.AwakeCount} awake, {race.Engine.Physics.ContactCount} contacts after {n} frames"));
                }
            }
        }
        double first = steps.TryGetValue("level1", out List<double>? l1) ? Median(l1) : double.NaN;
        Console.WriteLine($"| scene | step per frame (us, median of {rounds}) | / level1 | B per frame |");
        Console.WriteLine("|---|---|---|---|");
        foreach ((string name, _) in scenes)
        {
            double m = Median(steps[name]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {m:F2} | {m / first:F2} | {garbage[name] / (double)Math.Max(counted[name], 1):F1} |"));
        }
        foreach ((_, string folder) in scenes)
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }

    /// <summary>
    /// A 1,999 long track of straights and two wide turns, 160 shops spread along it in lanes, and
    /// <paramref name="obstacles"/> obstacles between them; <paramref name="full"/> adds 100 cash, 40
    /// thieves and 40 slow zones, the most a level may hold of each.
    /// </summary>
    private static JsonObject Limits(int obstacles, bool full, int thieves = 40)
    {
        const double radius = 22;
        double turn = radius * Math.PI / 2;
        double straight = Math.Round((TrackLength - 2 * turn) / 3, 3);
        var segments = new JsonArray
        {
            Straight(straight),
            new JsonObject { ["kind"] = "right", ["angle"] = 90.0, ["radius"] = radius, ["halfWidth"] = 3 },
            Straight(straight),
            new JsonObject { ["kind"] = "left", ["angle"] = 90.0, ["radius"] = radius, ["halfWidth"] = 3 },
            Straight(Math.Floor((TrackLength - 2 * turn - 2 * straight) * 1000) / 1000),
        };
        var items = new JsonArray();
        // Items from 10 to 10 short of the win line, each kind spread evenly along the whole track.
        void Spread(int count, Func<int, JsonObject> make)
        {
            for (int i = 0; i < count; i++)
            {
                JsonObject item = make(i);
                item["at"] = Math.Round(10 + (i + 0.5) * (TrackLength - 30) / count, 2);
                items.Add(item);
            }
        }
        double[] lanes = [-1.8, 0, 1.8];
        Spread(160, i => new JsonObject { ["kind"] = "shop", ["lane"] = lanes[i % 3], ["price"] = 50 + 50 * (i % 5) });
        string[] styles = ["crates", "cones", "barrels"];
        Spread(obstacles, i => new JsonObject { ["kind"] = "obstacle", ["lane"] = lanes[(i + 1) % 3] * 0.8, ["style"] = styles[i % 3] });
        if (full)
        {
            Spread(100, i => new JsonObject { ["kind"] = "cash", ["lane"] = lanes[(i + 2) % 3], ["amount"] = 1 });
            Spread(thieves, i => new JsonObject { ["kind"] = "thief", ["lane"] = 0, ["span"] = 2.2 });
            Spread(40, i => new JsonObject { ["kind"] = "slow", ["lane"] = 0, ["length"] = 6 });
        }
        // Items along the track in order, as a level's author writes them.
        var ordered = new JsonArray();
        foreach (JsonNode? item in items.OrderBy(i => i!["at"]!.GetValue<double>()).ToList())
        {
            items.Remove(item);
            ordered.Add(item);
        }
        return new JsonObject { ["name"] = full ? "At every bound" : $"Shops and {obstacles} obstacles", ["target"] = 100000, ["segments"] = segments, ["items"] = ordered };
    }

    private static JsonObject Straight(double length) => new() { ["kind"] = "straight", ["length"] = length, ["halfWidth"] = 3 };

    private static JsonObject BuiltIn(string name)
    {
        string resource = typeof(SpreeGame).Assembly.GetManifestResourceNames().Single(n => n.Contains("levels", StringComparison.Ordinal) && n.EndsWith($"{name}.json", StringComparison.Ordinal));
        using Stream s = typeof(SpreeGame).Assembly.GetManifestResourceStream(resource)!;
        return JsonNode.Parse(s)!.AsObject();
    }

    private static string Write(string folder, JsonObject level)
    {
        var problems = new List<string>();
        if (LevelFile.Parse("level01.json", level.ToJsonString(), problems) is null || problems.Count > 0)
        {
            throw new InvalidOperationException($"{folder}: {string.Join("; ", problems)}");
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "level01.json"), level.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return folder;
    }
}
