using System.Diagnostics;
using Raylib_cs;
using Spree.Desktop.Frames;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>
/// The window as the frame pipeline's presenter: each frame's picture drawn, or kept undrawn when
/// the window shows it already or soon (<see cref="WindowRest"/>: a race and a replay every frame,
/// a paused or unfocused game a changed picture at once after input, else at most ten a second);
/// then shown, with the time it took and the time between shown pictures for the report, and the
/// last scene freed once the new one is drawn.
/// </summary>
public sealed class WindowPresenter : IFramePresenter
{
    private readonly RaylibRenderer renderer;
    private readonly WindowClock clock;
    private readonly FocusPause focus;
    private readonly DesktopInput input;
    private readonly RunReport report;
    private readonly bool replaying;
    private readonly WindowRest rest = new();
    private readonly DrawnPicture picture = new();
    private readonly SceneRelease release = new();
    // When the last picture was shown, if that frame stepped the game; 0 after one that did not.
    private long lastShown;

    public WindowPresenter(RaylibRenderer renderer, WindowClock clock, FocusPause focus, DesktopInput input, RunReport report, bool replaying)
    {
        this.renderer = renderer;
        this.clock = clock;
        this.focus = focus;
        this.input = input;
        this.report = report;
        this.replaying = replaying;
    }

    public bool Closed => Raylib.WindowShouldClose();

    public (int Width, int Height) PictureSize() => renderer.FitPicture();

    public FramePicture Draw(Engine engine, DrawList list, in ViewProjection view, bool racing)
    {
        report.WindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowRest.Pace pace = WindowRest.For(racing, engine.Paused, !focus.Paused, replaying);
        double now = clock.Now;
        bool draw;
        if (pace == WindowRest.Pace.EveryFrame)
        {
            // A race is drawn every frame, and nothing is kept for comparing.
            picture.Forget();
            draw = rest.ShouldDraw(pace, changed: true, input: true, now);
        }
        else
        {
            bool same = picture.Same(list, view, engine.Render, engine.Time, renderer.Scenery.Version, report.WindowSize.Width, report.WindowSize.Height);
            draw = rest.ShouldDraw(pace, !same, input.Stirred, now);
            if (draw)
            {
                picture.Keep(list, view, engine.Render, engine.Time, renderer.Scenery.Version, report.WindowSize.Width, report.WindowSize.Height);
            }
        }
        if (!draw)
        {
            // The window shows this picture already, or will soon: the game goes on, the drawing rests.
            renderer.Remember(engine, list, view);
            return FramePicture.None;
        }
        rest.Drew(now);
        renderer.Render(engine, list, view);
        return FramePicture.Drawn;
    }

    public void Show(Engine engine, bool racing, FramePicture picture, long figuresEnd)
    {
        if (picture != FramePicture.Drawn)
        {
            lastShown = 0;
            return;
        }
        release.AfterDrawn(engine.SceneLoads, report);
        renderer.Present();
        long shown = Stopwatch.GetTimestamp();
        report.AddPresent(racing, shown - figuresEnd);
        if (racing && lastShown != 0)
        {
            report.AddShown(shown - lastShown);
        }
        lastShown = shown;
    }

    public void Rest() => clock.Rest();

    /// <summary>A turn of the loop that stepped nothing; <paramref name="forget"/> draws the next frame whatever it shows.</summary>
    public void Idle(bool forget)
    {
        lastShown = 0;
        if (forget)
        {
            picture.Forget();
        }
    }
}
