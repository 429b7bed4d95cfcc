namespace Spree.Game;

/// <summary>
/// Finds where a track's road crosses, lies over or comes too close to itself. The centre line is
/// cut into pieces at most <see cref="Step"/> long, each with its segment's half-width. Two places
/// on the road clash when they belong to segments that are not neighbours, the road between them
/// went further away than they are from each other (it turned back: a road merely running on from
/// itself only moves away), and their edges are closer than <see cref="LevelLimits.RoadClearance"/>.
/// A runner on a stretch that clashes with another could run into its path triggers and be sent
/// the wrong way, or reach the win line from the start.
/// </summary>
public static class TrackOverlap
{
    public const double Step = 0.5;

    /// <summary>Each pair of segments whose roads clash (First before Second), with the least gap between their edges (negative: the roads overlap).</summary>
    public static List<(int First, int Second, double Gap)> Clashes(IReadOnlyList<SegmentData> segments)
    {
        var xs = new List<double>();
        var zs = new List<double>();
        var half = new List<double>();
        var seg = new List<int>();
        Sample(segments, xs, zs, half, seg);
        double widest = 0;
        foreach (SegmentData s in segments)
        {
            widest = Math.Max(widest, s.HalfWidth);
        }
        var found = new Dictionary<(int, int), double>();
        int n = xs.Count;
        // Forward from every place, then backward: the road may turn back as seen from either end.
        for (int dir = 1; dir >= -1; dir -= 2)
        {
            for (int i = 0; i < n; i++)
            {
                Walk(i, dir, xs, zs, half, seg, widest, found);
            }
        }
        var list = new List<(int, int, double)>(found.Count);
        foreach (KeyValuePair<(int, int), double> kv in found)
        {
            list.Add((kv.Key.Item1, kv.Key.Item2, kv.Value));
        }
        list.Sort((a, b) => a.Item2 != b.Item2 ? a.Item2.CompareTo(b.Item2) : a.Item1.CompareTo(b.Item1));
        return list;
    }

    private static void Walk(int i, int dir, List<double> xs, List<double> zs, List<double> half, List<int> seg, double widest, Dictionary<(int, int), double> found)
    {
        double clearance = (double)LevelLimits.RoadClearance;
        double reach = half[i] + widest + clearance;
        double farthest = 0;
        int n = xs.Count;
        // Pieces from place j to j + dir.
        int j = i + dir;
        while (j >= 0 && j < n && j + dir >= 0 && j + dir < n)
        {
            double d = PieceDistance(xs[i], zs[i], xs[j], zs[j], xs[j + dir], zs[j + dir]);
            int other = dir > 0 ? seg[j] : seg[j + dir];
            if (d < reach && Math.Abs(other - seg[i]) >= 2 && farthest > d + 1e-3)
            {
                double gap = d - half[i] - half[dir > 0 ? j : j + dir];
                // A millionth of a millionth for the sines and cosines: a gap of exactly the clearance passes.
                if (gap < clearance - 1e-9)
                {
                    (int, int) key = seg[i] < other ? (seg[i], other) : (other, seg[i]);
                    found[key] = found.TryGetValue(key, out double g) ? Math.Min(g, gap) : gap;
                }
            }
            farthest = Math.Max(farthest, d);
            // Far away, no piece can come within reach sooner than this many pieces on: each is at most a step long.
            int skip = d > reach + Step ? (int)((d - reach) / Step) : 1;
            j += dir * Math.Max(1, skip);
        }
    }

    /// <summary>The distance from a point to the piece from a to b.</summary>
    private static double PieceDistance(double px, double pz, double ax, double az, double bx, double bz)
    {
        double vx = bx - ax;
        double vz = bz - az;
        double len2 = (vx * vx) + (vz * vz);
        double t = len2 > 0 ? Math.Clamp((((px - ax) * vx) + ((pz - az) * vz)) / len2, 0, 1) : 0;
        double dx = px - (ax + (t * vx));
        double dz = pz - (az + (t * vz));
        return Math.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Places along the centre line, at most a step apart, from the start to the end; each with its segment and half-width.</summary>
    private static void Sample(IReadOnlyList<SegmentData> segments, List<double> xs, List<double> zs, List<double> half, List<int> seg)
    {
        double x = 0;
        double z = 0;
        double yaw = 0;
        for (int s = 0; s < segments.Count; s++)
        {
            SegmentData d = segments[s];
            double length = d.Kind == SegmentKind.Straight ? d.Length : d.Radius * d.Angle * Math.PI / 180.0;
            int pieces = Math.Max(1, (int)Math.Ceiling(length / Step));
            double sign = d.Kind == SegmentKind.Right ? 1 : -1;
            // A turn's centre lies to its side, at its radius.
            double r = yaw * Math.PI / 180.0;
            double cx = x + (sign * d.Radius * Math.Cos(r));
            double cz = z - (sign * d.Radius * Math.Sin(r));
            for (int k = 0; k < pieces; k++)
            {
                double f = (double)k / pieces;
                if (d.Kind == SegmentKind.Straight)
                {
                    xs.Add(x + (Math.Sin(r) * length * f));
                    zs.Add(z + (Math.Cos(r) * length * f));
                }
                else
                {
                    double a = (yaw + (sign * d.Angle * f)) * Math.PI / 180.0;
                    xs.Add(cx - (sign * d.Radius * Math.Cos(a)));
                    zs.Add(cz + (sign * d.Radius * Math.Sin(a)));
                }
                half.Add(d.HalfWidth);
                seg.Add(s);
            }
            if (d.Kind == SegmentKind.Straight)
            {
                x += Math.Sin(r) * length;
                z += Math.Cos(r) * length;
            }
            else
            {
                yaw += sign * d.Angle;
                double a = yaw * Math.PI / 180.0;
                x = cx - (sign * d.Radius * Math.Cos(a));
                z = cz + (sign * d.Radius * Math.Sin(a));
            }
        }
        xs.Add(x);
        zs.Add(z);
        half.Add(segments[^1].HalfWidth);
        seg.Add(segments.Count - 1);
    }
}
