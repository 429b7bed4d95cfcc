using System.Numerics;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Finds the faces of a chunk's boxes that lie flat against a face of another of its boxes: in
/// one plane, facing each other, and wholly inside the other face. Such a face is seen only
/// through the other box, so the chunk's mesh can leave it out. Shapes are given in the order
/// they are captured; each gets a mask of its box faces to leave out (see <see cref="ShapeMesher.BoxFaces"/>).
/// Every doubt keeps the face: a box of no thickness covers nothing, and faces must meet to within
/// <see cref="Tolerance"/>, far below a pixel at any distance the chunks are seen from.
/// </summary>
public sealed class HiddenFaces
{
    /// <summary>How far apart (metres) two faces may be and still count as touching: the rounding of a track's coordinates.</summary>
    public const float Tolerance = 2e-4f;

    // Normals this close to opposite are taken as opposite (a few float steps of a unit vector).
    private const float Opposite = 1e-5f;

    // A direction no face normal of the game's boxes is square to: each face's plane is ordered by
    // its offset along whichever of its two normals leans this way, so two faces in one plane sort together.
    private static readonly Vector3 Leaning = Vector3.Normalize(new Vector3(0.5772f, 0.6311f, 0.5181f));

    private Face[] faces;
    private int faceCount;
    private byte[] masks;
    private int shapes;
    // Sorting with a comparer object makes a delegate of its method on every sort: a cached
    // comparison does not.
    private static readonly Comparison<Face> ByOffset = static (x, y) => x.Offset.CompareTo(y.Offset);

    /// <summary>Room for <paramref name="boxes"/> boxes before the arrays grow.</summary>
    public HiddenFaces(int boxes = 256)
    {
        faces = new Face[boxes * 6];
        masks = new byte[boxes];
    }

    public void Clear()
    {
        faceCount = 0;
        shapes = 0;
    }

    /// <summary>The next shape of the chunk; only a box's faces can hide or be hidden.</summary>
    public void Add(in DrawCommand c)
    {
        int shape = shapes++;
        if (shape >= masks.Length)
        {
            Array.Resize(ref masks, masks.Length * 2);
        }
        masks[shape] = 0;
        if (c.Kind != DrawKind.Box)
        {
            return;
        }
        if (faceCount + 6 > faces.Length)
        {
            Array.Resize(ref faces, faces.Length * 2);
        }
        bool solid = c.Size.X > 0f && c.Size.Y > 0f && c.Size.Z > 0f;
        Vector3 h = c.Size * 0.5f;
        Matrix4x4 m = c.World;
        for (int k = 0; k < 6; k++)
        {
            (Vector3 center, Vector3 u, Vector3 v, Vector3 n) = ShapeMesher.BoxFace(k, h);
            Vector3 wn = Vector3.TransformNormal(n, m);
            if (wn.LengthSquared() < 1e-12f)
            {
                continue;
            }
            wn = Vector3.Normalize(wn);
            Vector3 wc = Vector3.Transform(center, m);
            float lean = Vector3.Dot(wn, Leaning);
            faces[faceCount++] = new Face(
                wc, Vector3.TransformNormal(u, m), Vector3.TransformNormal(v, m), wn,
                Vector3.Dot(wc, lean >= 0f ? wn : -wn), shape, (byte)k, solid);
        }
    }

    /// <summary>Works out every shape's mask once they have all been added.</summary>
    public void Resolve()
    {
        faces.AsSpan(0, faceCount).Sort(ByOffset);
        for (int i = 0; i < faceCount; i++)
        {
            ref Face a = ref faces[i];
            for (int j = i + 1; j < faceCount && faces[j].Offset - a.Offset <= Tolerance; j++)
            {
                ref Face b = ref faces[j];
                if (a.Shape == b.Shape || Vector3.Dot(a.Normal, b.Normal) > Opposite - 1f
                    || MathF.Abs(Vector3.Dot(b.Normal, a.Center - b.Center)) > Tolerance)
                {
                    continue;
                }
                if (b.Solid && Inside(in a, in b))
                {
                    masks[a.Shape] |= (byte)(1 << a.Index);
                }
                if (a.Solid && Inside(in b, in a))
                {
                    masks[b.Shape] |= (byte)(1 << b.Index);
                }
            }
        }
    }

    /// <summary>The box faces of the <paramref name="shape"/>-th shape added that are hidden (bit k for face k).</summary>
    public int Mask(int shape) => masks[shape];

    // Every corner of f within the rectangle of g (both in one plane): then all of f is.
    private static bool Inside(in Face f, in Face g)
    {
        return Within(f.Center - f.U - f.V, in g) && Within(f.Center + f.U - f.V, in g)
            && Within(f.Center + f.U + f.V, in g) && Within(f.Center - f.U + f.V, in g);
    }

    private static bool Within(Vector3 p, in Face g)
    {
        Vector3 d = p - g.Center;
        float lu = g.U.Length();
        float lv = g.V.Length();
        return MathF.Abs(Vector3.Dot(d, g.U)) <= lu * (lu + Tolerance)
            && MathF.Abs(Vector3.Dot(d, g.V)) <= lv * (lv + Tolerance);
    }

    // A face in the world: its centre, half-edges and outward normal, its plane's place in the order, and whose face it is.
    private readonly record struct Face(Vector3 Center, Vector3 U, Vector3 V, Vector3 Normal, float Offset, int Shape, byte Index, bool Solid);
}
