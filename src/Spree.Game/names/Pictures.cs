using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The game's pictures for sprites, each with its number: the scene's images name them, and the
/// host keeps a painter for every one (<see cref="All"/>).
/// </summary>
public static class Pictures
{
    /// <summary>A country flag; the sprite's index picks which.</summary>
    public static readonly SpriteId Flag = new(1);

    public static readonly SpriteId Coin = new(2);

    public static readonly SpriteId Crown = new(3);

    public static readonly SpriteId Gift = new(4);

    /// <summary>Every picture of the game with its name.</summary>
    public static readonly IReadOnlyList<(string Name, SpriteId Id)> All = [("flag", Flag), ("coin", Coin), ("crown", Crown), ("gift", Gift)];
}
