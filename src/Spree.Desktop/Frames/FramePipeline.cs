using System.Diagnostics;
using Spree.Desktop.Rendering;
using Spree.Desktop.Replay;
using Spree.Platform;

namespace Spree.Desktop.Frames;

/// <summary>
/// The host's one frame loop, for every kind of run: the input source, the game's step, the scene
/// walk, the drawing and the showing, each a stage chosen once when the run is put together
/// (headless or windowed, live or replayed). A frame: the clock ticks; the gate may keep the game
/// from stepping (the window minimised, a level folder's problems shown); the input source gives the
/// time step (a replay's own) and writes the input after the game's frame hook; the engine steps;
/// the sound follows; the scene is walked (when anything wants it) and handed to the presenter, which
/// draws it or rests; the report takes the frame's figures; the picture is shown; a recording keeps
/// what the player asked to save; a frame that showed nothing waits out its time.
/// </summary>
public sealed class FramePipeline
{
    /// <summary>A headless frame's step, and the window's first (which would cover the window opening).</summary>
    public const float FixedStep = 1f / 60f;

    private readonly HostRun run;
    private readonly IFrameInput input;
    private readonly IFramePresenter presenter;
    private readonly RunRecording recording;

    public FramePipeline(HostRun run, IFrameInput input, IFramePresenter presenter, RunRecording recording)
    {
        this.run = run;
        this.input = input;
        this.presenter = presenter;
        this.recording = recording;
    }

    public IFrameClock Clock { get; init; } = new FixedClock();

    /// <summary>Asked before each frame whether the game steps; none lets every frame through.</summary>
    public IFrameGate? Gate { get; init; }

    /// <summary>Walks the scene into draw commands; none (a headless run without --report) walks nothing.</summary>
    public SceneWalker? Walker { get; init; }

    public FrameSound? Sound { get; init; }

    /// <summary>Runs frames until the run's limits, the window or the input end it.</summary>
    public void Run()
    {
        Engine engine = run.Engine;
        RunReport report = run.Report;
        HostedGame game = run.Game;
        while (!run.ShouldStop() && !presenter.Closed)
        {
            Clock.Tick();
            if (Gate is not null && !Gate.Open(engine))
            {
                run.Idle();
                continue;
            }
            float dt = Clock.Step();
            if (!input.Begin(engine, ref dt))
            {
                break;
            }

            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            bool racingBefore = game.IsRacing();
            game.BeforeFrame(engine);
            input.Feed(engine, dt);
            long s0 = Stopwatch.GetTimestamp();
            engine.Step(dt);
            long s1 = Stopwatch.GetTimestamp();
            Sound?.AfterStep();
            DrawList? list = null;
            var picture = FramePicture.None;
            long w0 = s1;
            long w1 = s1;
            bool racingNow;
            if (Walker is not null)
            {
                (int width, int height) = presenter.PictureSize();
                w0 = Stopwatch.GetTimestamp();
                list = Walker.Build(engine, width, height);
                w1 = Stopwatch.GetTimestamp();
                racingNow = game.IsRacing();
                picture = presenter.Draw(engine, list, Walker.View, racingNow);
            }
            else
            {
                racingNow = game.IsRacing();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            long t1 = Stopwatch.GetTimestamp();
            bool racing = racingBefore && racingNow;
            // The frame's cost ends with its picture drawn, before it is shown: showing waits for the frame rate.
            report.AddFrame(dt, racing, t1 - t0, allocated, new FrameParts(s1 - s0, w1 - w0, picture == FramePicture.Drawn ? t1 - w1 : 0));
            if (picture != FramePicture.None)
            {
                // Counted outside the frame's time.
                report.AddDrawn(list!.Count, RaylibRenderer.ShapesInView(list, Walker!.Scenery, Walker.View, engine.Render));
            }
            presenter.Show(engine, racing, picture, t1);
            Sound?.AfterFrame(dt);
            recording.AfterFrame(run);
            if (picture != FramePicture.Drawn)
            {
                presenter.Rest();
            }
        }
    }
}
