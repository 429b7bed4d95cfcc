using System.Numerics;
using Raylib_cs;
using Spree.Game;

namespace Spree.Desktop.Preview;

/// <summary>Draws on one column of a level's preview: track places to picture points, and the marks and bands a painter makes of them.</summary>
public sealed class PreviewPen
{
    private readonly TrackPath path;
    private readonly Func<Vector3, Vector2> toPicture;

    public PreviewPen(TrackPath path, float from, float to, float markRadius, Func<Vector3, Vector2> toPicture)
    {
        this.path = path;
        this.toPicture = toPicture;
        From = from;
        To = to;
        MarkRadius = markRadius;
    }

    /// <summary>The stretch of track, by distance, this column shows.</summary>
    public float From { get; }

    public float To { get; }

    /// <summary>The radius of an item's mark, in pixels.</summary>
    public float MarkRadius { get; }

    /// <summary>Where the track's point at distance <paramref name="d"/>, <paramref name="lane"/> across, lands in the picture.</summary>
    public Vector2 At(float d, float lane) => toPicture(path.At(d, lane));

    /// <summary>The half-width of the segment that holds distance <paramref name="d"/>.</summary>
    public float HalfWidthAt(float d) => LevelFile.SegmentAt(path.Segments, d).HalfWidth;

    /// <summary>
    /// A band along the road from <paramref name="from"/> to <paramref name="to"/> (cut to this
    /// column), across from the first lane <paramref name="across"/> gives at each distance to the second.
    /// </summary>
    public void Band(float from, float to, Color colour, Func<float, Vector2> across)
    {
        from = MathF.Max(from, From);
        to = MathF.Min(to, To);
        for (float d = from; d < to; d += 0.5f)
        {
            float e = MathF.Min(d + 0.5f, to);
            Vector2 lanes = across(d);
            Quad(At(d, lanes.X), At(d, lanes.Y), At(e, lanes.Y), At(e, lanes.X), colour);
        }
    }

    /// <summary>A filled four-sided shape, whichever way round its corners go.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        // raylib fills counter-clockwise triangles; draw both windings so either way shows.
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
        Raylib.DrawTriangle(a, c, d, colour);
        Raylib.DrawTriangle(a, d, c, colour);
    }
}
