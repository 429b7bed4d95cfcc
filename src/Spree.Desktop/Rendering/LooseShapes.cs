using System.Numerics;
using Raylib_cs;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The plain solid shapes drawn one by one (runners, what they carry, what moves), gathered each
/// frame into one mesh that is sent and drawn at once. Handed to raylib's batch instead, each of
/// their corners would cost three calls into the native library, and at a race's 3,500 or so
/// triangles those calls took more of the frame than drawing them.
/// </summary>
internal sealed unsafe class LooseShapes : IDisposable
{
    // 16-bit indices reach 65,536 corners; a frame keeps room below that for one more shape at its finest.
    private const int Room = 65_536;
    private const int ShapeRoom = 64 * 32;

    // A frame's loose shapes never pass Room corners, so the buffer is that big from the start and
    // never grows in a frame: a revolved shape's grid makes up to six indices a corner, a box's
    // faces one and a half, and a level face turned to the ground one underside a quad at most.
    private readonly MeshBuffer buffer = MadeForRoom();
    private Mesh mesh;
    private int vertexRoom;
    private int indexRoom;

    // raylib's slots for a mesh's buffers.
    private const int PositionSlot = 0;
    private const int ColourSlot = 3;
    private const int IndexSlot = 6;

    private static MeshBuffer MadeForRoom()
    {
        var b = new MeshBuffer(vertices: 1);
        b.Reserve(Room, 6 * Room, Room / 2);
        return b;
    }

    /// <summary>Starts a frame seen from <paramref name="view"/>: what faces away from its eye is left out.</summary>
    public void Clear(in ViewProjection view)
    {
        buffer.Clear();
        buffer.CullFacingAwayFrom(Mirror.Point(view.Position));
    }

    /// <summary>Gathers <paramref name="c"/>, as detailed as it would be drawn; false when the mesh is full.</summary>
    public bool TryAdd(ShapeMesher mesher, in DrawCommand c, in ViewProjection view) => TryAdd(mesher, in c, in view, 1f);

    /// <summary>Gathers <paramref name="c"/>, as detailed as it would be drawn from <paramref name="farther"/> times as far; false when the mesh is full.</summary>
    public bool TryAdd(ShapeMesher mesher, in DrawCommand c, in ViewProjection view, float farther)
    {
        if (buffer.VertexCount > Room - ShapeRoom)
        {
            return false;
        }
        mesher.Capture(buffer, in c, in view, view.Depth(c.World.Translation) * farther);
        return true;
    }

    /// <summary>The indices gathered so far: where the triangles of the next shape gathered start.</summary>
    public int IndexCount => buffer.IndexCount;

    /// <summary>
    /// Sends what was gathered and draws it with <paramref name="shader"/>; the shapes are in the
    /// world's space, so the camera's matrices are the whole transform.
    /// </summary>
    public void Draw(Shader shader)
    {
        if (Send())
        {
            DrawPart(shader, 0, buffer.IndexCount);
        }
    }

    /// <summary>Sends what was gathered to the GPU, to be drawn in parts; false when there is nothing.</summary>
    public bool Send()
    {
        int vertices = buffer.VertexCount;
        int indexCount = buffer.IndexCount;
        if (indexCount == 0)
        {
            return false;
        }
        if (vertices > vertexRoom || indexCount > indexRoom)
        {
            Grow(vertices, indexCount);
        }
        ReadOnlySpan<float> positions = buffer.Positions;
        ReadOnlySpan<byte> colors = buffer.Colors;
        fixed (float* p = positions)
        {
            Raylib.UpdateMeshBuffer(mesh, PositionSlot, p, positions.Length * sizeof(float), 0);
        }
        fixed (byte* col = colors)
        {
            Raylib.UpdateMeshBuffer(mesh, ColourSlot, col, colors.Length, 0);
        }
        buffer.CopyIndices(new Span<ushort>(mesh.Indices, indexCount));
        Raylib.UpdateMeshBuffer(mesh, IndexSlot, mesh.Indices, indexCount * sizeof(ushort), 0);
        return true;
    }

    /// <summary>Draws <paramref name="count"/> of the sent indices from <paramref name="first"/> on with <paramref name="shader"/>.</summary>
    public void DrawPart(Shader shader, int first, int count)
    {
        if (count <= 0)
        {
            return;
        }
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        // For raylib's own shader, drawn when the world's did not compile: white, and its white texture.
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(first, count, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // A mesh with room for the frame's corners and indices (and more, so that it seldom grows again).
    private void Grow(int vertices, int indices)
    {
        if (vertexRoom > 0)
        {
            Raylib.UnloadMesh(mesh);
        }
        vertexRoom = Math.Min(Room, Math.Max(vertices * 2, 8192));
        indexRoom = Math.Max(indices * 2, vertexRoom * 2);
        var m = new Mesh { VertexCount = vertexRoom, TriangleCount = indexRoom / 3 };
        // raylib frees these arrays when the mesh is unloaded, so they come from its allocator;
        // the texture coordinates are sent once, as zeros: no loose shape here has a pattern.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertexRoom * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexRoom * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertexRoom * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indexRoom * sizeof(ushort)));
        Raylib.UploadMesh(ref m, true);
        mesh = m;
    }

    public void Dispose()
    {
        if (vertexRoom > 0)
        {
            Raylib.UnloadMesh(mesh);
            vertexRoom = 0;
            indexRoom = 0;
        }
    }
}
