namespace Spree.Desktop.Input;

/// <summary>The desktop host's own named buttons, which it sets from its keys and reads itself.</summary>
public static class HostButtons
{
    /// <summary>F11, Alt+Enter: fullscreen on and off.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>F12: a picture of the game into the data folder.</summary>
    public const string Screenshot = "Screenshot";

    /// <summary>F5: the level files read again and the race restarted.</summary>
    public const string Reload = "Reload";

    public static readonly IReadOnlyList<string> All = [Fullscreen, Screenshot, Reload];
}
