/*
 * Runs the game against files that are links, pipes, devices, folders or already in use, and
 * checks its exit code, its error lines and what is left on disk. Most tests start child processes
 * through SpreeProcess; the one for refused record targets calls DesktopHost.RunCommandLine in
 * this process with its own writers. PipesAndDevices.Make puts the odd file in place before the
 * run, and KindOf reads its kind back where it must have survived. The paths handed to the game
 * lie in a temporary folder that belongs to one test case, apart from one under /proc used by the
 * superuser.
 */
using Spree.Desktop;
using Spree.Desktop.Replay;
using Spree.Desktop.Services;

namespace Spree.Tests.Desktop;

/// <summary>
/// What the machine may hold where the program reads or writes a file: pipes, devices, folders,
/// links, a place it cannot write, another copy of the game, no home. Each is met with one line,
/// never a hang, a stack trace or a replaced device, and no progress is lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FileKindTests : IDisposable
{
    private static readonly string FixtureLevels = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Replays", "levels");
    /// <summary>
    /// xUnit builds the class anew for each case, so cases share no preferences, log or lock.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-kinds-").FullName;

    /// <summary>
    /// The folder that the record test locks is empty, so it can still be removed from its writable
    /// parent.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Prefs => Path.Combine(dir, "prefs.json");

    private string Data => Path.Combine(dir, "data");

    private string Analytics => Path.Combine(dir, "a.jsonl");

    /// <summary>
    /// Pairs each file the game opens with each kind of thing that may stand in its place.
    /// </summary>
    public static TheoryData<string, string> GameFiles()
    {
        var cases = new TheoryData<string, string>();
        foreach (string file in new[] { "--prefs", "the log", "--analytics", "a level file" })
        {
            // A folder among the level files is no level file: it is not looked at.
            foreach (string kind in PipesAndDevices.Kinds.Where(k => !(file == "a level file" && k == "a folder")))
            {
                cases.Add(file, kind);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(GameFiles))]
    public void AFileOfTheGameThatIsNoRegularFileIsLeftAsItIsWithOneLineAndTheGamePlaysOn(string file, string kind)
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        // One good level goes in as level01.json, so that the odd level02.json is not the only one
        // the game finds.
        File.Copy(Directory.GetFiles(FixtureLevels, "*.json").Order(StringComparer.Ordinal).First(), Path.Combine(levels, "level01.json"));
        string node = file switch
        {
            "--prefs" => Prefs,
            "the log" => Path.Combine(Data, "spree.log"),
            "--analytics" => Analytics,
            _ => Path.Combine(levels, "level02.json"),
        };
        PipesAndDevices.Make(kind, node);

        // Opening a pipe can block for as long as nobody holds its other end, so the time limit
        // turns a hang into a failure.
        SpreeProcess.Result r = SpreeProcess.Run(
            ["--headless", "--autoplay", "--seed", "2", "--frames", "200", "--levels", levels, "--prefs", Prefs, "--data", Data, "--analytics", Analytics],
            timeoutSeconds: 60);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        string line = Assert.Single(r.StderrLines);
        Assert.Contains(file == "a level file" ? "level02.json" : Path.GetFileName(node), line);
        // A save that writes a new file and renames it over the old one would leave a regular file
        // here.
        Assert.Equal(kind, PipesAndDevices.KindOf(node));
    }

    public static TheoryData<string> RecordTargets()
    {
        var cases = new TheoryData<string> { "a folder", "a missing folder", "a place that cannot be written", "a pipe" };
        // Not every machine lets the test make a device, so that case is added only where it can
        // be set up.
        if (PipesAndDevices.CanMakeDevices)
        {
            cases.Add("a device");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(RecordTargets))]
    public void ARecordTargetThatCannotTakeTheReplayIsRefusedBeforeTheRunStarts(string target)
    {
        string path = target switch
        {
            "a missing folder" => Path.Combine(dir, "nowhere", "run.spree-replay"),
            // The superuser writes into any folder, though not into the kernel's own.
            "a place that cannot be written" => Environment.UserName == "root" ? "/proc/run.spree-replay" : Path.Combine(dir, "locked", "run.spree-replay"),
            _ => Path.Combine(dir, "run.spree-replay"),
        };
        // The other targets are refused for the folder they are in, so nothing is put at the path
        // itself.
        if (target is "a folder" or "a pipe" or "a device")
        {
            PipesAndDevices.Make(target, path);
        }
        if (path.StartsWith(Path.Combine(dir, "locked"), StringComparison.Ordinal))
        {
            // The folder is made first and loses its write permission afterwards. Execute stays,
            // so the path can be reached and only creating a file in it fails.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // The record path is the only argument that is wrong here, so the usage exit code and the
        // single line must come from it.
        int code = DesktopHost.RunCommandLine(["--headless", "--autoplay", "--frames", "60", "--record", path, "--prefs", Prefs, "--data", Data, "--analytics", Analytics], stdout, stderr);

        Assert.Equal(CommandLine.UsageExitCode, code);
        string line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"spree: --record: '{path}' ", line);
        // Refused before anything was set up.
        Assert.False(Directory.Exists(Data), "the run started");
        Assert.False(File.Exists(Prefs), "the run started");
        if (target is "a folder" or "a pipe" or "a device")
        {
            Assert.Equal(target, PipesAndDevices.KindOf(path));
        }
    }

    [Fact]
    public void LinkedFilesAreWrittenThroughToWhatTheyLeadToAndStayLinks()
    {
        string real = Path.Combine(dir, "real");
        Directory.CreateDirectory(real);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(real, "prefs.json"), "{\"PlayerName\": \"Tess\", \"Coin\": 5}");
        // Only the preferences exist at their real place. The other three links lead to nothing
        // yet, so the game has to create those files through the link.
        var links = new Dictionary<string, string>
        {
            [Prefs] = Path.Combine(real, "prefs.json"),
            [Path.Combine(Data, "spree.log")] = Path.Combine(real, "spree.log"),
            [Analytics] = Path.Combine(real, "a.jsonl"),
            [Path.Combine(dir, "run.spree-replay")] = Path.Combine(real, "run.spree-replay"),
        };
        foreach ((string link, string target) in links)
        {
            File.CreateSymbolicLink(link, target);
        }

        SpreeProcess.Result r = SpreeProcess.Run(["--headless", "--autoplay", "--seed", "5", "--races", "1", "--record", Path.Combine(dir, "run.spree-replay"), "--prefs", Prefs, "--data", Data, "--analytics", Analytics]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // LinkTarget is null for a regular file, so a link that was replaced by the written file
        // fails here.
        Assert.All(links, l => Assert.Equal(l.Value, new FileInfo(l.Key).LinkTarget));
        // The changed text shows that the save reached the real file, and the name read back below
        // shows that the old values were loaded through the link and kept.
        Assert.NotEqual("{\"PlayerName\": \"Tess\", \"Coin\": 5}", File.ReadAllText(Path.Combine(real, "prefs.json")));
        Assert.Equal("Tess", new Spree.Platform.FilePreferences(Path.Combine(real, "prefs.json"), new Spree.Platform.MemoryLog()).GetString("PlayerName"));
        Assert.Contains("seed 5", File.ReadAllText(Path.Combine(real, "spree.log")));
        Assert.Contains("sessionStart", File.ReadAllText(Path.Combine(real, "a.jsonl")));
        Assert.Equal(5, ReplayFile.Load(Path.Combine(real, "run.spree-replay")).Seed);
    }

    [Fact]
    public void ASecondCopyOnTheSamePreferencesSaysSoInOneLineAndLeavesTheFirstOneAlone()
    {
        // The first copy gets no frame or race limit, so it plays until it is terminated and holds
        // its lock throughout the second run.
        string log = Path.Combine(Data, "spree.log");
        using SpreeProcess.Running first = SpreeProcess.Start(["--headless", "--autoplay", "--seed", "4", "--prefs", Prefs, "--data", Data, "--analytics", Analytics]);
        // The first copy has its lock once it logs its start.
        for (int i = 0; i < 300 && !(File.Exists(log) && File.ReadAllText(log).Contains("seed 4")) && !first.HasExited; i++)
        {
            // At most 300 waits of 100 ms, about 30 seconds. The loop also stops early if the copy
            // exits, which the next check reports.
            Thread.Sleep(100);
        }
        Assert.False(first.HasExited, "the first copy ended by itself");

        SpreeProcess.Result second = SpreeProcess.Run(["--headless", "--autoplay", "--seed", "9", "--frames", "60", "--prefs", Prefs, "--data", Data, "--analytics", Analytics]);
        // Terminated only after the second copy has finished; any earlier and the preferences
        // might be free again.
        first.Terminate();
        SpreeProcess.Result firstDone = first.Wait();

        Assert.Equal(PrefsLock.HeldExitCode, second.ExitCode);
        Assert.Equal([$"spree: another copy of spree is playing with the preferences {Prefs}; close it first, or give this one its own --prefs"], second.StderrLines);
        // Being terminated must count as an orderly end, with exit code 0 and the preferences on
        // disk.
        Assert.True(firstDone.ExitCode == 0, $"exit {firstDone.ExitCode}: {firstDone.Stderr}");
        // The second copy touched neither the first one's log nor its saves.
        Assert.Contains("seed 4", File.ReadAllText(log));
        Assert.DoesNotContain("seed 9", File.ReadAllText(log));
        Assert.Empty(firstDone.StderrLines);
        Assert.True(File.Exists(Prefs));
    }

    /// <summary>
    /// An unset and an empty HOME must give the same message, while a relative one is quoted back
    /// in its own.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithoutAUsableHomeTheGameNeedsPrefsAndDataAndSaysSo(string? home)
    {
        // The two XDG variables are cleared as well, so that neither can supply a folder in place
        // of HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null };
        string[] run = ["--headless", "--autoplay", "--seed", "1", "--frames", "30"];

        SpreeProcess.Result without = SpreeProcess.Run(run, env);
        // With the preferences placed, only the data folder is still missing, so the message must
        // end by asking for --data alone.
        SpreeProcess.Result onlyPrefs = SpreeProcess.Run([.. run, "--prefs", Prefs], env);
        SpreeProcess.Result both = SpreeProcess.Run([.. run, "--prefs", Prefs, "--data", Data], env);

        Assert.Equal(CommandLine.UsageExitCode, without.ExitCode);
        string line = Assert.Single(without.StderrLines);
        Assert.Contains("give --prefs FILE and --data DIR", line);
        Assert.StartsWith(home is null or "" ? "spree: HOME is not set" : "spree: HOME ('relative/home') is not an absolute path", line);
        // Cuts the last characters of the single line, as many as the expected ending has, so the
        // comparison leaves the start of the line open.
        Assert.Equal((CommandLine.UsageExitCode, "give --data DIR"), (onlyPrefs.ExitCode, Assert.Single(onlyPrefs.StderrLines)[^"give --data DIR".Length..]));
        Assert.True(both.ExitCode == 0, $"exit {both.ExitCode}: {both.Stderr}");
        Assert.True(File.Exists(Prefs) && File.Exists(Path.Combine(Data, "spree.log")));
        // Nothing landed where the program was started (the children start in the temporary folder).
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "relative")));
    }
}
