using System.Numerics;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The GPU meshes of the settled scenery's chunks: two for each chunk (near and far detail),
/// built when the chunk changed, freed when it is dropped, and drawn for the chunks in view with
/// the program of each chunk's pattern. A freed mesh's record is used again, and the scene's room
/// of records is made in the first frame after its load, so a race grows nothing here.
/// </summary>
internal sealed unsafe class SceneryMeshes : IDisposable
{
    /// <summary>
    /// A chunk has two meshes: shapes as detailed as they would be seen from <see cref="NearDetailDepth"/>
    /// for a chunk within <see cref="NearChunkDepth"/>, and from <see cref="FarDetailDepth"/> beyond.
    /// </summary>
    public const float NearDetailDepth = 8f;
    public const float FarDetailDepth = 40f;
    public const float NearChunkDepth = 24f;

    private const int ChunkMeshRoom = 1024;

    private readonly ShapeMesher mesher;
    // Room for a level's chunks (a near and a far mesh each), so the race's first builds and frees
    // do not grow them.
    private readonly Dictionary<(StaticScenery.Chunk, bool Near), ChunkMesh> chunkMeshes = new(ChunkMeshRoom);
    private readonly Stack<ChunkMesh> spareChunkMeshes = new(ChunkMeshRoom);
    // Room for a settled chunk as big as a race's biggest (about 14,000 corners and 56,000 indices),
    // and more, so that rebuilding chunks as the camera nears them grows nothing in a frame.
    private readonly MeshBuffer chunkBuffer = MadeForChunks();
    private readonly HiddenFaces hiddenFaces = new(boxes: 1024);

    public SceneryMeshes(ShapeMesher mesher) => this.mesher = mesher;

    // Dropped chunks free their meshes, changed ones are rebuilt, then the ones in view are drawn,
    // each with the program of its pattern (or the plain one).
    public void Draw(StaticScenery scenery, in ViewProjection view, float far, Func<Texture?, FogShader?> lookFor, Shader plainShader)
    {
        foreach (StaticScenery.Chunk gone in scenery.Removed)
        {
            FreeChunk(gone);
        }
        scenery.ReleaseRemoved();
        // Records for a near and a far mesh of as many chunks as the scene made room for, made in
        // the first frame after its load, so a chunk built later in the race takes one ready.
        for (int n = chunkMeshes.Count + spareChunkMeshes.Count; n < 2 * scenery.ChunkRoom; n++)
        {
            spareChunkMeshes.Push(new ChunkMesh());
        }
        foreach (StaticScenery.Chunk chunk in scenery.Chunks)
        {
            if (chunk.Dirty)
            {
                BuildChunk(chunk, in view);
            }
        }
        // What DrawMesh does for each mesh, with the shader and its uniforms set once for each run of
        // chunks that use it: the chunks are in world space, so one transform serves every one. They
        // keep their order (shapes of two chunks in one plane would otherwise swap which shows).
        Rlgl.DrawRenderBatchActive();
        uint program = 0;
        foreach (StaticScenery.Chunk chunk in scenery.Chunks)
        {
            if (!ChunkInView(chunk, in view, far) || !chunkMeshes.TryGetValue((chunk, IsNear(chunk, in view)), out ChunkMesh? mesh))
            {
                continue;
            }
            FogShader? look = lookFor(chunk.Texture);
            Shader use = look?.Shader ?? plainShader;
            if (use.Id != program)
            {
                program = use.Id;
                BeginChunks(use);
            }
            if (chunk.Texture is { } t)
            {
                look?.SetColours(t);
            }
            Rlgl.EnableVertexArray(mesh.Mesh.VaoId);
            if (mesh.Indexed)
            {
                Rlgl.DrawVertexArrayElements(0, mesh.CountSeenFrom(view.Position.Y), null);
            }
            else
            {
                Rlgl.DrawVertexArray(0, mesh.CountSeenFrom(view.Position.Y));
            }
        }
        if (program != 0)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
    }

    private static bool IsNear(StaticScenery.Chunk chunk, in ViewProjection view) => view.Depth(chunk.Center) - chunk.Radius < NearChunkDepth;

    public static bool ChunkInView(StaticScenery.Chunk chunk, in ViewProjection view, float far) =>
        chunk.Members.Count > 0 && view.SphereVisible(chunk.Center, chunk.Radius, far);

    public void Dispose()
    {
        foreach (ChunkMesh m in chunkMeshes.Values)
        {
            Raylib.UnloadMesh(m.Mesh);
        }
        chunkMeshes.Clear();
    }

