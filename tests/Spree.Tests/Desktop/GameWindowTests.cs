using System.Text.Json;

namespace Spree.Tests.Desktop;

/// <summary>
/// The game program in a window on a display of this class's own, played from outside as a
/// person would (xdotool): screenshots, preferences, keys, clicks and the pause panel.
/// </summary>
[Trait("Category", "Slow")]
public sealed class GameWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-game-window-").FullName;

    public GameWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose()
    {
        DisplayFixture.KeepPictures(dir);
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void WindowedRunSavesAScreenshotTheLogAndThePreferences()
    {
        string shot = Path.Combine(dir, "game.png");
        string prefs = Path.Combine(dir, "prefs.json");
        string data = Path.Combine(dir, "data");
        SpreeProcess.Result r = SpreeProcess.Run(
            new[] { "--frames", "120", "--seed", "3", "--screenshot", shot, "--prefs", prefs, "--data", data, "--analytics", Path.Combine(dir, "a.jsonl") },
            new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal("", r.Stdout);
        // Without a sound card the sound library's own complaints stay out of the log.
        Assert.DoesNotContain("ALSA lib", r.Stderr);
        PngPixels png = PngPixels.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Not one flat colour: at least the sky's gradient, whatever the scene holds.
        Assert.True(png.DistinctColours() >= 8, $"only {png.DistinctColours()} colours");
        Assert.Equal(255, png.At(270, 480).A);
        Assert.True(File.Exists(prefs), "preferences are saved on a clean exit");
        string log = File.ReadAllText(Path.Combine(data, "spree.log"));
        Assert.Contains("seed 3", log);
    }

    [WindowFact(Needs = "xdotool")]
    public void FullscreenFromF11AndTheWindowsPlaceOutlastARestart()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        string shot = Path.Combine(dir, "fullscreen.png");

        // A window moved and resized, then F11: the place is kept for when fullscreen ends.
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 1 windowsize --sync %1 600 900 windowmove --sync %1 30 40 sleep 0.5 "
            + "mousemove --window %1 100 100 key F11 sleep 1", prefs, null);
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllText(prefs)))
        {
            Assert.True(WindowPrefs(saved) == (30, 40, 600, 900, 1), $"xdotool: {said}; saved {WindowPrefs(saved)}");
        }

        // The next run opens fullscreen (the picture fills the 1024 px tall screen), and F11 brings the window back.
        said = PlayAndStop("search --sync --name ^Spree$ sleep 1 getwindowgeometry %1 mousemove --window %1 100 100 key F11 sleep 1", prefs, shot);
        Assert.Contains("Geometry: 1280x1024", said);
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllText(prefs)))
        {
            Assert.True(WindowPrefs(saved) == (30, 40, 600, 900, 0), $"xdotool: {said}; saved {WindowPrefs(saved)}");
        }
        PngPixels png = PngPixels.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
    }

    [WindowFact(Needs = "xdotool")]
    public void ClicksShorterThanAFrameNameThePlayerAndStartARace()
    {
        string analytics = Path.Combine(dir, "a.jsonl");
        // The name panel's OK, then PLAY, each pressed and released at once (window 540 × 960, half the canvas).
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 1.5 mousemove --window %1 370 510 click 1 sleep 0.5 mousemove --window %1 270 680 click 1",
            Path.Combine(dir, "prefs.json"), null, () => File.Exists(analytics) && File.ReadAllText(analytics).Contains("Level_1"));

        Assert.True(File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"first\":\"Level_1\""), $"no race started; xdotool: {said}");
    }

    [WindowFact(Needs = "xdotool")]
    public void EscInARaceShowsThePausePanelAndNothingMovesBehindIt()
    {
        string shots = Path.Combine(dir, "data", "screenshots");
        string analytics = Path.Combine(dir, "a.jsonl");
        // The autoplay names itself and starts a race; a second into it F12 keeps a picture
        // racing, then two more after Esc, two seconds apart.
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 1 mousemove --window %1 20 20 key F12 sleep 0.3 key Escape sleep 0.5 key F12 sleep 2 key F12 sleep 0.5",
            Path.Combine(dir, "prefs.json"), null, () => Directory.Exists(shots) && Directory.GetFiles(shots).Length >= 3,
            () => File.Exists(analytics) && SpreeProcess.LogSays(analytics, "\"status\":\"start\",\"first\":\"Level_1\""), "--autoplay", "--seed", "3");

        string[] files = Directory.Exists(shots) ? Directory.GetFiles(shots, "spree-*.png").Order().ToArray() : [];
        Assert.True(files.Length == 3, $"{files.Length} screenshots; xdotool: {said}");
        PngPixels racing = PngPixels.Load(files[0]), paused = PngPixels.Load(files[1]), later = PngPixels.Load(files[2]);
        // Paused, the picture holds still to the pixel: the runners, the camera and the valuations.
        Assert.True(paused.Rgba.AsSpan().SequenceEqual(later.Rgba), "the picture changed while paused");
        // The pause card (cream, 860 × 1040 of the 1080 × 1920 canvas, centred) covers the race.
        Assert.False(racing.Rgba.AsSpan().SequenceEqual(paused.Rgba), "Esc changed nothing");
        foreach ((int x, int y) in new[] { (80, 260), (80, 700), (460, 480) })
        {
            (byte r, byte g, byte b, _) = paused.At(x, y);
            Assert.True(Math.Abs(r - 255) <= 3 && Math.Abs(g - 248) <= 3 && Math.Abs(b - 235) <= 3, $"({x}, {y}) is {r},{g},{b}, not the pause card");
        }
    }

    [WindowFact]
    public void ALevelFolderWithProblemsIsListedOnScreenAndABoundedRunStillEnds()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "broken.json"), """{"name": "Broken", "target": -5, "segments": [{"kind": "straight", "length": 40}]}""");
        string shot = Path.Combine(dir, "problems.png");
        SpreeProcess.Result r = SpreeProcess.Run(
            new[] { "--levels", levels, "--frames", "60", "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs.json"), "--data", Path.Combine(dir, "data"), "--analytics", Path.Combine(dir, "a.jsonl") },
            new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("broken.json: target", r.Stderr);
        PngPixels png = PngPixels.Load(shot);
        // The list's dark ground, and its lines of text on it.
        Assert.Equal((28, 18, 22), (png.At(png.Width - 5, png.Height - 5).R, png.At(png.Width - 5, png.Height - 5).G, png.At(png.Width - 5, png.Height - 5).B));
        Assert.True(png.DistinctColours(0, 0, png.Width, 150) >= 8, "no text on the problems list");
    }

    private static (int, int, int, int, int) WindowPrefs(JsonDocument d)
    {
        int Get(string key) => d.RootElement.TryGetProperty("desktop.window." + key, out JsonElement v) ? v.GetInt32() : -1;
        return (Get("x"), Get("y"), Get("width"), Get("height"), Get("fullscreen"));
    }

    // Runs the real game in a window, plays the script on it once `ready` holds (at most 30 s),
    // waits until `until` holds (at most 15 s) and ends the run with SIGTERM, which must save
    // and exit 0.
    private string PlayAndStop(string script, string prefs, string? shot, Func<bool>? until = null, Func<bool>? ready = null, params string[] extra)
    {
        var args = new List<string> { "--prefs", prefs, "--data", Path.Combine(dir, "data"), "--analytics", Path.Combine(dir, "a.jsonl") };
        args.AddRange(extra);
        if (shot is not null)
        {
            args.AddRange(new[] { "--screenshot", shot });
        }
        // The script starts once the window steps frames (a loaded machine can take seconds to get there).
        string log = Path.Combine(dir, "data", "spree.log");
        if (File.Exists(log))
        {
            File.Delete(log);
        }
        using SpreeProcess.Running game = SpreeProcess.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null });
        game.WaitForTheWindow(Path.Combine(dir, "data"));
        if (ready is not null)
        {
            game.WaitUntil(ready);
        }
        string said = Xdotool.Play(display.Require(), script);
        if (until is not null)
        {
            game.WaitUntil(until, 15);
        }
        game.Terminate();
        SpreeProcess.Result r = game.Wait(30);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}; xdotool: {said}");
        Assert.Empty(r.StderrLines);
        return said;
    }
}
