using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The portrait picture inside a window of any shape: scaled to fit, centred, bars on the sides
/// or above and below. Also maps window points back to canvas reference pixels.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float TargetWidth, float TargetHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float targetWidth, float targetHeight)
    {
        float k = MathF.Min(windowWidth / targetWidth, windowHeight / targetHeight);
        if (!(k > 0f))
        {
            k = 1f;
        }
        return new Letterbox(k, (windowWidth - targetWidth * k) * 0.5f, (windowHeight - targetHeight * k) * 0.5f, targetWidth, targetHeight);
    }

    /// <summary>Where the picture lands in the window.</summary>
    public RectF Destination => new(OffsetX, OffsetY, TargetWidth * Scale, TargetHeight * Scale);

    /// <summary>A window point in the picture's own pixels.</summary>
    public Vector2 ToTarget(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A window point in canvas reference pixels (1080 × 1920, origin top left), as the input layer wants it.</summary>
    public Vector2 ToReference(Vector2 window)
    {
        Vector2 t = ToTarget(window);
        return new Vector2(t.X * Canvas.ReferenceWidth / TargetWidth, t.Y * Canvas.ReferenceHeight / TargetHeight);
    }
}
