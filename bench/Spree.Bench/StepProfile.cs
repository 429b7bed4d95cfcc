/*
 * Times the engine step on three level sets and prints the minimum, the median and the bytes per
 * frame for each. Run starts a new race for every set in every round, lets Race do the timing, and
 * gathers the results in dictionaries that share the same keys. In the first round Census also
 * lists what the scene holds, reading private engine fields by reflection, so renaming those
 * fields breaks this at run time and not at compile time.
 */
using System.Globalization;
using System.Reflection;
using Spree.Platform;

namespace Spree.Bench;

/// <summary>
/// "step-profile": a racing frame's Engine.Step on the first level and on the long level, in turn,
/// several rounds, with what the scene holds that runs each frame. A quicker and steadier look than
/// BenchmarkDotNet's short job on a busy machine: each round is a fresh race, frames 60 to 60 + n.
/// </summary>
internal static class StepProfile
{
    public static int Run(string scratch, int rounds, int frames, string? only = null)
    {
        // The first level alone, so both scenes hold one level.
        string oneLevel = LongLevel.Write(Path.Combine(scratch, "one"), 1);
        string longLevels = LongLevel.Write(Path.Combine(scratch, "long"), 6);
        // These names are also what the only argument is matched against. The campaign entry gets
        // no levels folder, so it plays what the game loads by default.
        var steps = new Dictionary<string, List<double>> { ["level1"] = new(), ["level1x6"] = new(), ["campaign"] = new() };
        var garbage = new Dictionary<string, long> { ["level1"] = 0, ["level1x6"] = 0, ["campaign"] = 0 };
        var racing = new Dictionary<string, long> { ["level1"] = 0, ["level1x6"] = 0, ["campaign"] = 0 };
        for (int r = 0; r < rounds; r++)
        {
            foreach (string level in steps.Keys)
            {
                if (only is not null && level != only)
                {
                    continue;
                }
                // The seed is the same in each round, so differences between rounds come mainly
                // from the machine and not from the race.
                var race = new Race(seed: 3, level switch { "level1" => oneLevel, "level1x6" => longLevels, _ => null }).IntoRace(framesIn: 60);
                // Taken before the timed frames, so the census adds nothing to their time or
                // allocation.
                if (r == 0)
                {
                    Census(level, race.Engine);
                }
                (double micros, long alloc, int counted) = race.TimeRacingSteps(frames);
                steps[level].Add(micros);
                garbage[level] += alloc;
                racing[level] += counted;
            }
        }
        foreach ((string level, List<double> us) in steps)
        {
            if (us.Count == 0)
            {
                continue;
            }
            // Sorted in place, which the ratio below relies on too. With 7 rounds the median is
            // index 3; with an even count, such as 4, it is the upper middle one, index 2.
            us.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level}: Engine.Step {us[0]:F2} / {us[us.Count / 2]:F2} us per racing frame (min / median of {us.Count}), {garbage[level] / (double)racing[level]:F1} B per frame"));
        }
        // The ratio needs timings of both levels, and a run limited to one set lacks at least one
        // of them.
        if (only is not null)
        {
            return 0;
        }
        double ratio = steps["level1x6"][rounds / 2] / steps["level1"][rounds / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"long / level1 (medians): {ratio:F2}"));
        Directory.Delete(oneLevel, recursive: true);
        Directory.Delete(longLevels, recursive: true);
        return 0;
    }

    private static void Census(string level, Engine engine)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (Component c in engine.FindAll<Component>())
        {
            Type t = c.GetType();
            // A component overriding both hooks is tagged "UL"; one overriding neither is not
            // listed.
            string steps = (Overrides(t, "Update") ? "U" : "") + (Overrides(t, "LateUpdate") ? "L" : "");
            if (steps.Length > 0)
            {
                string key = $"{t.Name} ({steps})";
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        PhysicsWorld p = engine.Physics;
        int awake = ((System.Collections.ICollection)Field(p, "awake")!).Count;
        int bodies = ((System.Collections.ICollection)Field(p, "bodies")!).Count;
        Console.WriteLine($"{level}: {engine.ComponentCount} components; physics: {awake} awake colliders, {p.SleepingCount} asleep, {bodies} bodies");
        int Count(object o, string f) => ((System.Collections.ICollection)Field(o, f)!).Count;
        Console.WriteLine($"  lists: {Count(engine, "updaters")} updaters, {Count(engine, "lateUpdaters")} late updaters, {Count(p, "colliders")} colliders, "
            + $"{Count(engine.Sequences, "running")} sequences, {Count(engine.Delayed, "pending")} delayed calls, {Count(engine.Tweens, "active")} tweens");
        foreach ((string k, int n) in counts)
        {
            Console.WriteLine($"  {n,5} {k}");
        }
    }

    private static bool Overrides(Type t, string hook)
    {
        MethodInfo? m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup also finds inherited methods, so the declaring type decides: a hook still
        // declared by Component itself has not been overridden.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Looks on the object's runtime type, where a private field declared by a base class would not
    /// be found.
    /// </summary>
    private static object? Field(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(o);
}
