namespace Spree.Desktop.Windowing;

/// <summary>
/// Which frames the window draws. A race (and a replay) is drawn every frame. Over a paused race,
/// and on any screen while the window has no focus, a frame whose picture changed is drawn at once
/// when input came in with it, else at most ten times a second. On the other screens a changed
/// picture is drawn every frame. The same picture is drawn again only once a second (a window
/// passing over may have wiped it), and a change of pace draws once. The frames not drawn still
/// step the game: the host waits out the frame's time and polls the input itself, so a click or a
/// key is heard within a frame and the sound goes on as ever.
/// </summary>
public sealed class WindowRest
{
    /// <summary>The least time between two pictures of a paused or unfocused game, unless input came in.</summary>
    public const double CappedSeconds = 0.1;

    /// <summary>A picture that stays the same is drawn again after this long.</summary>
    public const double RefreshSeconds = 1.0;

    public enum Pace
    {
        /// <summary>Every frame is drawn.</summary>
        EveryFrame,

        /// <summary>A frame is drawn when its picture changed.</summary>
        OnChange,

        /// <summary>A changed picture is drawn at once after input, else at most every <see cref="CappedSeconds"/>.</summary>
        Capped,
    }

    private double lastDrawn = double.NegativeInfinity;
    private Pace lastPace = Pace.EveryFrame;

    /// <summary>The pace for a frame of the game in this state.</summary>
    public static Pace For(bool racing, bool paused, bool focused, bool replaying) =>
        replaying || racing ? Pace.EveryFrame : paused || !focused ? Pace.Capped : Pace.OnChange;

    /// <summary>Whether the frame at <paramref name="now"/> seconds is drawn; call <see cref="Drew"/> when it is.</summary>
    public bool ShouldDraw(Pace pace, bool changed, bool input, double now)
    {
        bool newPace = pace != lastPace;
        lastPace = pace;
        if (pace == Pace.EveryFrame || newPace)
        {
            return true;
        }
        double since = now - lastDrawn;
        if (since >= RefreshSeconds)
        {
            return true;
        }
        if (!changed)
        {
            return false;
        }
        return pace == Pace.OnChange || input || since >= CappedSeconds;
    }

    /// <summary>The frame at <paramref name="now"/> seconds was drawn.</summary>
    public void Drew(double now) => lastDrawn = now;
}
