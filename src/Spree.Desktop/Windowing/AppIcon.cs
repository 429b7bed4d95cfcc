using System.Numerics;

namespace Spree.Desktop.Windowing;

/// <summary>
/// The game's icon, painted in code so the window and the Linux desktop file show the same
/// picture: a gift box with a golden ribbon and bow on a blue rounded square. Pixels are RGBA,
/// rows from the top, edges smoothed over one pixel.
/// </summary>
public static class AppIcon
{
    /// <summary>The size of the PNG under packaging/ (the hicolor theme's 256 × 256).</summary>
    public const int PackagedSize = 256;

    /// <summary>The size handed to the window.</summary>
    public const int WindowSize = 64;

    private static readonly Vector4 SkyTop = Rgb(92, 168, 255);
    private static readonly Vector4 SkyBottom = Rgb(52, 104, 226);
    private static readonly Vector4 Shadow = new(0.05f, 0.1f, 0.3f, 0.35f);
    private static readonly Vector4 Body = Rgb(230, 50, 80);
    private static readonly Vector4 Lid = Rgb(250, 75, 105);
    private static readonly Vector4 Ribbon = Rgb(255, 210, 40);
    private static readonly Vector4 Knot = Rgb(235, 170, 20);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/>, 4 bytes a pixel.</summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                Vector4 c = Vector4.Zero;
                c = Over(c, Vector4.Lerp(SkyTop, SkyBottom, p.Y), Cover(RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.2f), px));
                c = Over(c, Shadow, Cover(RoundedBox(p, new Vector2(0.5f, 0.835f), new Vector2(0.3f, 0.035f), 0.035f), px));
                c = Over(c, Body, Cover(RoundedBox(p, new Vector2(0.5f, 0.64f), new Vector2(0.25f, 0.18f), 0.03f), px));
                c = Over(c, Lid, Cover(RoundedBox(p, new Vector2(0.5f, 0.44f), new Vector2(0.3f, 0.065f), 0.03f), px));
                c = Over(c, Ribbon, Cover(RoundedBox(p, new Vector2(0.5f, 0.6f), new Vector2(0.045f, 0.22f), 0f), px));
                c = Over(c, Ribbon, Cover(Circle(p, new Vector2(0.405f, 0.31f), 0.085f), px));
                c = Over(c, Ribbon, Cover(Circle(p, new Vector2(0.595f, 0.31f), 0.085f), px));
                c = Over(c, Knot, Cover(Circle(p, new Vector2(0.5f, 0.35f), 0.05f), px));
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(c.X);
                rgba[i + 1] = ToByte(c.Y);
                rgba[i + 2] = ToByte(c.Z);
                rgba[i + 3] = ToByte(c.W);
            }
        }
        return rgba;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    // Signed distances: negative inside.
    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    // Straight (not premultiplied) alpha, "source over".
    private static Vector4 Over(Vector4 under, Vector4 colour, float coverage)
    {
        float a = colour.W * coverage;
        if (a <= 0f)
        {
            return under;
        }
        float outA = a + under.W * (1f - a);
        Vector3 rgb = (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        return new Vector4(rgb, outA);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
