using System.Diagnostics;
using Raylib_cs;
using Spree.Desktop.Frames;
using Spree.Desktop.Services;
using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>
/// The window's frame time: from one frame's start to the next, clamped to <see cref="MaxStep"/>
/// (the first frame, which would cover the window opening, is a fixed step). It keeps raylib's
/// frame-rate cap on the game's wish (unless --fps set it), and waits out a frame that drew nothing.
/// </summary>
public sealed class WindowClock : IFrameClock
{
    /// <summary>The longest frame the window steps (a slower frame is clamped to it), and so the longest a replay holds.</summary>
    public const float MaxStep = 0.1f;

    private readonly HostRun run;
    private readonly DesktopApplicationInfo app;
    private readonly int? fixedFps;
    private readonly ILog log;
    private int fps;
    private long lastStart = Stopwatch.GetTimestamp();
    private long frameStart;
    private float frameTime;
    private bool first = true;

    /// <param name="run">The run whose start-up the first frame ends.</param>
    /// <param name="app">The game's wished frame rate.</param>
    /// <param name="fps">The cap raylib was given at the window's opening (the game's frame rate).</param>
    /// <param name="fixedFps">--fps: a cap the game's wish does not change.</param>
    /// <param name="log">Told when the window runs.</param>
    public WindowClock(HostRun run, DesktopApplicationInfo app, int fps, int? fixedFps, ILog log)
    {
        this.run = run;
        this.app = app;
        this.fps = fps;
        this.fixedFps = fixedFps;
        this.log = log;
    }

    /// <summary>Seconds from the host's start to this frame's start.</summary>
    public double Now => Stopwatch.GetElapsedTime(run.Started, frameStart).TotalSeconds;

    public void Tick()
    {
        frameStart = Stopwatch.GetTimestamp();
        frameTime = (float)Stopwatch.GetElapsedTime(lastStart, frameStart).TotalSeconds;
        lastStart = frameStart;
        if (fixedFps is null && app.TargetFrameRate != fps)
        {
            fps = app.TargetFrameRate;
            Raylib.SetTargetFPS(FrameRateCap(fps));
        }
    }

    public float Step()
    {
        float dt = StepFor(first, frameTime);
        if (first)
        {
            log.Log("spree: the window runs");
            run.Report.StartupMs = RunReport.TicksToMs(Stopwatch.GetTimestamp() - run.Started);
        }
        first = false;
        return dt;
    }

    /// <summary>A frame's step from its measured time: fixed for the first frame and for a time of nothing, else at most <see cref="MaxStep"/>.</summary>
    public static float StepFor(bool first, float frameTime)
    {
        float dt = first ? FramePipeline.FixedStep : Math.Clamp(frameTime, 0f, MaxStep);
        return dt > 0f ? dt : FramePipeline.FixedStep;
    }

    /// <summary>
    /// Ends a frame that drew nothing as showing a picture would: waits out the frame's time (a
    /// frame rate above 60, or none, rests at 60), then reads the window's events, which raylib
    /// does only when a picture is shown.
    /// </summary>
    public void Rest()
    {
        int cap = fixedFps ?? FrameRateCap(fps);
        double seconds = 1.0 / (cap is > 0 and < 60 ? cap : 60);
        TimeSpan left = TimeSpan.FromSeconds(seconds) - Stopwatch.GetElapsedTime(frameStart);
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
        Raylib.PollInputEvents();
    }

    // "As fast as the platform likes" (zero or less) would spin the CPU on a desktop: 60 it is.
    // Only --fps 0 runs uncapped (no vsync is asked for, so nothing else holds the loop back).
    public static int FrameRateCap(int requested) => requested > 0 ? requested : 60;
}
