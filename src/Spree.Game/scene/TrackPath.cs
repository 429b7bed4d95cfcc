using System.Numerics;

namespace Spree.Game;

/// <summary>
/// The centre line of a level's track, from its segments: starts at the origin heading +z,
/// right turns turn toward +x. Sampled by distance from the start.
/// </summary>
public sealed class TrackPath
{
    private const float Step = 0.5f;
    private readonly List<Vector3> points = new();
    private readonly List<float> headings = new();
    private readonly List<float> segmentStarts = new();

    public TrackPath(IReadOnlyList<SegmentData> segments)
    {
        Segments = segments;
        Vector3 p = Vector3.Zero;
        float yaw = 0f;
        points.Add(p);
        headings.Add(yaw);
        float distance = 0f;
        foreach (SegmentData s in segments)
        {
            segmentStarts.Add(distance);
            int steps = Math.Max(1, (int)MathF.Ceiling(s.PathLength / Step));
            float ds = s.PathLength / steps;
            float turnPerStep = s.Kind switch
            {
                SegmentKind.Right => s.Angle / steps,
                SegmentKind.Left => -s.Angle / steps,
                _ => 0f,
            };
            for (int i = 0; i < steps; i++)
            {
                // Advance along the chord at the mid heading, so arcs close on the circle.
                float mid = (yaw + turnPerStep / 2f) * MathF.PI / 180f;
                p += new Vector3(MathF.Sin(mid), 0f, MathF.Cos(mid)) * ds;
                yaw += turnPerStep;
                points.Add(p);
                headings.Add(yaw);
            }
            distance += s.PathLength;
        }
        Length = distance;
    }

    public IReadOnlyList<SegmentData> Segments { get; }

    public float Length { get; }

    public float SegmentStart(int index) => segmentStarts[index];

    /// <summary>Point on the centre line and heading (degrees, 0 = +z) at distance <paramref name="d"/>.</summary>
    public (Vector3 Position, float Yaw) Sample(float d)
    {
        if (d <= 0f)
        {
            float y0 = headings[0] * MathF.PI / 180f;
            return (points[0] + new Vector3(MathF.Sin(y0), 0, MathF.Cos(y0)) * d, headings[0]);
        }
        if (d >= Length)
        {
            float yl = headings[^1] * MathF.PI / 180f;
            return (points[^1] + new Vector3(MathF.Sin(yl), 0, MathF.Cos(yl)) * (d - Length), headings[^1]);
        }
        // Points are evenly spaced within a segment, so find the segment first.
        int seg = 0;
        while (seg + 1 < segmentStarts.Count && segmentStarts[seg + 1] <= d)
        {
            seg++;
        }
        int first = 0;
        for (int i = 0; i < seg; i++)
        {
            first += Math.Max(1, (int)MathF.Ceiling(Segments[i].PathLength / Step));
        }
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments[seg].PathLength / Step));
        float local = (d - segmentStarts[seg]) / Segments[seg].PathLength * steps;
        int k = Math.Min((int)local, steps - 1);
        float f = local - k;
        Vector3 a = points[first + k];
        Vector3 b = points[first + k + 1];
        float ha = headings[first + k];
        float hb = headings[first + k + 1];
        return (Vector3.Lerp(a, b, f), ha + (hb - ha) * f);
    }

    /// <summary>World point at distance <paramref name="d"/> and lane offset <paramref name="lane"/> (+ right).</summary>
    public Vector3 At(float d, float lane, float height = 0f)
    {
        (Vector3 p, float yaw) = Sample(d);
        float r = yaw * MathF.PI / 180f;
        Vector3 right = new(MathF.Cos(r), 0f, -MathF.Sin(r));
        return p + right * lane + new Vector3(0, height, 0);
    }
}
