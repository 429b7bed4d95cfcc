using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Balance;

/// <summary>
/// --balance: plays every level a number of times at each of <see cref="Skills"/>, one headless
/// autoplay race per child process of this program (the game's state is static, so a process holds
/// one race at a time), as many at once as there are cores. Each child gets its own scratch
/// preferences, data folder and analytics file, and a folder holding just its level, so the race is
/// that level whatever the child's progress; its seed comes from the level's file name, the skill
/// and the race's number.
/// </summary>
public static class BalanceRun
{
    public const int DefaultRaces = 30;

    /// <summary>Careless, middling and the default player.</summary>
    public static readonly float[] Skills = [0f, 0.5f, Autoplay.DefaultSkill];

    /// <summary>Frames for the autoplay to get from the main screen into the race, on top of the race's own time.</summary>
    private const int MenuFrames = 60 * 10;

    // A child's wall-clock limit: far beyond the longest race the checker lets through.
    private const int ChildTimeoutMs = 300_000;

    public static int Run(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        List<BalanceLevel>? levels = Load(options.LevelsDirectory, stderr);
        if (levels is null)
        {
            return 1;
        }
        int races = options.Races ?? DefaultRaces;
        if (races < 1)
        {
            stderr.WriteLine("spree: --balance needs --races of 1 or more");
            return CommandLine.UsageExitCode;
        }

        var jobs = new List<(int Level, int Skill, int Race)>();
        for (int l = 0; l < levels.Count; l++)
        {
            for (int s = 0; s < Skills.Length; s++)
            {
                for (int r = 0; r < races; r++)
                {
                    jobs.Add((l, s, r));
                }
            }
        }

        DirectoryInfo scratch = Directory.CreateTempSubdirectory("spree-balance-");
        var results = new BalanceRace[jobs.Count];
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            var levelDirs = new string[levels.Count];
            for (int l = 0; l < levels.Count; l++)
            {
                levelDirs[l] = Path.Combine(scratch.FullName, "level" + l.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(levelDirs[l]);
                File.WriteAllText(Path.Combine(levelDirs[l], levels[l].File), levels[l].Json);
            }
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                (int l, int s, int r) = jobs[i];
                int seed = SeedFor(levels[l].File, Skills[s], r);
                string own = Path.Combine(scratch.FullName, "race" + i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(own);
                RaceRecord? record = RunChild(ChildArguments(levelDirs[l], Skills[s], seed, own, levels[l].FrameCap), stderr);
                results[i] = new BalanceRace(l, levels[l].File, Skills[s], r, seed, record);
            });
        }
        finally
        {
            try
            {
                scratch.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left behind is harmless.
            }
        }
        double wallSeconds = RunReport.TicksToMs(Stopwatch.GetTimestamp() - t0) / 1000.0;

