namespace Spree.Platform;

/// <summary>A sprite: the picture it shows is its kind (and index), never its name, which only labels it.</summary>
public sealed class Sprite
{
    public Sprite(string name, Rgba tint, SpriteId kind = default, int index = 0)
    {
        Name = name;
        Tint = tint;
        Kind = kind;
        Index = index;
    }

    public string Name { get; }

    public Rgba Tint { get; }

    /// <summary>The picture, one of the game's; none for a tinted panel.</summary>
    public SpriteId Kind { get; }

    /// <summary>Which one of its kind, such as one of a set of designs.</summary>
    public int Index { get; }
}
