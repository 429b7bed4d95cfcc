using System.Numerics;

namespace Spree.Desktop.Preview;

/// <summary>
/// How the preview window shows its picture: a zoom (window pixels per picture pixel) and the
/// picture point at the window's top left. It starts fitted to the window; the wheel zooms about
/// the pointer, so the point under it stays put; a drag or the arrow keys move the picture.
/// </summary>
public sealed class PreviewView
{
    public const float MinZoom = 0.02f;
    public const float MaxZoom = 8f;

    /// <summary>Each notch of the wheel zooms by this much.</summary>
    public const float WheelStep = 1.2f;

    private readonly Vector2 picture;

    public PreviewView(Vector2 pictureSize, Vector2 windowSize)
    {
        picture = pictureSize;
        Fit(windowSize);
    }

    public float Zoom { get; private set; }

    /// <summary>The picture point shown at the window's top left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The whole picture in the window, centred.</summary>
    public void Fit(Vector2 window)
    {
        Zoom = Math.Clamp(MathF.Min(window.X / picture.X, window.Y / picture.Y), MinZoom, MaxZoom);
        Offset = ((picture * Zoom) - window) / 2f / Zoom;
    }

    /// <summary>The window point where a picture point is shown.</summary>
    public Vector2 ToWindow(Vector2 p) => (p - Offset) * Zoom;

    /// <summary>The picture point shown at a window point.</summary>
    public Vector2 ToPicture(Vector2 w) => (w / Zoom) + Offset;

    /// <summary>Zooms by <paramref name="notches"/> of the wheel about the window point <paramref name="at"/>.</summary>
    public void ZoomAt(Vector2 at, float notches)
    {
        Vector2 under = ToPicture(at);
        Zoom = Math.Clamp(Zoom * MathF.Pow(WheelStep, notches), MinZoom, MaxZoom);
        Offset = under - (at / Zoom);
    }

    /// <summary>Moves the picture with the pointer by <paramref name="windowDelta"/> window pixels.</summary>
    public void Drag(Vector2 windowDelta) => Offset -= windowDelta / Zoom;
}