        var table = new BalanceTable(levels, Skills, races, results);
        if (options.Report)
        {
            stderr.Write(table.ToText());
            stdout.WriteLine(table.ToJson());
        }
        else
        {
            stdout.Write(table.ToText());
        }
        stderr.WriteLine($"spree: {results.Length} races in {wallSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s on {Environment.ProcessorCount} cores");
        int unfinished = results.Count(r => r.Record is null);
        if (unfinished > 0)
        {
            stderr.WriteLine($"spree: {unfinished} race(s) did not finish in the time their level's length needs; the table counts them apart (unfinished) and leaves them out of the means");
            return 1;
        }
        return 0;
    }

    /// <summary>A race's seed, the same on every machine: FNV-1a over the file name, the skill in hundredths and the race's number.</summary>
    public static int SeedFor(string file, float skill, int race)
    {
        uint h = 2166136261;
        void Mix(uint v)
        {
            for (int b = 0; b < 4; b++)
            {
                h = (h ^ ((v >> (8 * b)) & 0xff)) * 16777619;
            }
        }
        foreach (char c in file)
        {
            Mix(c);
        }
        Mix((uint)MathF.Round(skill * 100f));
        Mix((uint)race);
        return (int)(h & 0x7fffffff);
    }

    /// <summary>The frames a child may run on <paramref name="level"/>: the time its race can need (<see cref="LevelData.MostRaceSeconds"/>) and the menus.</summary>
    public static int FrameCapFor(LevelData level) => MenuFrames + (int)MathF.Ceiling(60f * level.MostRaceSeconds);

    /// <summary>The command line of one child: a headless autoplay race of the one level in <paramref name="levelDir"/>, ended after <paramref name="frames"/> frames.</summary>
    public static List<string> ChildArguments(string levelDir, float skill, int seed, string scratch, int frames) =>
    [
        "--headless", "--autoplay",
        "--autoplay-skill", skill.ToString("0.###", CultureInfo.InvariantCulture),
        "--seed", seed.ToString(CultureInfo.InvariantCulture),
        "--races", "1",
        "--frames", frames.ToString(CultureInfo.InvariantCulture),
        "--levels", levelDir,
        "--prefs", Path.Combine(scratch, "prefs.json"),
        "--data", scratch,
        "--analytics", Path.Combine(scratch, "analytics.jsonl"),
        "--report",
    ];

    private static List<BalanceLevel>? Load(string? directory, TextWriter stderr)
    {
        var files = new List<(string File, string Json)>();
        var problems = new List<string>();
        if (directory is null)
        {
            var store = new ResourceStore(typeof(SpreeGame).Assembly, "Spree");
            foreach (string name in store.List("levels/"))
            {
                if (name.EndsWith(".json", StringComparison.Ordinal))
                {
                    files.Add((Path.GetFileName(name), store.LoadText(name)));
                }
            }
        }
        else
        {
            // The files a folder plays, as the game lists them.
            // A pipe or a device among them is never opened, and no file is read past a level's size.
            foreach (string path in LevelCatalog.LevelFiles(directory))
            {
                try
                {
                    files.Add((Path.GetFileName(path), System.Text.Encoding.UTF8.GetString(RegularFile.Read(path, LevelLimits.MaxFileBytes))));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    problems.Add($"{Path.GetFileName(path)}: (file): cannot be read: {ex.Message}");
                }
            }
        }
        var levels = new List<BalanceLevel>();
        foreach ((string file, string json) in files)
        {
            LevelData? level = LevelFile.Parse(file, json, problems);
            if (level is not null)
            {
                levels.Add(new BalanceLevel(file, level.Name, json, FrameCapFor(level)));
            }
        }
        foreach (string p in problems)
        {
            stderr.WriteLine("spree: " + p);
        }
        if (problems.Count > 0 || levels.Count == 0)
        {
            stderr.WriteLine(levels.Count == 0 ? "spree: --balance: no level to play" : "spree: --balance: fix the levels first (see --validate-levels)");
            return null;
        }
        return levels;
    }

    private static RaceRecord? RunChild(List<string> args, TextWriter stderr)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as we were run: the program itself, or the host with our assembly.
        string? self = Environment.ProcessPath;
        if (self is null || Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.FileName = self ?? "dotnet";
            psi.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
        }
        else
        {
            psi.FileName = self;
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        // The child's log is not wanted, but its pipe must be drained.
        Task<string> log = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ChildTimeoutMs))
        {
            p.Kill(entireProcessTree: true);
            lock (stderr)
            {
                stderr.WriteLine($"spree: a balance race took too long ({string.Join(' ', args)})");
            }
            return null;
        }
        p.WaitForExit();
        _ = log.Result;
        return ParseRace(output.Result);
    }

    /// <summary>The first race of a --report line, or null.</summary>
    public static RaceRecord? ParseRace(string reportOutput)
    {
        string? line = reportOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (line is null)
        {
            return null;
        }
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement races = doc.RootElement.GetProperty("races");
        if (races.GetArrayLength() == 0)
        {
            return null;
        }
        JsonElement r = races[0];
        return new RaceRecord(
            r.GetProperty("level").GetInt32(),
            r.GetProperty("caption").GetInt32(),
            r.GetProperty("outcome").GetString() ?? "",
            r.GetProperty("player").GetInt32(),
            r.GetProperty("bot").GetInt32(),
            r.GetProperty("boxes").GetInt32(),
            r.GetProperty("coins").GetInt32(),
            r.GetProperty("falls").GetInt32(),
            r.GetProperty("thefts").GetInt32(),
            r.GetProperty("frames").GetInt32(),
            BonusCoins: r.TryGetProperty("bonusCoins", out JsonElement bonus) ? bonus.GetInt32() : 0,
            Gate: r.TryGetProperty("gate", out JsonElement gate) ? gate.GetInt32() : 0);
    }
}