    private static void BeginChunks(Shader shader)
    {
        Rlgl.EnableShader(shader.Id);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        // The world's programs read no texture; raylib's own, drawn when they did not compile, reads white.
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
    }

    private void FreeChunk(StaticScenery.Chunk chunk)
    {
        for (int k = 0; k < 2; k++)
        {
            if (chunkMeshes.Remove((chunk, k == 1), out ChunkMesh? old))
            {
                Raylib.UnloadMesh(old.Mesh);
                spareChunkMeshes.Push(old);
            }
        }
    }

    private static MeshBuffer MadeForChunks()
    {
        const int corners = 32768;
        var b = new MeshBuffer(vertices: 1);
        b.Reserve(corners, 4 * corners, corners / 4);
        return b;
    }

    private void BuildChunk(StaticScenery.Chunk chunk, in ViewProjection view)
    {
        chunk.Dirty = false;
        FreeChunk(chunk);
        chunk.FitBounds();
        // Boxes are as big near as far: the faces they hide are found once for both meshes.
        hiddenFaces.Clear();
        foreach (StaticScenery.Entry e in chunk.Members)
        {
            hiddenFaces.Add(in e.Look);
        }
        hiddenFaces.Resolve();
        BuildChunkMesh(chunk, near: true, in view);
        BuildChunkMesh(chunk, near: false, in view);
    }

    private void BuildChunkMesh(StaticScenery.Chunk chunk, bool near, in ViewProjection view)
    {
        chunkBuffer.Clear();
        int shape = 0;
        foreach (StaticScenery.Entry e in chunk.Members)
        {
            mesher.Capture(chunkBuffer, in e.Look, in view, near ? NearDetailDepth : FarDetailDepth, hiddenFaces.Mask(shape++));
        }
        int indices = chunkBuffer.IndexCount;
        if (indices == 0)
        {
            return;
        }
        // 16-bit indices reach 65,536 corners; a bigger chunk goes as loose triangles.
        bool indexed = chunkBuffer.VertexCount <= ushort.MaxValue + 1;
        int n = indexed ? chunkBuffer.VertexCount : indices;
        var mesh = new Mesh { VertexCount = n, TriangleCount = indices / 3 };
        // raylib frees these arrays when the mesh is unloaded, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        if (indexed)
        {
            chunkBuffer.Positions.CopyTo(new Span<float>(mesh.Vertices, n * 3));
            chunkBuffer.TexCoords.CopyTo(new Span<float>(mesh.TexCoords, n * 2));
            chunkBuffer.Colors.CopyTo(new Span<byte>(mesh.Colors, n * 4));
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
            chunkBuffer.CopyIndices(new Span<ushort>(mesh.Indices, indices));
        }
        else
        {
            chunkBuffer.CopyUnindexed(new Span<float>(mesh.Vertices, n * 3), new Span<float>(mesh.TexCoords, n * 2), new Span<byte>(mesh.Colors, n * 4));
        }
        Raylib.UploadMesh(ref mesh, false);
        // A chunk is built again whenever one of its shapes moves or comes near enough to fade, so
        // the record of a freed mesh is used again rather than made anew.
        ChunkMesh record = spareChunkMeshes.Count > 0 ? spareChunkMeshes.Pop() : new ChunkMesh();
        record.Set(mesh, indexed, chunkBuffer.MainIndexCount, chunkBuffer);
        chunkMeshes[(chunk, near)] = record;
    }

    // A chunk's mesh: its main faces, then its undersides, highest first, kept as steps of one
    // height each in room made with the record, so rebuilding a chunk never grows it.
    private sealed class ChunkMesh
    {
        private const int UndersideSteps = 64;
        private readonly float[] stepHeights = new float[UndersideSteps];
        private readonly int[] stepEnds = new int[UndersideSteps];
        private int steps;
        private int main;

        public Mesh Mesh { get; private set; }

        public bool Indexed { get; private set; }

        public void Set(Mesh mesh, bool indexed, int mainIndices, MeshBuffer buffer)
        {
            Mesh = mesh;
            Indexed = indexed;
            main = mainIndices;
            steps = buffer.CopyUndersideSteps(stepHeights, stepEnds);
        }

        public int CountSeenFrom(float eyeY) =>
            MeshBuffer.IndicesSeenFrom(main, stepHeights.AsSpan(0, steps), stepEnds.AsSpan(0, steps), eyeY);
    }
}
