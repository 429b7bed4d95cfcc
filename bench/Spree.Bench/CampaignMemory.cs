using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Spree.Bench;

/// <summary>
/// "campaign-memory": the resident size of the windowed game level after level, over the whole
/// campaign. The autoplay plays it headless first (fast, fixed 1/60 s steps) until every level is
/// won, and that run is recorded; the recording is then played back in a window on a private Xvfb,
/// uncapped: the same races, scene for scene, drawn in the window, but as fast as the window draws
/// instead of in real time (the replay checks at its end that its races are the recorded ones).
/// The window's report gives the resident size after each scene load's collection and at the end.
/// </summary>
internal static class CampaignMemory
{
    // Enough for the autoplay at full skill to win every level of a 40-level folder with retries.
    private const int MostRaces = 80;

    public static int Run(string spree, string scratch, int seed, string? levels)
    {
        spree = Path.GetFullPath(spree);
        Directory.CreateDirectory(scratch);
        scratch = Path.GetFullPath(scratch);

        // The races it takes to win the last level: the campaign plays in order, a lost level again.
        JsonElement scout = RunSpree(spree, Path.Combine(scratch, "scout"), null, [.. Autoplay(seed, levels), "--races", MostRaces.ToString(CultureInfo.InvariantCulture)]);
        int[] levelOfRace = [.. scout.GetProperty("races").EnumerateArray().Select(r => r.GetProperty("level").GetInt32())];
        string[] outcomes = [.. scout.GetProperty("races").EnumerateArray().Select(r => r.GetProperty("outcome").GetString()!)];
        int levelCount = levelOfRace.Length == 0 ? 0 : levelOfRace.Max() + 1;
        int last = Array.FindIndex(levelOfRace, l => l == levelCount - 1);
        while (last >= 0 && outcomes[last] != "won")
        {
            last++;
        }
        if (last < 0 || last >= levelOfRace.Length || levelOfRace[last] != levelCount - 1)
        {
            Console.Error.WriteLine($"campaign-memory: the autoplay did not win level {levelCount} in {MostRaces} races");
            return 1;
        }
        int races = last + 1;
        string replay = Path.Combine(scratch, "campaign.spree-replay");
        RunSpree(spree, Path.Combine(scratch, "record"), null, [.. Autoplay(seed, levels), "--races", races.ToString(CultureInfo.InvariantCulture), "--record", replay]);

        using var xvfb = PrivateDisplay.Start();
        string[] window = levels is null ? ["--replay", replay, "--fps", "0"] : ["--replay", replay, "--fps", "0", "--levels", levels];
        var clock = Stopwatch.StartNew();
        JsonElement report = RunSpree(spree, Path.Combine(scratch, "window"), xvfb.Display, window);
        double[] resident = [.. report.GetProperty("residentMb").EnumerateArray().Select(e => e.GetDouble())];
        JsonElement[] played = [.. report.GetProperty("races").EnumerateArray()];

        // resident[0] is the first scene's; resident[i + 1] follows race i (the next load, or the run's end).
        Console.WriteLine($"{played.Length} races over {levelCount} levels in the window: {report.GetProperty("frames").GetInt32()} frames in {clock.Elapsed.TotalSeconds:F0} s, the collection at a load {report.GetProperty("releaseMs").GetDouble():F1} ms");
        Console.WriteLine("race  level  outcome  resident MB");
        Console.WriteLine($"   -      -  start    {resident[0],8:F1}");
        for (int i = 0; i < played.Length && i + 1 < resident.Length; i++)
        {
            Console.WriteLine($"{i + 1,4}  {played[i].GetProperty("level").GetInt32() + 1,5}  {played[i].GetProperty("outcome").GetString(),-7}  {resident[i + 1],8:F1}");
        }
        double first = resident[1];
        double max = resident.Skip(1).Max();
        double end = resident[^1];
        Console.WriteLine($"after level 1 {first:F1} MB, after level {levelCount} {end:F1} MB, highest {max:F1} MB: {max - first:+0.0;-0.0} MB over the first ({(max - first <= 5.0 ? "within" : "over")} 5 MB)");
        return 0;
    }

    private static string[] Autoplay(int seed, string? levels)
    {
        string[] args = ["--headless", "--autoplay", "--autoplay-skill", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture)];
        return levels is null ? args : [.. args, "--levels", levels];
    }

    // One run with its own scratch preferences, data and analytics; returns its --report line.
    private static JsonElement RunSpree(string spree, string folder, string? display, string[] args)
    {
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo(spree) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (string a in new[] { "--report", "--prefs", Path.Combine(folder, "prefs.json"), "--data", folder, "--analytics", Path.Combine(folder, "analytics.jsonl") })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{string.Join(' ', args)} exited {p.ExitCode}: {err.Result}");
        }
        string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}
