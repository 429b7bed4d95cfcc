using System.Text.Json;

namespace Spree.Tests.Desktop;

/// <summary>The game's window itself: the screenshot, the log, the preferences, fullscreen and a level folder's problems.</summary>
[Trait("Category", "Slow")]
public sealed class GameWindowTests(DisplayFixture display) : GameWindow(display), IClassFixture<DisplayFixture>
{
    [WindowFact]
    public void WindowedRunSavesAScreenshotTheLogAndThePreferences()
    {
        string shot = Path.Combine(Dir, "game.png");
        string prefs = Path.Combine(Dir, "prefs.json");
        string data = Path.Combine(Dir, "data");
        SpreeProcess.Result r = SpreeProcess.Run(
            new[] { "--frames", "120", "--seed", "3", "--screenshot", shot, "--prefs", prefs, "--data", data, "--analytics", Path.Combine(Dir, "a.jsonl") },
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Require(), ["WAYLAND_DISPLAY"] = null });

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
        string prefs = Path.Combine(Dir, "prefs.json");
        string shot = Path.Combine(Dir, "fullscreen.png");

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

    [WindowFact]
    public void ALevelFolderWithProblemsIsListedOnScreenAndABoundedRunStillEnds()
    {
        string levels = Path.Combine(Dir, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "broken.json"), """{"name": "Broken", "target": -5, "segments": [{"kind": "straight", "length": 40}]}""");
        string shot = Path.Combine(Dir, "problems.png");
        SpreeProcess.Result r = SpreeProcess.Run(
            new[] { "--levels", levels, "--frames", "60", "--screenshot", shot, "--prefs", Path.Combine(Dir, "prefs.json"), "--data", Path.Combine(Dir, "data"), "--analytics", Path.Combine(Dir, "a.jsonl") },
            new Dictionary<string, string?> { ["DISPLAY"] = Display.Require(), ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Matches(@"broken\.json:\d+:\d+: target", r.Stderr);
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
}
