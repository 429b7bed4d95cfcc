using System.Numerics;
using System.Text.Json;
using Spree.Desktop;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>The real raylib host on a display (Xvfb in CI): windows open, pictures come out.</summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-window-").FullName;

    public WindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose()
    {
        KeepForInspection();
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

    [WindowFact]
    public void DemoSceneDrawsShapesCharactersAndTheUserInterface()
    {
        display.UseInThisProcess();
        string shot = Path.Combine(dir, "demo.png");
        var options = new DesktopOptions
        {
            Frames = 45,
            Seed = 1,
            ScreenshotFile = shot,
            PrefsFile = Path.Combine(dir, "prefs.json"),
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
            Report = true,
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new DesktopHost(options, stdout, stderr, name => name == "DISPLAY" ? display.Display : Environment.GetEnvironmentVariable(name),
            new HostedGame { Install = (engine, _) => engine.SceneBuilder = DemoScene.Build });

        int code = host.Run();

        Assert.True(code == 0, $"exit {code}: {stderr}");
        PngPixels png = PngPixels.Load(shot);
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
        // See-through particles, shadows and panels must not leave holes in the picture.
        for (int i = 3; i < png.Rgba.Length; i += 4)
        {
            Assert.Equal(255, png.Rgba[i]);
        }
        // The sky is blue at the top, the ground green lower down, the play button green with white text.
        (byte r, byte g, byte b, _) = png.At(270, 140);
        Assert.True(b > r && b > 180, $"sky at the top is ({r},{g},{b})");
        Assert.True(png.DistinctColours(150, 805, 240, 50) > 2, "the play button has a caption");
        using JsonDocument report = JsonDocument.Parse(stdout.ToString().Trim());
        double drawCalls = report.RootElement.GetProperty("drawCallsPerFrame").GetDouble();
        Assert.InRange(drawCalls, 100, 2000);
        // One scene: the resident size once the start-up's leftovers were freed, and at the run's end.
        double[] resident = [.. report.RootElement.GetProperty("residentMb").EnumerateArray().Select(e => e.GetDouble())];
        Assert.Equal(2, resident.Length);
        Assert.All(resident, mb => Assert.InRange(mb, 10, 4000));
        Assert.DoesNotContain("did not", stderr.ToString());
    }

    [WindowFact(Needs = "xdotool")]
    public void MouseDragAndClickReachTheGameThroughTheLetterbox()
    {
        display.UseInThisProcess();
        var seen = new List<(TouchPhase Phase, Vector2 Position)>();
        using var running = new ManualResetEventSlim();
        int clicks = 0;
        DesktopHost? host = null;
        void Build(Engine e)
        {
            SceneObject canvas = e.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            SceneObject button = e.CreateObject("Go", canvas.Node);
            // Centred at (540, 1500) in reference pixels, top-left origin.
            button.AddComponent(new RectNode { AnchoredPosition = new Vector2(0, -540), SizeDelta = new Vector2(400, 200) });
            button.AddComponent(new Image { Color = new Rgba(0.2f, 0.7f, 0.3f) });
            button.AddComponent(new Button
            {
                OnClick = () =>
                {
                    clicks++;
                    host!.RequestStop();
                },
            });
            e.CreateObject("Probe").AddComponent(new TouchProbe { Seen = seen, Running = running });
        }
        var options = new DesktopOptions
        {
            Frames = 1800,
            PrefsFile = Path.Combine(dir, "prefs.json"),
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
        };
        host = new DesktopHost(options, new StringWriter(), new StringWriter(), name => name == "DISPLAY" ? display.Display : Environment.GetEnvironmentVariable(name),
            new HostedGame { Install = (engine, _) => engine.SceneBuilder = Build });

        // A wider window than the picture: bars 258.75 px wide at the sides, scale 1000/960. A
        // drag across the top half, then a click on the button's centre, window pixel (540, 781),
        // with no time between press and release.
        string script = "search --sync --name ^Spree$ windowsize --sync %1 1080 1000 sleep 0.5 "
            + "mousemove --window %1 400 300 mousedown 1 sleep 0.3 mousemove --window %1 500 320 sleep 0.3 mouseup 1 sleep 0.3 "
            + "mousemove --window %1 540 781 click 1";
        // The script starts once the game steps frames: input sent while the program is still
        // starting up would reach it all in one frame, and a drag would be only its last place.
        Task<string> player = Task.Run(() => running.Wait(TimeSpan.FromSeconds(30)) ? Xdotool.Play(display.Require(), script, host.RequestStop, timeoutSeconds: 20) : "the game never ran a frame");
        int code = host.Run();
        string said = player.Wait(TimeSpan.FromSeconds(20)) ? player.Result : "xdotool did not finish";

        Assert.Equal(0, code);
        Assert.True(clicks == 1, $"xdotool: {said}; touches seen: {seen.Count}");
        // The drag: window (400, 300) → (500, 320) is reference ((x − 258.75) × 1.92, y × 1.92).
        Assert.Contains(seen, t => t.Phase == TouchPhase.Began && Math.Abs(t.Position.X - 271.2f) < 2 && Math.Abs(t.Position.Y - 576f) < 2);
        Assert.Contains(seen, t => t.Phase == TouchPhase.Moved);
        Assert.Contains(seen, t => t.Phase == TouchPhase.Ended && Math.Abs(t.Position.X - 463.2f) < 2 && Math.Abs(t.Position.Y - 614.4f) < 2);
    }

    [WindowFact(Needs = "xdotool")]
    public void LosingTheFocusPausesTheGameAndRegainingItTellsTheGameOnce()
    {
        display.UseInThisProcess();
        var told = new List<(bool Paused, int Frame)>();
        using var running = new ManualResetEventSlim();
        var options = new DesktopOptions
        {
            Frames = 1800,
            PrefsFile = Path.Combine(dir, "prefs.json"),
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
        };
        var host = new DesktopHost(options, new StringWriter(), new StringWriter(), name => name == "DISPLAY" ? display.Display : Environment.GetEnvironmentVariable(name),
            new HostedGame { Install = (engine, _) => engine.SceneBuilder = e => e.CreateObject("Probe").AddComponent(new PauseProbe { Told = told, Running = running }) });

        // Bare Xvfb has no window manager: the focus is handed to the root window and back by hand,
        // once the game steps frames (on a loaded machine the whole script could end before that).
        string root = Xdotool.Play(display.Require(), "search --maxdepth 0 --name .*", () => { }, timeoutSeconds: 20).Split(' ', '\n')[^1].Trim();
        Task<string> player = Task.Run(() =>
        {
            if (!running.Wait(TimeSpan.FromSeconds(30)))
            {
                host.RequestStop();
                return "the game never ran a frame";
            }
            string result = Xdotool.Play(display.Require(), $"search --sync --name ^Spree$ sleep 0.5 windowfocus --sync %1 sleep 0.5 windowfocus {root} sleep 0.5 windowfocus %1 sleep 0.5", host.RequestStop, timeoutSeconds: 20);
            host.RequestStop();
            return result;
        });
        int code = host.Run();
        string said = player.Wait(TimeSpan.FromSeconds(20)) ? player.Result : "xdotool did not finish";

        Assert.Equal(0, code);
        Assert.True(told.Select(t => t.Paused).SequenceEqual(new[] { true, false }), $"xdotool: {said}; told {string.Join(", ", told)}");
        // Unfocused but in view, the game keeps getting frames (it stops its own clock).
        Assert.True(told[1].Frame - told[0].Frame > 5, $"told {string.Join(", ", told)}");
    }

    [WindowFact(Needs = "xdotool")]
    public void APausedGameDrawsLittleYetHearsAKeyAndAClickAtOnce()
    {
        display.UseInThisProcess();
        using var running = new ManualResetEventSlim();
        var heard = new List<(string What, int Frame)>();
        DesktopHost? host = null;
        void Build(Engine e)
        {
            SceneObject canvas = e.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            SceneObject button = e.CreateObject("Resume", canvas.Node);
            button.AddComponent(new RectNode { AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(400, 200) });
            button.AddComponent(new Image { Color = new Rgba(0.2f, 0.7f, 0.3f) });
            button.AddComponent(new Button
            {
                OnClick = () =>
                {
                    heard.Add(("click", e.FrameCount));
                    host!.RequestStop();
                },
            });
            e.CreateObject("Pauser").AddComponent(new PausingProbe { Heard = heard, Running = running });
        }
        var options = new DesktopOptions
        {
            Frames = 1800,
            Report = true,
            PrefsFile = Path.Combine(dir, "prefs.json"),
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
        };
        var stdout = new StringWriter();
        host = new DesktopHost(options, stdout, new StringWriter(), name => name == "DISPLAY" ? display.Display : Environment.GetEnvironmentVariable(name),
            new HostedGame { Install = (engine, _) => engine.SceneBuilder = Build });

        // Paused and still for two seconds, then Esc, then a press on the button (the window's centre).
        string script = "search --sync --name ^Spree$ windowfocus --sync %1 sleep 2 key Escape sleep 0.5 mousemove --window %1 270 480 mousedown 1 sleep 0.1 mouseup 1";
        Task<string> player = Task.Run(() => running.Wait(TimeSpan.FromSeconds(30)) ? Xdotool.Play(display.Require(), script, host.RequestStop, timeoutSeconds: 20) : "the game never ran a frame");
        int code = host.Run();
        string said = player.Wait(TimeSpan.FromSeconds(20)) ? player.Result : "xdotool did not finish";

        Assert.Equal(0, code);
        Assert.True(heard.Select(h => h.What).SequenceEqual(new[] { "Esc", "click" }), $"xdotool: {said}; heard {string.Join(", ", heard)}");
        using JsonDocument report = JsonDocument.Parse(stdout.ToString().Trim());
        int frames = report.RootElement.GetProperty("frames").GetInt32();
        int pictures = report.RootElement.GetProperty("pictures").GetInt32();
        // The game stepped all along (Esc and the click came half a second apart, in frames), and
        // the picture, the same all the while, was drawn only now and then.
        Assert.True(heard[1].Frame - heard[0].Frame >= 10, $"heard {string.Join(", ", heard)}");
        Assert.True(frames >= 120 && pictures * 4 < frames, $"{pictures} pictures in {frames} frames");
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
        // The autoplay names itself and starts a race; F12 keeps a picture racing, then two more
        // after Esc, two seconds apart.
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 9 mousemove --window %1 20 20 key F12 sleep 0.3 key Escape sleep 0.5 key F12 sleep 2 key F12 sleep 0.5",
            Path.Combine(dir, "prefs.json"), null, () => Directory.Exists(shots) && Directory.GetFiles(shots).Length >= 3, "--autoplay", "--seed", "3");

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
        Assert.Matches(@"broken\.json:\d+:\d+: target", r.Stderr);
        PngPixels png = PngPixels.Load(shot);
        // The list's dark ground, and its lines of text on it.
        Assert.Equal((28, 18, 22), (png.At(png.Width - 5, png.Height - 5).R, png.At(png.Width - 5, png.Height - 5).G, png.At(png.Width - 5, png.Height - 5).B));
        Assert.True(png.DistinctColours(0, 0, png.Width, 150) >= 8, "no text on the problems list");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static (int, int, int, int, int) WindowPrefs(JsonDocument d)
    {
        int Get(string key) => d.RootElement.TryGetProperty("desktop.window." + key, out JsonElement v) ? v.GetInt32() : -1;
        return (Get("x"), Get("y"), Get("width"), Get("height"), Get("fullscreen"));
    }

    // Runs the real game in a window, plays the script on it, waits until `until` holds (at most
    // 15 s) and ends the run with SIGTERM, which must save and exit 0.
    private string PlayAndStop(string script, string prefs, string? shot, Func<bool>? until = null, params string[] extra)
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
        for (int i = 0; i < 300 && !game.HasExited && !(File.Exists(log) && ReadShared(log).Contains("spree: the window runs", StringComparison.Ordinal)); i++)
        {
            Thread.Sleep(100);
        }
        string said = Xdotool.Play(display.Require(), script, () => { }, timeoutSeconds: 20);
        for (int i = 0; i < 150 && until is not null && !until() && !game.HasExited; i++)
        {
            Thread.Sleep(100);
        }
        game.Terminate();
        SpreeProcess.Result r = game.Wait(30);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}; xdotool: {said}");
        Assert.Empty(r.StderrLines);
        return said;
    }

    private sealed class PauseProbe : Component
    {
        public List<(bool, int)> Told = new();

        public ManualResetEventSlim? Running;

        protected override void Update() => Running?.Set();

        protected override void OnApplicationPause(bool paused) => Told.Add((paused, Engine.FrameCount));
    }

    // Pauses the engine after its first frame and, paused, listens for Esc.
    private sealed class PausingProbe : Component
    {
        public List<(string, int)> Heard = new();

        public ManualResetEventSlim? Running;

        public override bool RunsWhilePaused => true;

        protected override void Start()
        {
            Engine.Pause();
            Running?.Set();
        }

        protected override void Update()
        {
            if (Engine.Paused && Engine.Input.GetButtonDown(InputButtons.Cancel))
            {
                Heard.Add(("Esc", Engine.FrameCount));
            }
        }
    }

    private sealed class TouchProbe : Component
    {
        public List<(TouchPhase, Vector2)> Seen = new();

        public ManualResetEventSlim? Running;

        protected override void Update()
        {
            Running?.Set();
            if (Engine.Input.TouchCount > 0)
            {
                Touch t = Engine.Input.GetTouch(0);
                Seen.Add((t.Phase, t.Position));
            }
        }
    }

    // CI can keep the pictures as artefacts for a person to look at.
    private void KeepForInspection()
    {
        string? keep = Environment.GetEnvironmentVariable("SPREE_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        foreach (string png in Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories))
        {
            File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
    }
}
