namespace Spree.Game;

/// <summary>The game's own named buttons, beside the UI's (<see cref="Spree.Platform.InputButtons"/>): the host sets them from its keys and pads.</summary>
public static class GameButtons
{
    /// <summary>Back: closes a panel, pauses a race, or asks to quit (Esc, gamepad Start or B).</summary>
    public const string Cancel = "Cancel";

    public static readonly IReadOnlyList<string> All = [Cancel];
}
