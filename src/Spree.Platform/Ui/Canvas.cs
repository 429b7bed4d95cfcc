using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// The root of a user interface: a screen canvas at a reference resolution (scaled to the window),
/// or a world canvas that hangs at its node's place in the world (head banners).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public bool WorldSpace;

    /// <summary>World canvases: reference pixels per world unit.</summary>
    public float PixelsPerUnit = 100f;

    /// <summary>World canvases: size in reference pixels.</summary>
    public Vector2 WorldSize = new(300, 120);

    public int SortOrder;
}
