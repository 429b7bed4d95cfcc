using Raylib_cs;
using Spree.Desktop.Frames;
using Spree.Desktop.Input;
using Spree.Desktop.Levels;
using Spree.Desktop.Replay;
using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>
/// What the window decides before a frame: the focus lost or the window minimised is told to the
/// game as the application's pause (and recorded); the window's place is followed; a level folder's
/// problems are shown instead of the game; a minimised window steps nothing and rests. A replay
/// plays the recorded window's pauses, not this one's.
/// </summary>
public sealed class WindowGate : IFrameGate
{
    private readonly DesktopWindow window;
    private readonly FocusPause focus;
    private readonly bool replaying;
    private readonly LevelFolderGate? levels;
    private readonly XInputClicks? clicks;
    private readonly WindowPresenter presenter;
    private readonly WindowClock clock;
    private readonly RunRecording recording;
    private readonly ILog log;

    public WindowGate(DesktopWindow window, FocusPause focus, bool replaying, LevelFolderGate? levels, XInputClicks? clicks, WindowPresenter presenter, WindowClock clock, RunRecording recording, ILog log)
    {
        this.window = window;
        this.focus = focus;
        this.replaying = replaying;
        this.levels = levels;
        this.clicks = clicks;
        this.presenter = presenter;
        this.clock = clock;
        this.recording = recording;
        this.log = log;
    }

    public bool Open(Engine engine)
    {
        bool minimized = !replaying && Raylib.IsWindowMinimized();
        if (!replaying && focus.Update(Raylib.IsWindowFocused(), minimized) is { } paused)
        {
            log.Log(paused ? "spree: the window lost the focus; the game is told it is paused" : "spree: the window has the focus again");
            engine.SendApplicationPause(paused);
            recording.AddEvent(new HostEvent(paused ? HostEventKind.ApplicationPaused : HostEventKind.ApplicationResumed));
        }
        window.Track();
        if (levels is not null && !levels.Open(engine))
        {
            presenter.Idle(forget: false);
            return false;
        }
        if (!FocusPause.Steps(minimized))
        {
            // Keep the window answering while nothing moves; clicks meant for others are dropped.
            clicks?.Drain(focused: false, default);
            presenter.Idle(forget: true);
            clock.Rest();
            return false;
        }
        return true;
    }
}
