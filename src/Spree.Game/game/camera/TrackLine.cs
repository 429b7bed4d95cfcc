using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The track's centre line as the runners' waypoints draw it, measured by distance along it on
/// the ground plane. Before its first point and past its last it runs on straight.
/// </summary>
public sealed class TrackLine
{
    private readonly Vector3[] points;
    private readonly float[] starts;
    private readonly float[] yaws;

    /// <param name="points">The line's points in running order; points that do not move on are dropped.</param>
    public TrackLine(IReadOnlyList<Vector3> points)
    {
        var kept = new List<Vector3>(points.Count);
        foreach (Vector3 p in points)
        {
            if (kept.Count == 0 || Flat(p - kept[^1]).LengthSquared() > 1e-6f)
            {
                kept.Add(p);
            }
        }
        if (kept.Count == 1)
        {
            kept.Add(kept[0] + Vector3.UnitZ);
        }
        if (kept.Count == 0)
        {
            kept.Add(Vector3.Zero);
            kept.Add(Vector3.UnitZ);
        }
        this.points = kept.ToArray();
        starts = new float[this.points.Length];
        yaws = new float[this.points.Length - 1];
        for (int i = 0; i < yaws.Length; i++)
        {
            Vector3 d = Flat(this.points[i + 1] - this.points[i]);
            starts[i + 1] = starts[i] + d.Length();
            yaws[i] = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        }
        Length = starts[^1];
    }

    public float Length { get; }

    /// <summary>
    /// Distance along the line of the point nearest to <paramref name="p"/>, searched around the
    /// piece <paramref name="hint"/> (a runner moves on a little each frame); the hint follows.
    /// </summary>
    public float Project(Vector3 p, ref int hint)
    {
        int first = Math.Max(0, hint - 2);
        int last = Math.Min(yaws.Length - 1, hint + 4);
        float best = float.MaxValue;
        float at = 0f;
        for (int i = first; i <= last; i++)
        {
            Vector3 a = Flat(points[i]);
            Vector3 d = Flat(points[i + 1]) - a;
            float len = starts[i + 1] - starts[i];
            float u = Vector3.Dot(Flat(p) - a, d) / (len * len);
            // The first and last pieces go on for ever, so a runner before the start or past the end still has a place.
            if (i > 0)
            {
                u = MathF.Max(u, 0f);
            }
            if (i < yaws.Length - 1)
            {
                u = MathF.Min(u, 1f);
            }
            float gap = (a + d * u - Flat(p)).LengthSquared();
            if (gap < best)
            {
                best = gap;
                at = starts[i] + u * len;
                hint = i;
            }
        }
        return at;
    }

    /// <summary>The point at distance <paramref name="s"/> along the line.</summary>
    public Vector3 PointAt(float s)
    {
        int i = PieceAt(s);
        float len = starts[i + 1] - starts[i];
        return Vector3.Lerp(points[i], points[i + 1], (s - starts[i]) / len);
    }

    /// <summary>
    /// The line's heading at distance <paramref name="s"/>, degrees (0 along +z, 90 along +x),
    /// eased from one piece's heading to the next between their middles so that it has no steps.
    /// </summary>
    public float HeadingAt(float s)
    {
        int i = PieceAt(s);
        float mid = (starts[i] + starts[i + 1]) * 0.5f;
        int j = s < mid ? i - 1 : i + 1;
        if (j < 0 || j >= yaws.Length)
        {
            return yaws[i];
        }
        float otherMid = (starts[j] + starts[j + 1]) * 0.5f;
        float t = (s - mid) / (otherMid - mid);
        return yaws[i] + DeltaAngle(yaws[i], yaws[j]) * t;
    }

    /// <summary>The most the heading turns away from its value at <paramref name="from"/> before <paramref name="to"/>, degrees.</summary>
    public float TurnWithin(float from, float to)
    {
        float start = HeadingAt(from);
        float most = MathF.Abs(DeltaAngle(start, HeadingAt(to)));
        for (int i = PieceAt(from) + 1; i < yaws.Length && starts[i] < to; i++)
        {
            most = MathF.Max(most, MathF.Abs(DeltaAngle(start, yaws[i])));
        }
        return most;
    }

    /// <summary>The signed shortest turn from heading <paramref name="a"/> to heading <paramref name="b"/>, degrees.</summary>
    public static float DeltaAngle(float a, float b) => ((b - a) % 360f + 540f) % 360f - 180f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private int PieceAt(float s)
    {
        int lo = 0;
        int hi = yaws.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (starts[mid] <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }
}
