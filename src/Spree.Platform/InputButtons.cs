namespace Spree.Platform;

/// <summary>
/// The named buttons the host sets in <see cref="InputState"/> from the keyboard and a gamepad,
/// for the game to read with <see cref="InputState.GetButtonDown"/> and friends.
/// </summary>
public static class InputButtons
{
    /// <summary>Enter, keypad Enter, Space (not while typing), gamepad A.</summary>
    public const string Submit = "Submit";

    /// <summary>Esc, gamepad Start or B.</summary>
    public const string Cancel = "Cancel";

    /// <summary>Tab.</summary>
    public const string Next = "Next";

    /// <summary>Shift+Tab.</summary>
    public const string Previous = "Previous";

    /// <summary>Arrow up, d-pad up.</summary>
    public const string Up = "Up";

    /// <summary>Arrow down, d-pad down.</summary>
    public const string Down = "Down";

    /// <summary>Arrow left, d-pad left.</summary>
    public const string Left = "Left";

    /// <summary>Arrow right, d-pad right.</summary>
    public const string Right = "Right";

    /// <summary>F11, Alt+Enter; the desktop host toggles fullscreen on it itself.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>F12; the desktop host saves a picture of the game into its data folder.</summary>
    public const string Screenshot = "Screenshot";

    /// <summary>F5; the desktop host reads the level files again and restarts the race.</summary>
    public const string Reload = "Reload";
}
