/*
 * Starts the spree program as a separate process and checks what a caller can see: exit code,
 * standard output, standard error and the files it leaves. Most runs are headless and append
 * Files, which points preferences, data and analytics into a temporary folder of the test's own.
 * SpreeProcess.Run gives back a finished result, while Start, Terminate and Wait let one test stop
 * a game that is still running. Exit code 0 stands for a clean end, 2 for no display and 64 for a
 * bad command line.
 */
using System.Text.Json;

namespace Spree.Tests.Desktop;

/// <summary>The spree program run as a user would, without a display.</summary>
public sealed class HostProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a folder, and
    /// Dispose removes it even when the test fails.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-host-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] Files => new[] { "--prefs", Path.Combine(dir, "prefs.json"), "--data", Path.Combine(dir, "data"), "--analytics", Path.Combine(dir, "a.jsonl") };

    [Fact]
    public void HeadlessReportIsTheOnlyLineOnStandardOutput()
    {
        string shot = Path.Combine(dir, "never.png");
        // The screenshot is asked for although there is no window, to show that the run carries on
        // and only warns.
        SpreeProcess.Result r = SpreeProcess.Run(new[] { "--headless", "--seed", "1", "--frames", "600", "--report", "--screenshot", shot }.Concat(Files));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        string line = Assert.Single(r.StdoutLines);
        using JsonDocument doc = JsonDocument.Parse(line);
        Assert.Equal(600, doc.RootElement.GetProperty("frames").GetInt32());
        // 600 frames at 60 a second are 10 simulated seconds, however long the process really
        // takes.
        Assert.Equal(10.0, doc.RootElement.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("races").ValueKind);
        Assert.Contains(r.StderrLines, l => l.Contains("--screenshot needs a window"));
        Assert.False(File.Exists(shot));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "preferences are saved on a clean exit");
        Assert.Contains("seed 1", File.ReadAllText(Path.Combine(dir, "data", "spree.log")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAutoplayedRaceLogsToTheFileAndKeepsStandardErrorForProblemsUnlessVerbose(bool verbose)
    {
        string[] args = new[] { "--headless", "--autoplay", "--seed", "3", "--races", "1" }.Concat(Files).Concat(verbose ? new[] { "--verbose" } : Array.Empty<string>()).ToArray();
        SpreeProcess.Result r = SpreeProcess.Run(args);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Without --report nothing at all may reach standard output, verbose or not.
        Assert.Equal("", r.Stdout);
        string[] log = File.ReadAllLines(Path.Combine(dir, "data", "spree.log"));
        Assert.Contains(log, l => l.Contains("seed 3"));
        if (verbose)
        {
            // Verbose repeats the log on standard error line for line, so the two must match in
            // order and content, not merely overlap.
            Assert.Equal(log, r.StderrLines);
        }
        else
        {
            Assert.Empty(r.StderrLines);
        }
    }

    [Fact]
    public void SigtermEndsARunningGameCleanlyWithItsPreferencesSaved()
    {
        string analytics = Path.Combine(dir, "a.jsonl");
        using SpreeProcess.Running game = SpreeProcess.Start(new[] { "--headless", "--autoplay", "--seed", "4", "--report" }.Concat(Files));
        // Stopped mid-race: the autoplay has pressed PLAY once the level's start is in the analytics.
        for (int i = 0; i < 300 && !(File.Exists(analytics) && File.ReadAllText(analytics).Contains("Level_1")) && !game.HasExited; i++)
        {
            // At most 300 waits of 100 ms, about 30 seconds. The loop also ends early when the
            // game has exited by itself, so a crash at the start isn't waited out.
            Thread.Sleep(100);
        }
        game.Terminate();
        SpreeProcess.Result r = game.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using JsonDocument report = JsonDocument.Parse(Assert.Single(r.StdoutLines));
        // No --frames or --races limit was given, so the report printed after the signal is the
        // only sign of how far the game got; its frame count just has to be above zero.
        Assert.True(report.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "preferences are saved on SIGTERM");
    }

    [Fact]
    public void WindowedWithoutADisplaySaysSoInOneLineAndExitsTwo()
    {
        // Both variables are overridden, because a desktop session on the test machine could offer
        // a display through either one.
        SpreeProcess.Result r = SpreeProcess.Run(
            new[] { "--frames", "10" }.Concat(Files),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Equal(new[] { "spree: no display found (set DISPLAY, or use --headless)" }, r.StderrLines);
    }

    [Theory]
    [InlineData("--frames lots", "spree: --frames: 'lots' is not a whole number of 0 or more")]
    [InlineData("--fullscreen", "spree: unknown option '--fullscreen' (try --help)")]
    public void BadCommandLineExitsSixtyFourWithOneLine(string args, string message)
    {
        // Splitting at spaces turns '--frames lots' into an option and its value, so no argument
        // in the inline data may itself contain a space.
        SpreeProcess.Result r = SpreeProcess.Run(args.Split(' '));

        Assert.Equal(64, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Equal(new[] { message }, r.StderrLines);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        SpreeProcess.Result r = SpreeProcess.Run(new[] { "--help" });

        Assert.Equal(0, r.ExitCode);
        foreach (string option in new[] { "--headless", "--autoplay", "--seed", "--frames", "--races", "--prefs", "--levels", "--validate-levels", "--screenshot", "--analytics", "--data", "--report", "--verbose" })
        {
            // Looks for the names anywhere in the text, so wording and layout of the help may
            // change freely.
            Assert.Contains(option, r.Stdout);
        }
    }

    [Fact]
    public void MissingLevelsFolderIsAUsageError()
    {
        // The folder is never created, and its parent is this test's own temporary one, so it
        // can't happen to exist.
        SpreeProcess.Result r = SpreeProcess.Run(new[] { "--headless", "--frames", "1", "--levels", Path.Combine(dir, "nope") }.Concat(Files));

        Assert.Equal(64, r.ExitCode);
        // Checked before the line is indexed, so silence fails here and not as an index error.
        Assert.Single(r.StderrLines);
        Assert.Contains("--levels", r.StderrLines[0]);
    }
}
