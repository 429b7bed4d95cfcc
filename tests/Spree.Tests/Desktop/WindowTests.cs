using System.Numerics;
using System.Text.Json;
using Spree.Desktop;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>
/// The real raylib host run in this process on the test display: windows open, pictures come
/// out, the mouse and the focus reach the game. (raylib's window is global: one at a time.)
/// </summary>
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
        DisplayFixture.KeepPictures(dir);
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void DemoSceneDrawsShapesCharactersAndTheUserInterface()
    {
        display.UseInThisProcess();
        string shot = Path.Combine(dir, "demo.png");
        var options = new DesktopOptions
        {
            Frames = 45,
            Fps = 0,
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
        // the picture, the same all the while, was drawn only now and then. A machine busy with other
        // work steps fewer frames in the same seconds, so the count asked for is a second's worth.
        Assert.True(heard[1].Frame - heard[0].Frame >= 10, $"heard {string.Join(", ", heard)}");
        Assert.True(frames >= 60 && pictures * 4 < frames, $"{pictures} pictures in {frames} frames");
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
            if (Engine.Paused && Engine.Input.GetButtonDown(GameButtons.Cancel))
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
}
