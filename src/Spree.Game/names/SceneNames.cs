namespace Spree.Game;

/// <summary>
/// The tags and object names the game's code tells things apart by. The scene code names its
/// objects with them; renaming one here keeps the builders and the components in step.
/// </summary>
public static class SceneNames
{
    /// <summary>The tag of a runner's body, which the track's triggers react to.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The tag of the finale markers that end a race.</summary>
    public const string WinTag = "Win";

    /// <summary>The player's runner (the bot's runner has another name).</summary>
    public const string Player = "Player";

    /// <summary>A runner's body, the collider that buys at shops and crosses the path triggers.</summary>
    public const string PlayerBody = "PlayerBody";

    /// <summary>A runner's pickup sensor, the only thing that collects cash.</summary>
    public const string Girl = "Girl";

    // The kinds of path a runner is on. A path trigger's name holds one, and a runner's
    // CurrentPathType is one.
    public const string LeftPath = "Left";
    public const string RightPath = "Right";
    public const string StraightPath = "Straight";
}
