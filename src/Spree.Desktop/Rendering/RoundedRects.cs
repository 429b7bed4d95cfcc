using Raylib_cs;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Rounded rectangles with as many segments a corner as its size on screen needs: a price tag's
/// 4-pixel corner is smooth with two, where ten would be forty small quads to draw for nothing.
/// </summary>
public static class RoundedRects
{
    /// <summary>
    /// Segments for a quarter circle of <paramref name="radius"/> pixels, at most
    /// <paramref name="most"/>: two segments keep a corner of 4 px within a third of a pixel of its
    /// circle, and a segment for every 2 px keeps any corner closer than that.
    /// </summary>
    public static int Segments(float radius, int most) => Math.Clamp((int)MathF.Ceiling(radius * 0.5f), Math.Min(2, most), most);

    // raylib's corner radius: the roundness times half the shorter side.
    private static float Radius(Rectangle r, float roundness) => MathF.Min(roundness, 1f) * MathF.Min(r.Width, r.Height) * 0.5f;

    public static void Fill(Rectangle r, float roundness, int most, Color color) =>
        Raylib.DrawRectangleRounded(r, roundness, Segments(Radius(r, roundness), most), color);

    public static void Lines(Rectangle r, float roundness, int most, float thick, Color color) =>
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, Segments(Radius(r, roundness) + thick, most), thick, color);
}
