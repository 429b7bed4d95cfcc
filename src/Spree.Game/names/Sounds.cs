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

    /// <summary>A tile of the outfit shop chosen.</summary>
    public const string Tile = "Tile";

    /// <summary>A box placed under the runner on the stair, one step higher each.</summary>
    public const string StairTick = "StairTick";

    /// <summary>A win marker passed by the stair, one step higher each.</summary>
    public const string MarkerTick = "MarkerTick";

    /// <summary>The crowd swelling under the fanfare of every win.</summary>
    public const string CrowdSwell = "CrowdSwell";

    /// <summary>A short shout of the crowd as the staircase finale climbs.</summary>
    public const string StakeCheer = "StakeCheer";

    /// <summary>A sting as the completion screen appears.</summary>
    public const string WinSting = "WinSting";

    /// <summary>A sting as the game-over screen appears.</summary>
    public const string LoseSting = "LoseSting";

    /// <summary>The background music, played as a loop: the menus' piece, the scene's own.</summary>
    public const string Music = "Music";

    /// <summary>The music while racing.</summary>
    public const string MusicRace = "MusicRace";

    /// <summary>The music of the finale and the results.</summary>
    public const string MusicFinale = "MusicFinale";

    public static readonly IReadOnlyList<string> All = [Button, CoinCollect, Obstacle, Fail, Complete, Cheer, Tile, StairTick, MarkerTick, CrowdSwell, StakeCheer, WinSting, LoseSting, Music, MusicRace, MusicFinale];
}
