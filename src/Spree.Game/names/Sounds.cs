namespace Spree.Game;

/// <summary>
/// The names of the game's sound clips: the scene gives them to its clips, the game plays
/// them by these names, and a host makes or loads one clip for each name in <see cref="All"/>.
/// </summary>
public static class Sounds
{
    public const string Button = "Button";
    public const string Fail = "Fail";
    public const string Complete = "Complete";
    public const string CoinCollect = "CoinCollect";
    public const string Obstacle = "Obstacle";
    public const string Cheer = "Cheer";

    /// <summary>The background music, played as a loop.</summary>
    public const string Music = "Music";

    public static readonly IReadOnlyList<string> All = [Button, CoinCollect, Obstacle, Fail, Complete, Cheer, Music];
}
