namespace Spree.Desktop.Windowing;

/// <summary>
/// The application's pause as the window decides it: paused while the window has no focus or
/// is minimised, running again when it has both back. While merely unfocused the host keeps
/// stepping frames (the game stops its own clock and keeps its screens answering), drawing few of
/// them (<see cref="WindowRest"/>); only a minimised window, which nobody sees, stands still and
/// draws nothing.
/// </summary>
public sealed class FocusPause
{
    /// <summary>Whether the game was last told it is paused.</summary>
    public bool Paused { get; private set; }

    /// <summary>Takes this frame's window state; true or false when the game must be told of a change, else null.</summary>
    public bool? Update(bool focused, bool minimized)
    {
        bool paused = !focused || minimized;
        if (paused == Paused)
        {
            return null;
        }
        Paused = paused;
        return paused;
    }

    /// <summary>Whether the host steps the engine this frame.</summary>
    public static bool Steps(bool minimized) => !minimized;
}
