namespace Spree.Platform;

/// <summary>An image: a filled rounded panel, or a named sprite.</summary>
public sealed class Image : Component
{
    public Rgba Color = Rgba.White;
    public Sprite? Sprite;
    public float CornerRadius = 0.25f;

    /// <summary>Fill fraction 0..1 from the left, for bars.</summary>
    public float Fill = 1f;

    /// <summary>An image catches clicks, so controls drawn under it cannot be pressed through it.</summary>
    public bool BlocksClicks = true;
}
