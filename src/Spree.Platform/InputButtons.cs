namespace Spree.Platform;

/// <summary>
/// The named buttons the engine's UI moves its focus and presses its controls by (<see cref="UiSystem"/>):
/// the host sets them in <see cref="InputState"/> from the keyboard and a gamepad. The game and the
/// host name their own buttons themselves.
/// </summary>
public static class InputButtons
{
    /// <summary>Enter, keypad Enter, Space (not while typing), gamepad A.</summary>
    public const string Submit = "Submit";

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
}
