using System.Numerics;
using Raylib_cs;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Triangles gathered on the CPU for one indexed GPU mesh. A quad is four corners (shared with
/// its neighbours where a surface runs on) and two triangles as raylib's batch would draw them
/// (0, 1, 2 and 0, 2, 3); a triangle of no area is left out, as it would draw nothing.
/// Level faces turned to the ground (an underside) are kept apart, highest first, with their
/// height: one is seen only from below its own plane, so a view from above them can leave them out.
/// </summary>
public sealed class MeshBuffer
{
    private float[] positions;
    private float[] texcoords;
    private byte[] colors;
    private readonly List<int> indices;
    private readonly List<Underside> undersides;
    private bool sorted = true;

    /// <summary>A buffer with room for <paramref name="vertices"/> corners (and twice as many indices) before it grows.</summary>
    public MeshBuffer(int vertices = 1024)
    {
        positions = new float[3 * vertices];
        texcoords = new float[2 * vertices];
        colors = new byte[4 * vertices];
        indices = new List<int>(vertices * 2);
        undersides = new List<Underside>(vertices / 8);
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> corners, <paramref name="indices"/> indices and
    /// <paramref name="undersides"/> undersides, so that gathering that much later makes no garbage;
    /// what is already there is kept, and the room never shrinks.
    /// </summary>
    public void Reserve(int vertices, int indices, int undersides)
    {
        if (positions.Length < 3 * vertices)
        {
            Array.Resize(ref positions, 3 * vertices);
            Array.Resize(ref texcoords, 2 * vertices);
            Array.Resize(ref colors, 4 * vertices);
        }
        this.indices.EnsureCapacity(indices);
        this.undersides.EnsureCapacity(undersides);
    }

    public int VertexCount { get; private set; }

    /// <summary>The indices of the faces drawn from everywhere.</summary>
    public int MainIndexCount => indices.Count;

    /// <summary>Every index: the faces drawn from everywhere, then the undersides, highest first.</summary>
    public int IndexCount => indices.Count + undersides.Count * 3;

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, VertexCount * 3);

    public ReadOnlySpan<float> TexCoords => texcoords.AsSpan(0, VertexCount * 2);

    public ReadOnlySpan<byte> Colors => colors.AsSpan(0, VertexCount * 4);

    public void Clear()
    {
        VertexCount = 0;
        indices.Clear();
        undersides.Clear();
        sorted = true;
        cull = false;
    }

    private bool cull;
    private Vector3 cullEye;

    /// <summary>
    /// Until the next <see cref="Clear"/>, leaves out every triangle that clearly turns its back on
    /// an eye at <paramref name="eye"/> (in raylib's world), as the GPU would cull it, but before its
    /// corners are shaded and it is sorted into tiles. For a mesh drawn from that eye alone.
    /// </summary>
    public void CullFacingAwayFrom(Vector3 eye)
    {
        cull = true;
        cullEye = eye;
    }

    // Counter-clockwise is the front, as the GPU takes it; a triangle seen edge-on is kept for it to decide.
    private bool FacesAway(int a, int b, int c)
    {
        var pa = new Vector3(positions[a * 3], positions[a * 3 + 1], positions[a * 3 + 2]);
        var pb = new Vector3(positions[b * 3], positions[b * 3 + 1], positions[b * 3 + 2]);
        var pc = new Vector3(positions[c * 3], positions[c * 3 + 1], positions[c * 3 + 2]);
        Vector3 front = Vector3.Cross(pb - pa, pc - pa);
        Vector3 toEye = cullEye - pa;
        return Vector3.Dot(front, toEye) < -1e-3f * front.Length() * toEye.Length();
    }

    /// <summary>A corner, already in raylib's world; returns its index.</summary>
    public int AddVertex(Vector3 p, Vector2 t, Color c)
    {
        if (VertexCount * 3 + 3 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref texcoords, texcoords.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        int i = VertexCount++;
        positions[i * 3] = p.X;
        positions[i * 3 + 1] = p.Y;
        positions[i * 3 + 2] = p.Z;
        texcoords[i * 2] = t.X;
        texcoords[i * 2 + 1] = t.Y;
        colors[i * 4] = c.R;
        colors[i * 4 + 1] = c.G;
        colors[i * 4 + 2] = c.B;
        colors[i * 4 + 3] = c.A;
        return i;
    }

    /// <summary>
    /// A quad of four corners in drawing order. <paramref name="undersideY"/> is the height of a
    /// level quad that faces straight down (its front is seen only from below it), else null.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d, float? undersideY = null)
    {
        Triangle(a, b, c, undersideY);
        Triangle(a, c, d, undersideY);
    }

    /// <summary>
    /// How many indices of a mesh laid out as this buffer's to draw for an eye at height
    /// <paramref name="eyeY"/>: the main faces, and the undersides whose plane is above the eye or
    /// less than <see cref="UndersideMargin"/> below it (<paramref name="undersides"/> highest first).
    /// </summary>
    public static int IndicesSeenFrom(int mainIndices, ReadOnlySpan<float> undersides, float eyeY)
    {
        int n = 0;
        while (n < undersides.Length && undersides[n] > eyeY - UndersideMargin)
        {
            n++;
        }
        return mainIndices + n * 3;
    }

    /// <summary>An underside this far below the eye is at most seen edge-on, and then culled as a back face.</summary>
    public const float UndersideMargin = 0.05f;

    /// <summary>
    /// Writes the undersides' heights, highest first, into <paramref name="into"/>, which is kept when
    /// it is already long enough (a chunk rebuilt as the camera nears it makes no garbage) and else
    /// made with room to spare; returns how many.
    /// </summary>
    public int CopyUndersideHeights(ref float[] into)
    {
        SortUndersides();
        if (into.Length < undersides.Count)
        {
            // Grown by half again at least, so a record handed chunks of every size soon stops growing.
            into = new float[Math.Max(undersides.Count, Math.Max(MinUndersideRoom, into.Length * 3 / 2))];
        }
        for (int i = 0; i < undersides.Count; i++)
        {
            into[i] = undersides[i].Y;
        }
        return undersides.Count;
    }

    /// <summary>The least room <see cref="CopyUndersideHeights"/> makes, so small chunks' records never grow.</summary>
    public const int MinUndersideRoom = 128;

    /// <summary>
    /// Writes the undersides as steps, highest first: each distinct height into <paramref name="heights"/>
    /// and how many undersides lie at it or above into <paramref name="ends"/>; returns how many steps.
    /// A record of fixed room never grows: past its room the lower heights join the last step, which
    /// keeps its own (higher) height, so they are drawn whenever it is. That only draws more of what
    /// is already culled as a back face from above, never less.
    /// </summary>
    public int CopyUndersideSteps(Span<float> heights, Span<int> ends)
    {
        SortUndersides();
        int room = Math.Min(heights.Length, ends.Length);
        int steps = 0;
        for (int i = 0; i < undersides.Count; i++)
        {
            float y = undersides[i].Y;
            if (steps == 0 || (y != heights[steps - 1] && steps < room))
            {
                if (room == 0)
                {
                    break;
                }
                heights[steps++] = y;
            }
            ends[steps - 1] = i + 1;
        }
        return steps;
    }

    /// <summary>
    /// <see cref="IndicesSeenFrom(int, ReadOnlySpan{float}, float)"/> for undersides kept as steps
    /// (<see cref="CopyUndersideSteps"/>).
    /// </summary>
    public static int IndicesSeenFrom(int mainIndices, ReadOnlySpan<float> heights, ReadOnlySpan<int> ends, float eyeY)
    {
        int n = 0;
        while (n < heights.Length && heights[n] > eyeY - UndersideMargin)
        {
            n++;
        }
        return mainIndices + (n == 0 ? 0 : ends[n - 1] * 3);
    }

    /// <summary>Writes every index, in the order of <see cref="IndexCount"/>.</summary>
    public void CopyIndices(Span<ushort> into)
    {
        SortUndersides();
        int k = 0;
        foreach (int i in indices)
        {
            into[k++] = (ushort)i;
        }
        foreach (Underside u in undersides)
        {
            into[k++] = (ushort)u.A;
            into[k++] = (ushort)u.B;
            into[k++] = (ushort)u.C;
        }
    }

    /// <summary>Writes the triangles' corners one after another (three vertices a triangle), for a mesh too big for 16-bit indices.</summary>
    public void CopyUnindexed(Span<float> pos, Span<float> tex, Span<byte> col)
    {
        SortUndersides();
        int k = 0;
        foreach (int i in indices)
        {
            Copy(i, k++, pos, tex, col);
        }
        foreach (Underside u in undersides)
        {
            Copy(u.A, k++, pos, tex, col);
            Copy(u.B, k++, pos, tex, col);
            Copy(u.C, k++, pos, tex, col);
        }
    }

    private void Copy(int from, int to, Span<float> pos, Span<float> tex, Span<byte> col)
    {
        positions.AsSpan(from * 3, 3).CopyTo(pos[(to * 3)..]);
        texcoords.AsSpan(from * 2, 2).CopyTo(tex[(to * 2)..]);
        colors.AsSpan(from * 4, 4).CopyTo(col[(to * 4)..]);
    }

    private void Triangle(int a, int b, int c, float? undersideY)
    {
        if (Same(a, b) || Same(b, c) || Same(a, c) || (cull && FacesAway(a, b, c)))
        {
            return;
        }
        if (undersideY is { } y)
        {
            undersides.Add(new Underside(y, undersides.Count, a, b, c));
            sorted = false;
            return;
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    // Two corners at one place leave the triangle without area.
    private bool Same(int a, int b) =>
        positions[a * 3] == positions[b * 3] && positions[a * 3 + 1] == positions[b * 3 + 1] && positions[a * 3 + 2] == positions[b * 3 + 2];

    private void SortUndersides()
    {
        if (sorted)
        {
            return;
        }
        undersides.Sort(HighestFirst);
        sorted = true;
    }

    // Higher first; undersides at one height keep the order they came in (the sort itself is not stable).
    private static readonly Comparison<Underside> HighestFirst = static (a, b) =>
        a.Y != b.Y ? b.Y.CompareTo(a.Y) : a.Order.CompareTo(b.Order);

    private readonly record struct Underside(float Y, int Order, int A, int B, int C);
}
