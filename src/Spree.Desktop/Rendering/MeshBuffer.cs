using System.Numerics;
using Raylib_cs;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Triangles gathered on the CPU for one GPU mesh: quads come in as four corners and are kept
/// as the two triangles raylib's batch would draw (0, 1, 2 and 0, 2, 3).
/// </summary>
public sealed class MeshBuffer
{
    private readonly Vertex[] quad = new Vertex[4];
    private int inQuad;
    private float[] positions = new float[3 * 1024];
    private float[] texcoords = new float[2 * 1024];
    private byte[] colors = new byte[4 * 1024];

    public int VertexCount { get; private set; }

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, VertexCount * 3);

    public ReadOnlySpan<float> TexCoords => texcoords.AsSpan(0, VertexCount * 2);

    public ReadOnlySpan<byte> Colors => colors.AsSpan(0, VertexCount * 4);

    public void Clear()
    {
        VertexCount = 0;
        inQuad = 0;
    }

    /// <summary>One corner of a quad, already in raylib's world.</summary>
    public void Add(Vector3 p, Vector2 t, Color c)
    {
        quad[inQuad++] = new Vertex(p, t, c);
        if (inQuad < 4)
        {
            return;
        }
        inQuad = 0;
        Put(0);
        Put(1);
        Put(2);
        Put(0);
        Put(2);
        Put(3);
    }

    private void Put(int corner)
    {
        if (VertexCount * 3 + 3 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref texcoords, texcoords.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        ref readonly Vertex v = ref quad[corner];
        int i = VertexCount++;
        positions[i * 3] = v.P.X;
        positions[i * 3 + 1] = v.P.Y;
        positions[i * 3 + 2] = v.P.Z;
        texcoords[i * 2] = v.T.X;
        texcoords[i * 2 + 1] = v.T.Y;
        colors[i * 4] = v.C.R;
        colors[i * 4 + 1] = v.C.G;
        colors[i * 4 + 2] = v.C.B;
        colors[i * 4 + 3] = v.C.A;
    }

    private readonly record struct Vertex(Vector3 P, Vector2 T, Color C);
}
