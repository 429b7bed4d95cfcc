/*
 * Starts the Spree program with real command lines and judges it by its exit code, its output and
 * the files it leaves. One test records an autoplay race in a window and plays the recording back
 * headless, expecting the same report; another turns two levels into pictures and counts their
 * colours in Preview. The broken level goes through DesktopHost.RunCommandLine inside the test
 * process and asks for no display. xUnit makes a new instance for each test, so each has its own
 * folder, while the display fixture is shared by the class.
 */
using Spree.Desktop;
using Spree.Desktop.Replay;

namespace Spree.Tests.Desktop;

/// <summary>An autoplay race recorded in the real window, on a display of this class's own, played back headless; the level previews.</summary>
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
    /// Built anew at each read, so display.Require() is called only by tests that open a window.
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

        // The level folder is given again because a replay is refused when the level files differ
        // from those it was recorded with.
        SpreeProcess.Result play = SpreeProcess.Run(ReplayTests.Args(dir, "--headless", "--replay", file, "--levels", ShortLevel, "--report"));

        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}: {play.Stderr}");
        // Single() throws unless the run printed exactly one line, so stray output fails the test
        // too.
        string recorded = ReplayReport.Matching(rec.StdoutLines.Single());
        Assert.Equal(recorded, ReplayReport.Matching(play.StdoutLines.Single()));
        Assert.Contains("\"outcome\":", recorded);
        // The window keeps every finished race as the last replay too.
        Assert.Equal(recorded, ReplayFile.Load(Path.Combine(dir, "data", "replays", RunRecording.LastReplayName)).Expected);
    }

    [WindowFact]
    [Trait("Category", "Slow")]
    public void ThePreviewsOfABuiltInLevelAndTheDocumentedExampleShowTheirRoadsAndShopsFromAbove()
    {
        string builtIn = Path.Combine(dir, "level.json");
        // --preview takes a path, so the level embedded in the game's assembly is first written
        // out as a file.
        File.WriteAllBytes(builtIn, new Spree.Platform.ResourceStore(typeof(Spree.Game.SpreeGame).Assembly, "Spree").LoadBytes("levels/level02.json"));
        foreach (string level in new[] { builtIn, Path.Combine(AppContext.BaseDirectory, "Examples", "canal-loop.json") })
        {
            Preview(level);
        }
    }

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
            // Red, green and blue must match exactly and alpha is ignored; a pixel one step off in
            // a channel is not counted.
            int n = 0;
            for (int i = 0; i < png.Rgba.Length; i += 4)
            {
                n += png.Rgba[i] == c.R && png.Rgba[i + 1] == c.G && png.Rgba[i + 2] == c.B ? 1 : 0;
            }
            return n;
        }
        // This level has straights, both kinds of turn and shops; the road covers a good part of the picture.
        int pixels = png.Width * png.Height;
        // One fiftieth is 2 %: a 300 × 300 picture has 90000 pixels and needs more than 1800 of
        // straight road.
        Assert.True(Count(Spree.Desktop.Preview.LevelPreview.RoadStraight) > pixels / 50, "too little straight road");
        Assert.True(Count(Spree.Desktop.Preview.LevelPreview.RoadLeft) > 0 && Count(Spree.Desktop.Preview.LevelPreview.RoadRight) > 0, "a kind of turn is missing");
        Assert.True(Count(Spree.Desktop.Preview.ItemPainters.ShopColour) > 0, "no shop");
    }

    [Fact]
    public void APreviewOfABrokenLevelPrintsItsProblemsAndDrawsNothing()
    {
        string level = Path.Combine(dir, "broken.json");
        File.WriteAllText(level, "{\"name\": \"x\", \"segments\": []}");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = DesktopHost.RunCommandLine(["--preview", level, "--screenshot", Path.Combine(dir, "p.png")], stdout, stderr);

        Assert.Equal(1, code);
        // Any line and column will do, but the file is named without its folder and the problem
        // must be about segments.
        Assert.Matches(@"^broken\.json:\d+:\d+: segments", stdout.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "p.png")));
    }
}
