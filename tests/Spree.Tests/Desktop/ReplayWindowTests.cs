/*
 * Drives the Spree program in a window and checks that what was played there can be played again.
 * An autoplay race and a race steered by xdotool are each recorded, replayed and compared by the
 * report lines that ReplayReport.Matching gives. The other tests cover level previews: Preview
 * runs the program for one level and counts colours in the picture, while a broken level is
 * handled in the test process. Each test has its own folder, removed in Dispose, and the class
 * shares one display.
 */
using Spree.Desktop;
using Spree.Desktop.Replay;

namespace Spree.Tests.Desktop;

/// <summary>Runs recorded in the real window, on a display of this class's own, and played back headless and in the window.</summary>
public sealed class ReplayWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-replay-window-").FullName;

    public ReplayWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Worked out at each use, so a test that opens no window does not ask for the display.
    /// </summary>
    private Dictionary<string, string?> Env => new() { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null };

    // One short level (a few shops, cash, cones and a thief on 60 m): the window races in real time.
    private static readonly string ShortLevel = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ShortLevel");

    [WindowFact]
    [Trait("Category", "Slow")]
    public void AnAutoplayRaceRecordedInTheWindowReplaysHeadlessToTheSameReport()
    {
        string file = Path.Combine(dir, "window" + ReplayFile.Extension);
        SpreeProcess.Result rec = SpreeProcess.Run(ReplayTests.Args(dir, "--autoplay", "--seed", "4", "--races", "1", "--levels", ShortLevel, "--record", file, "--report"), Env, timeoutSeconds: 240);
        Assert.True(rec.ExitCode == 0, $"exit {rec.ExitCode}: {rec.Stderr}");

        SpreeProcess.Result play = SpreeProcess.Run(ReplayTests.Args(dir, "--headless", "--replay", file, "--levels", ShortLevel, "--report"));

        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}: {play.Stderr}");
        // Exactly one line may be printed; Single() throws on none or on more.
        string recorded = ReplayReport.Matching(rec.StdoutLines.Single());
        Assert.Equal(recorded, ReplayReport.Matching(play.StdoutLines.Single()));
        Assert.Contains("\"outcome\":", recorded);
        // The window keeps every finished race as the last replay too.
        Assert.Equal(recorded, ReplayFile.Load(Path.Combine(dir, "data", "replays", DesktopHost.LastReplayName)).Expected);
    }

    [WindowFact(Needs = "xdotool")]
    [Trait("Category", "Slow")]
    public void APersonsRaceSavedFromThePausePanelReplaysHeadlessAndInTheWindow()
    {
        // Written before the game starts, because Args points --prefs at this very file.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"PlayerName\":\"Tess\",\"FirstRaceFinished\":1}");
        string replays = Path.Combine(dir, "data", "replays");
        // Looks at the folder afresh on each call. GetFiles throws on a missing folder, so that
        // case gives an empty list, and the name pattern passes over replays not named spree-*.
        string[] Saved() => Directory.Exists(replays) ? Directory.GetFiles(replays, "spree-*" + ReplayFile.Extension) : [];
        // PLAY, a drag left and right, the arrow keys, Esc, then SAVE REPLAY on the pause panel
        // (window 540 × 960, half the canvas).
        const string script = "search --sync --name ^Spree$ sleep 1.5 mousemove --window %1 270 680 click 1 sleep 2 "
            + "mousemove --window %1 270 700 mousedown 1 sleep 0.3 mousemove --window %1 330 700 sleep 0.4 mousemove --window %1 210 700 sleep 0.4 mouseup 1 "
            + "keydown Right sleep 0.5 keyup Right sleep 0.3 key Escape sleep 0.6 mousemove --window %1 270 592 click 1 sleep 0.5";
        // Started without waiting for its end, since the script has to play while the game is
        // running.
        using (SpreeProcess.Running game = SpreeProcess.Start(ReplayTests.Args(dir), Env))
        {
            // Clicks sent before the main screen is up would miss PLAY, and Esc there quits.
            game.WaitForTheWindow(Path.Combine(dir, "data"));
            string said = Xdotool.Play(display.Require(), script);
            // Waits up to 100 × 100 ms, ten seconds, and stops as soon as a file is there. Running
            // out of time is not reported here but by the count after the game has ended.
            for (int i = 0; i < 100 && Saved().Length == 0; i++)
            {
                Thread.Sleep(100);
            }
            game.Terminate();
            SpreeProcess.Result r = game.Wait(30);
            // Being told to terminate must still give exit code 0.
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            // Exactly one file: none means that a click missed, more that the race was saved
            // twice. What xdotool said is added to help find out which.
            Assert.True(Saved().Length == 1, $"no replay saved; xdotool: {said}");
        }
        string file = Saved()[0];
        ReplayFile kept = ReplayFile.Load(file);
        // Shows that the race was steered by the pointer and keys sent to the window, not by
        // autoplay.
        Assert.True(kept.HostTouches && !kept.Autoplay);
        Assert.Contains("\"frames\":", kept.Expected);

        // Both at once (the window plays the race in real time), each with a data folder of its own.
        Task<SpreeProcess.Result> headless = Task.Run(() => SpreeProcess.Run(ReplayTests.Args(Path.Combine(dir, "headless"), "--headless", "--replay", file, "--report")));
        // No level folder is given in either playback, as the race was recorded without one.
        SpreeProcess.Result window = SpreeProcess.Run(ReplayTests.Args(dir, "--replay", file, "--report"), Env);

        // Reading headless.Result waits for that run to end, so both are finished before the first
        // check.
        foreach (SpreeProcess.Result r in new[] { headless.Result, window })
        {
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Equal(kept.Expected, ReplayReport.Matching(r.StdoutLines.Single()));
        }
    }

    [WindowFact]
    [Trait("Category", "Slow")]
    public void ThePreviewsOfABuiltInLevelAndTheDocumentedExampleShowTheirRoadsAndShopsFromAbove()
    {
        string builtIn = Path.Combine(dir, "level.json");
        // The preview reads a level from a path, so the embedded one is copied out of the game's
        // assembly first.
        File.WriteAllBytes(builtIn, new Spree.Platform.ResourceStore(typeof(Spree.Game.SpreeGame).Assembly, "Spree").LoadBytes("levels/level02.json"));
        foreach (string level in new[] { builtIn, Path.Combine(AppContext.BaseDirectory, "Examples", "canal-loop.json") })
        {
            Preview(level);
        }
    }

    /// <summary>
    /// Draws one level from above into a picture named after the level file, so levels previewed in
    /// one test need different names.
    /// </summary>
    private void Preview(string level)
    {
        string shot = Path.Combine(dir, Path.GetFileNameWithoutExtension(level) + ".png");

        SpreeProcess.Result r = SpreeProcess.Run(["--preview", level, "--screenshot", shot], Env);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        PngPixels png = PngPixels.Load(shot);
        Assert.True(png.Width >= 300 && png.Height >= 300, $"{png.Width} x {png.Height}");
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours");
        int Count(Raylib_cs.Color c)
        {
            int n = 0;
            // Four bytes make a pixel; the fourth, alpha, is not compared, and the other three
            // must match exactly.
            for (int i = 0; i < png.Rgba.Length; i += 4)
            {
                n += png.Rgba[i] == c.R && png.Rgba[i + 1] == c.G && png.Rgba[i + 2] == c.B ? 1 : 0;
            }
            return n;
        }
        // This level has straights, both kinds of turn and shops; the road covers a good part of the picture.
        int pixels = png.Width * png.Height;
        // More than 2 % of the picture: at 300 × 300 that is over 1800 of 90000 pixels. The turns
        // and shops below need only a single pixel each.
        Assert.True(Count(Spree.Desktop.Preview.LevelPreview.RoadStraight) > pixels / 50, "too little straight road");
        Assert.True(Count(Spree.Desktop.Preview.LevelPreview.RoadLeft) > 0 && Count(Spree.Desktop.Preview.LevelPreview.RoadRight) > 0, "a kind of turn is missing");
        Assert.True(Count(Spree.Desktop.Preview.LevelPreview.ShopColour) > 0, "no shop");
    }

    [Fact]
    public void APreviewOfABrokenLevelPrintsItsProblemsAndDrawsNothing()
    {
        string level = Path.Combine(dir, "broken.json");
        File.WriteAllText(level, "{\"name\": \"x\", \"segments\": []}");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Called in this process, so the two writers catch the output and no window environment is
        // needed.
        int code = DesktopHost.RunCommandLine(["--preview", level, "--screenshot", Path.Combine(dir, "p.png")], stdout, stderr);

        Assert.Equal(1, code);
        // The problem is expected on standard output, led by the file's name without its folder.
        Assert.StartsWith("broken.json: segments", stdout.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "p.png")));
    }
}
