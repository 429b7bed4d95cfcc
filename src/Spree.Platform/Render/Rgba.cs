/*
 * An immutable colour value: the methods that change alpha or brightness return a new one.
 */
namespace Spree.Platform;

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);

    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Clamps the colour channels and keeps alpha: R 0.8 scaled by 1.5 gives 1.
    /// </summary>
    public Rgba Scaled(float k) => new(MathX.Clamp01(R * k), MathX.Clamp01(G * k), MathX.Clamp01(B * k), A);
}
