namespace Spree.Desktop.Input;

/// <summary>
/// What one button did since the last frame: how often it went down and up, and whether it is
/// held now. A press and release that both fell between two frames is one press, one release,
/// not held.
/// </summary>
public readonly record struct ButtonEdges(int Presses, int Releases, bool Held)
{
    /// <summary>From a source that only tells whether the button went down this frame and whether it is held.</summary>
    public static ButtonEdges Polled(bool pressed, bool released, bool held) => new(pressed ? 1 : 0, released ? 1 : 0, held);
}

/// <summary>
/// Turns a button's edges into the held state the game sees, one change a frame: a press and
/// release that came in one frame show as held for that frame and let go in the next, so every
/// tap, however short, is a press and then a release. A missing edge (a polled key tapped between
/// frames is seen pressed but never released) is filled in from the held state.
/// </summary>
public sealed class SpreadButton
{
    // Changes still to show; more than a tap's worth in one frame is not worth the lag.
    private const int MaxQueued = 3;

    private bool realHeld;
    private int queued;

    /// <summary>Whether the game sees the button held.</summary>
    public bool Shown { get; private set; }

    /// <summary>The game sees the button go down this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The game sees the button go up this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The button really went down since the last frame (however many times), whenever the game is shown it.</summary>
    public bool PressArrived { get; private set; }

    /// <summary>Takes this frame's edges and returns whether the game sees the button held.</summary>
    public bool Step(in ButtonEdges edges)
    {
        PressArrived = edges.Presses > 0 || (edges.Held && !realHeld);
        int changes = Math.Max(0, edges.Presses) + Math.Max(0, edges.Releases);
        // Changes alternate, so their count must take the last real state to the new one.
        if ((changes % 2 == 1) != (realHeld != edges.Held))
        {
            changes++;
        }
        realHeld = edges.Held;
        queued += changes;
        while (queued > MaxQueued)
        {
            queued -= 2;
        }
        Pressed = false;
        Released = false;
        if (queued > 0)
        {
            queued--;
            Shown = !Shown;
            Pressed = Shown;
            Released = !Shown;
        }
        return Shown;
    }
}
