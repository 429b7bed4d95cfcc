using System.Numerics;

namespace Spree.Platform;

/// <summary>An axis-aligned rectangle in canvas reference pixels, origin bottom left, y up.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    public Vector2 Center => new(X + W / 2, Y + H / 2);
}
