namespace Spree.Platform;

/// <summary>The pictures the renderer draws for a sprite.</summary>
public enum SpriteKind : byte
{
    /// <summary>No picture: a tinted panel.</summary>
    Plain,

    /// <summary>A country flag; the sprite's index picks which.</summary>
    Flag,
    Coin,
    Crown,
    Gift,
}

/// <summary>A sprite: the picture it shows is its kind (and index), never its name, which only labels it.</summary>
public sealed class Sprite
{
    public Sprite(string name, Rgba tint, SpriteKind kind = SpriteKind.Plain, int index = 0)
    {
        Name = name;
        Tint = tint;
        Kind = kind;
        Index = index;
    }

    public string Name { get; }

    public Rgba Tint { get; }

    public SpriteKind Kind { get; }

    /// <summary>Which one of its kind, such as the flag's design.</summary>
    public int Index { get; }
}
