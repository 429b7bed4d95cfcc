using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// A short jolt of the picture on top of whatever the cameras chose: a shake of the view,
/// decaying over its duration, and a flash of colour over the whole screen. The game starts
/// them; the renderer adds them to the final camera pose and draws the flash over the scene.
/// Deterministic: the shake is a sum of sines of the time since it began.
/// </summary>
public sealed class ScreenKick
{
    private double shakeStart = double.NegativeInfinity;
    private float shakeSeconds;
    private float shakeAmplitude;
    private double flashStart = double.NegativeInfinity;
    private float flashSeconds;

    /// <summary>The colour of the latest flash; its alpha is the flash's strength at its start.</summary>
    public Rgba FlashColor { get; private set; } = Rgba.White;

    /// <summary>Starts a shake of <paramref name="amplitude"/> world units that dies away over <paramref name="seconds"/>.</summary>
    public void Shake(double now, float amplitude, float seconds)
    {
        shakeStart = now;
        shakeAmplitude = amplitude;
        shakeSeconds = seconds;
    }

    /// <summary>Starts a flash of <paramref name="color"/> that fades out over <paramref name="seconds"/>.</summary>
    public void Flash(double now, Rgba color, float seconds)
    {
        flashStart = now;
        FlashColor = color;
        flashSeconds = seconds;
    }

    /// <summary>Stops both at once (a new race starts calm).</summary>
    public void Clear()
    {
        shakeStart = double.NegativeInfinity;
        flashStart = double.NegativeInfinity;
    }

    /// <summary>The shake's offset along the camera's right (x) and up (y) axes at time <paramref name="now"/>.</summary>
    public Vector2 ShakeOffset(double now)
    {
        float t = (float)(now - shakeStart);
        if (t < 0f || t >= shakeSeconds || shakeSeconds <= 0f)
        {
            return Vector2.Zero;
        }
        float left = 1f - t / shakeSeconds;
        float a = shakeAmplitude * left * left;
        return new Vector2(
            a * (MathF.Sin(t * 71f) * 0.7f + MathF.Sin(t * 113f + 1.3f) * 0.3f),
            a * (MathF.Sin(t * 89f + 0.6f) * 0.7f + MathF.Sin(t * 131f + 2.1f) * 0.3f));
    }

    /// <summary>The flash's opacity at time <paramref name="now"/>, 0 when none is showing.</summary>
    public float FlashAlpha(double now)
    {
        float t = (float)(now - flashStart);
        if (t < 0f || t >= flashSeconds || flashSeconds <= 0f)
        {
            return 0f;
        }
        float left = 1f - t / flashSeconds;
        return FlashColor.A * left * left;
    }
}
