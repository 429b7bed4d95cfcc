namespace Spree.Platform;

/// <summary>
/// Which picture a sprite shows: a number the game gives each picture it has (its own table of
/// them), drawn by the painter the host keeps for that number. The default is no picture, a
/// tinted panel.
/// </summary>
public readonly record struct SpriteId(byte Value)
{
    /// <summary>No picture: a tinted panel.</summary>
    public static SpriteId None => default;
}
