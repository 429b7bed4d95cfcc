using System.Runtime.CompilerServices;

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
    /// <remarks>
    /// Run once a level file is read, so never often enough to be optimised by the usual tiers: its
    /// loops are compiled optimised at once.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<(int First, int Second, double Gap)> Clashes(IReadOnlyList<SegmentData> segments)
    {
        int n = 1;
        double widest = 0;
        foreach (SegmentData s in segments)
        {
            n += Pieces(s);
            widest = Math.Max(widest, s.HalfWidth);
        }
        var xs = new double[n];
        var zs = new double[n];
        var half = new double[n];
        var seg = new int[n];
        Sample(segments, xs, zs, half, seg);

        // Which segments have a place in each square of ground (a bit each: a track has at most 64),
        // the squares as wide as any reach: only a place with a segment that is not its neighbour in
        // the squares around it can clash, and only from there is the road walked.
        double cell = (2 * widest) + (double)LevelLimits.RoadClearance + Step;
        double minX = double.MaxValue, minZ = double.MaxValue, maxX = double.MinValue, maxZ = double.MinValue;
        for (int k = 0; k < n; k++)
        {
            minX = Math.Min(minX, xs[k]);
            minZ = Math.Min(minZ, zs[k]);
            maxX = Math.Max(maxX, xs[k]);
            maxZ = Math.Max(maxZ, zs[k]);
        }
        int across = (int)((maxX - minX) / cell) + 3;
        int along = (int)((maxZ - minZ) / cell) + 3;
        var grid = new ulong[across * along];
        for (int k = 0; k < n; k++)
        {
            grid[Cell(xs[k], zs[k], minX, minZ, cell, across)] |= 1UL << seg[k];
        }
        var found = new Dictionary<(int, int), double>();
        for (int i = 0; i < n; i++)
        {
            int c = Cell(xs[i], zs[i], minX, minZ, cell, across);
            ulong near = 0;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    near |= grid[c + (dz * across) + dx];
                }
            }
            // The place's own segment and its neighbours may lie near it.
            int own = seg[i];
            for (int s = Math.Max(0, own - 1); s <= own + 1; s++)
            {
                near &= ~(1UL << s);
            }
            if (near == 0)
            {
                continue;
            }
            // Forward from the place, then backward: the road may turn back as seen from either end.
            Walk(i, 1, xs, zs, half, seg, widest, found);
            Walk(i, -1, xs, zs, half, seg, widest, found);
        }
        var list = new List<(int, int, double)>(found.Count);
        foreach (KeyValuePair<(int, int), double> kv in found)
        {
            list.Add((kv.Key.Item1, kv.Key.Item2, kv.Value));
        }
        list.Sort((a, b) => a.Item2 != b.Item2 ? a.Item2.CompareTo(b.Item2) : a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>The square of ground a place lies in, with a square's margin all round.</summary>
    private static int Cell(double x, double z, double minX, double minZ, double cell, int across) =>
        ((int)((z - minZ) / cell) + 1) * across + (int)((x - minX) / cell) + 1;

    private static int Pieces(SegmentData s)
    {
        double length = s.Kind == SegmentKind.Straight ? s.Length : s.Radius * s.Angle * Math.PI / 180.0;
        return Math.Max(1, (int)Math.Ceiling(length / Step));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Walk(int i, int dir, double[] xs, double[] zs, double[] half, int[] seg, double widest, Dictionary<(int, int), double> found)
    {
        double clearance = (double)LevelLimits.RoadClearance;
        double reach = half[i] + widest + clearance;
        double farthest = 0;
        int n = xs.Length;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sample(IReadOnlyList<SegmentData> segments, double[] xs, double[] zs, double[] half, int[] seg)
    {
        double x = 0;
        double z = 0;
        double yaw = 0;
        int at = 0;
        for (int s = 0; s < segments.Count; s++)
        {
            SegmentData d = segments[s];
            double length = d.Kind == SegmentKind.Straight ? d.Length : d.Radius * d.Angle * Math.PI / 180.0;
            int pieces = Pieces(d);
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
                    xs[at] = x + (Math.Sin(r) * length * f);
                    zs[at] = z + (Math.Cos(r) * length * f);
                }
                else
                {
                    double a = (yaw + (sign * d.Angle * f)) * Math.PI / 180.0;
                    xs[at] = cx - (sign * d.Radius * Math.Cos(a));
                    zs[at] = cz + (sign * d.Radius * Math.Sin(a));
                }
                half[at] = d.HalfWidth;
                seg[at] = s;
                at++;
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
        xs[at] = x;
        zs[at] = z;
        half[at] = segments[^1].HalfWidth;
        seg[at] = segments.Count - 1;
    }
}
