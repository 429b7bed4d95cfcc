using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Spree.Desktop;
using Spree.Desktop.Frames;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Desktop.Replay;
using Spree.Desktop.Services;
using Spree.Desktop.Windowing;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>The host's frame pipeline and its stages, put together in this process without a window.</summary>
public sealed class FramePipelineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-pipeline-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AReplayFeedsTheRecordedFramesInOrderWithTheirStepsAndPausesAndEndsWithTheLast()
    {
        // Has to equal the default limit of Pipeline, which is what ends the recorded run.
        const int frames = 12;
        string button = ButtonMap.Names[0];
        var live = new List<string>();
        (HostRun recorded, _) = Pipeline(live);
        string file = Path.Combine(dir, "run" + ReplayFile.Extension);
        var services = new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences(), Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree") };
        var recorder = new ReplayRecorder(
            DesktopApplicationInfo.ProgramVersion, 1, autoplay: false, skill: 0.5f, hostTouches: false, levelsDirectory: null,
            LevelHash.Of(null, services.Resources), new Dictionary<string, object>(), ButtonMap.Names);
        // The same recording goes to the script, which captures frames and pauses into it, and to
        // the pipeline; Finish then has to succeed before the file can be opened for the replay.
        var recording = new RunRecording(recorder, dir, savesAsItGoes: false, file, services.Log, 0);
        // Every frame differs: its step, whether the button is held, where the mouse is; the window
        // lost the focus before the sixth frame and had it back before the ninth.
        var script = new ScriptedInput(recording, button);
        new FramePipeline(recorded, script, new NoPresenter(null), recording).Run();
        Assert.Equal(0, recording.Finish(recorded));

        // With no frame limit here, the replay can end only because its source runs out, which is
        // what the test is after.
        var replayedLog = new List<string>();
        (HostRun replay, _) = Pipeline(replayedLog, limit: null);
        ReplayedFrames source = ReplayPlayback.Open(file, null).Frames(replay.Game);
        new FramePipeline(replay, source, new NoPresenter(null), RunRecording.None(new MemoryLog())).Run();

        Assert.Equal(frames, live.Count(l => l.StartsWith("frame", StringComparison.Ordinal)));
        // Comparing whole lists covers order as well as content: a pause told one frame late would
        // put its line in another place.
        Assert.Equal(live, replayedLog);
        Assert.Equal((0, frames), (source.Remaining, replay.Report.Frames));
        Assert.Equal(0, source.Finish(replay.ReportJson(), TextWriter.Null));
    }

    [Fact]
    public void WithNoPresenterTheSceneIsWalkedAndCountedButNothingIsDrawnOrShown()
    {
        (HostRun walked, _) = Pipeline(new List<string>(), see: true);
        // The walker and its presenter share one StaticScenery. The second run has neither, so its
        // draw calls stay at zero although the scene holds the same mesh.
        var walker = new SceneWalker { Scenery = new StaticScenery() };
        new FramePipeline(walked, new HeadlessInput(RunRecording.None(new MemoryLog())), new NoPresenter(walker.Scenery), RunRecording.None(new MemoryLog())) { Walker = walker }.Run();
        (HostRun unwalked, _) = Pipeline(new List<string>(), see: true);
        new FramePipeline(unwalked, new HeadlessInput(RunRecording.None(new MemoryLog())), new NoPresenter(null), RunRecording.None(new MemoryLog())).Run();

        using JsonDocument w = JsonDocument.Parse(walked.ReportJson());
        using JsonDocument u = JsonDocument.Parse(unwalked.ReportJson());
        Assert.True(w.RootElement.GetProperty("drawCallsPerFrame").GetDouble() >= 1, "the walk's commands are counted");
        Assert.Equal(0, u.RootElement.GetProperty("drawCallsPerFrame").GetDouble());
        foreach (JsonElement r in new[] { w.RootElement, u.RootElement })
        {
            // The times are compared with exactly zero, so even a tiny measured draw or show would
            // fail; the walk itself must not be booked as rendering.
            Assert.Equal(
                (12, 0, 0.0, 0.0, 0.0),
                (r.GetProperty("frames").GetInt32(), r.GetProperty("pictures").GetInt32(), r.GetProperty("renderMsPerFrame").GetDouble(),
                 r.GetProperty("presentMsPerFrame").GetDouble(), r.GetProperty("shownMsPerFrame").GetDouble()));
        }
    }

    [Fact]
    public void AClosedGateStepsNothingButCountsTowardsTheFramesAndOnlyUndrawnFramesRest()
    {
        var log = new List<string>();
        (HostRun run, Engine engine) = Pipeline(log);
        // The presenter deals these out in rotation, so the ten open turns give four Drawn, three
        // None and three Walked: six rests are expected.
        FramePicture[] pictures = [FramePicture.Drawn, FramePicture.None, FramePicture.Walked];
        var presenter = new ScriptedPresenter(pictures);
        var gate = new ScriptedGate(closedOn: [2, 5]);
        new FramePipeline(run, new HeadlessInput(RunRecording.None(new MemoryLog())), presenter, RunRecording.None(new MemoryLog()))
        {
            Gate = gate,
            Walker = new SceneWalker { Scenery = new StaticScenery() },
        }.Run();

        // Twelve turns of --frames 12: two closed, ten stepped, walked and drawn (or not) in turn.
        Assert.Equal((12, 10, 2), (gate.Turns, engine.FrameCount, run.IdleFrames));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => pictures[i % 3]), presenter.Shown);
        Assert.Equal(presenter.Shown.Count(p => p != FramePicture.Drawn), presenter.Rests);
    }

    /// <summary>
    /// Each row is: whether it is the first frame, the measured frame time, and the step expected
    /// from it. Zero and negative times fall back to the fixed step, since neither would move the
    /// game forward.
    /// </summary>
    public static TheoryData<bool, float, float> Steps => new()
    {
        // The first frame's time covers the window opening: a fixed step.
        { true, 0.5f, FramePipeline.FixedStep },
        { false, 0.02f, 0.02f },
        // A stalled window (dragged, a breakpoint) steps at most this, which a replay can hold.
        { false, 3f, WindowClock.MaxStep },
        { false, 0f, FramePipeline.FixedStep },
        { false, -0.01f, FramePipeline.FixedStep },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheWindowsStepIsItsFrameTimeClampedAndFixedAtFirst(bool first, float frameTime, float step)
    {
        Assert.Equal(step, WindowClock.StepFor(first, frameTime));
        // Problem gives null for a frame it accepts, so every step the clock yields here is also
        // valid as a recorded frame.
        Assert.Null(new HostFrame { Dt = WindowClock.StepFor(first, frameTime) }.Problem());
    }

    [Fact]
    public void ScreenshotsAreNumberedOnFromTheHighestInTheFolder()
    {
        string folder = Path.Combine(dir, "screenshots");
        Directory.CreateDirectory(folder);
        // Only 002 and 010 count. The others have no number, another prefix or another extension,
        // so neither 900 nor 500 may raise the next one.
        foreach (string name in new[] { "spree-002.png", "spree-010.png", "spree-x.png", "spree-.png", "other-900.png", "spree-500.txt" })
        {
            File.WriteAllText(Path.Combine(folder, name), "");
        }
        var shots = new NumberedScreenshots(folder, new MemoryLog());
        var saved = new List<string>();

        shots.SaveNext(p => { saved.Add(p); return true; });
        // The callbacks write no file, so 012 shows that the count is carried on in the object and
        // not read from the folder again.
        shots.SaveNext(p => { saved.Add(p); return true; });

        Assert.Equal(new[] { "spree-011.png", "spree-012.png" }, saved.Select(Path.GetFileName));
        // A folder that does not exist starts the numbering at 001.
        Assert.Equal("spree-001.png", Path.GetFileName(new NumberedScreenshots(Path.Combine(dir, "none"), new MemoryLog()).SaveNext(_ => true)));
    }

    // A run of a scene whose logger notes every frame's step, the first named button and the mouse,
    // and every pause the game is told of; --frames 12 unless told otherwise.
    private static (HostRun Run, Engine Engine) Pipeline(List<string> log, int? limit = 12, bool see = false)
    {
        var engine = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        engine.SceneBuilder = e =>
        {
            SceneObject o = e.CreateObject("Logger");
            o.AddComponent(new Logger { Log = log, Button = ButtonMap.Names[0] });
            if (see)
            {
                // See-through, so it is never left to the settled scenery's chunks.
                o.AddComponent(new MeshShape { Color = new Rgba(1f, 1f, 1f, 0.5f) });
            }
        };
        // The builder must be set before this call, which builds the scene from it.
        engine.LoadSceneNow();
        var game = new HostedGame { Install = static (_, _) => { }, IsRacing = static () => true };
        return (new HostRun(game, engine, new RunReport(), new RunLimits(limit, null, static () => false), Stopwatch.GetTimestamp()), engine);
    }

    /// <summary>
    /// Floats print in their shortest round-trip form, so equal lines mean equal steps and
    /// positions; the invariant culture keeps the text the same on any machine.
    /// </summary>
    private sealed class Logger : Component
    {
        public List<string> Log = new();
        public string Button = "";

        protected override void Update() => Log.Add(string.Create(
            CultureInfo.InvariantCulture, $"frame {Engine.FrameCount}: {Engine.DeltaTime} {Engine.Input.GetButton(Button)} {Engine.Input.MousePosition}"));

        /// <summary>
        /// The pause arrives between frames, so the count plus one names the frame about to run.
        /// </summary>
        protected override void OnApplicationPause(bool paused) => Log.Add($"paused {paused} before frame {Engine.FrameCount + 1}");
    }

    /// <summary>
    /// Steps grow from 0.013 on frame 1 to 0.046 on frame 12, so a dropped or swapped frame shows
    /// in the log.
    /// </summary>
    private sealed class ScriptedInput(RunRecording recording, string button) : IFrameInput
    {
        private int frame;

        public bool Begin(Engine engine, ref float dt)
        {
            frame++;
            dt = 0.01f + (frame * 0.003f);
            if (frame is 6 or 9)
            {
                // The live game and the recording are told separately. Without the event the
                // replay would have no pause to pass on, and the two logs would differ.
                engine.SendApplicationPause(frame == 6);
                recording.AddEvent(new HostEvent(frame == 6 ? HostEventKind.ApplicationPaused : HostEventKind.ApplicationResumed));
            }
            // The script never ends the run itself; the frame limit does.
            return true;
        }

        public void Feed(Engine engine, float dt)
        {
            engine.Input.SetButton(button, frame % 3 == 0);
            engine.Input.MousePosition = new Vector2(frame, 2 * frame);
            // Capture reads the engine's input, so it comes after the button and mouse are set;
            // any earlier and it would record the previous frame's state.
            recording.Capture(engine.Input, dt, clicked: false);
        }
    }

    private sealed class ScriptedGate(int[] closedOn) : IFrameGate
    {
        public int Turns { get; private set; }

        /// <summary>
        /// Turns is raised before the test, so turns count from 1 and closed ones are included.
        /// </summary>
        public bool Open(Engine engine) => !closedOn.Contains(++Turns);
    }

    private sealed class ScriptedPresenter(FramePicture[] pictures) : IFramePresenter
    {
        private int drawn;

        public List<FramePicture> Shown { get; } = new();

        public int Rests { get; private set; }

        public bool Closed => false;

        /// <summary>
        /// There is no window to measure, so the renderer's own target size stands for the picture.
        /// </summary>
        public (int Width, int Height) PictureSize() => (RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);

        /// <summary>
        /// The index moves on with each call and wraps, so the answer depends only on how many
        /// frames were drawn before. A turn with a closed gate must not reach this, or the rotation
        /// would slip.
        /// </summary>
        public FramePicture Draw(Engine engine, DrawList list, in ViewProjection view, bool racing) => pictures[drawn++ % pictures.Length];

        public void Show(Engine engine, bool racing, FramePicture picture, long figuresEnd) => Shown.Add(picture);

        public void Rest() => Rests++;
    }
}
