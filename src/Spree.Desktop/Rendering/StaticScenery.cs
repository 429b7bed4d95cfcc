using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Finds the scenery that stays put and gathers it into chunks of the ground, each drawn as one
/// mesh built once instead of tessellating its shapes every frame. A solid shape that has kept
/// its place, size, look and visibility for <see cref="SettleFrames"/> frames joins the chunk
/// its centre lies in; one that changes, goes away or comes near enough the camera to fade
/// leaves it again and is drawn as before (the scene walker says when a shape has gone, see
/// <see cref="Forget"/>). A scene load starts afresh. Pure C#: the renderer
/// turns dirty chunks into GPU meshes and frees removed ones.
/// </summary>
public sealed partial class StaticScenery
{
    public const int SettleFrames = 20;
    public const float ChunkSize = 16f;

    private readonly Dictionary<MeshShape, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int X, int Z, Texture? T), Chunk> chunks = new();
    private readonly List<Chunk> removed = new();

    // Entries no longer kept, used again for the next shape that is seen: shapes come and go
    // from sight all through a race, and each scene load drops them all.
    private readonly Stack<Entry> spare = new();
    private readonly Stack<Chunk> spareChunks = new();
    private int frame;
    private int sceneLoads = -1;

    /// <summary>The chunks, walked each frame without garbage (the collection's own enumerator is a struct).</summary>
    public Dictionary<(int X, int Z, Texture? T), Chunk>.ValueCollection Chunks => chunks.Values;

    /// <summary>Chunks dropped since the renderer last looked (it frees their meshes and clears this).</summary>
    public List<Chunk> Removed => removed;

    /// <summary>The caller is done with <see cref="Removed"/> (their meshes freed): they are emptied and used again.</summary>
    public void ReleaseRemoved()
    {
        foreach (Chunk c in removed)
        {
            c.Members.Clear();
            c.Dirty = false;
            c.Texture = null;
            spareChunks.Push(c);
        }
        removed.Clear();
    }

    public int BakedShapes { get; private set; }

    /// <summary>Counts changes to the chunks (a shape joining or leaving one, a scene's chunks dropped): the picture they draw changed.</summary>
    public int Version { get; private set; }

    /// <summary>The most chunks made room for at a scene's load: a renderer keeps as many meshes' records.</summary>
    public int ChunkRoom { get; private set; }

    /// <summary>
    /// Room for a scene of <paramref name="shapes"/> shapes, made at its load so that a race's shapes
    /// settling (and leaving, and settling again) make no garbage: an entry for each, and chunks
    /// for a quarter of them.
    /// </summary>
    public void Reserve(int shapes)
    {
        entries.EnsureCapacity(shapes);
        for (int n = entries.Count + spare.Count; n < shapes; n++)
        {
            spare.Push(new Entry { Dropped = true });
        }
        int chunkRoom = shapes / 4 + 16;
        ChunkRoom = Math.Max(ChunkRoom, chunkRoom);
        chunks.EnsureCapacity(chunkRoom);
        removed.EnsureCapacity(chunkRoom);
        for (int n = chunks.Count + spareChunks.Count; n < chunkRoom; n++)
        {
            spareChunks.Push(new Chunk());
        }
    }

    /// <summary>Starts a frame; a new scene drops every chunk.</summary>
    public void BeginFrame(int sceneLoadCount)
    {
        frame++;
        if (sceneLoadCount != sceneLoads)
        {
            sceneLoads = sceneLoadCount;
            removed.AddRange(chunks.Values);
            chunks.Clear();
            foreach (Entry e in entries.Values)
            {
                Drop(e);
            }
            entries.Clear();
            BakedShapes = 0;
            Version++;
        }
    }

    /// <summary>
    /// Sees a shape this frame; true when its chunk draws it. <paramref name="movable"/> keeps it
    /// out this frame (see-through, or near enough the camera to fade). The caller keeps the
    /// shape's entry in <paramref name="slot"/> from frame to frame, sparing a look-up.
    /// </summary>
    public bool Observe(MeshShape source, ref Entry? slot, in DrawCommand look, float radius, bool movable) =>
        Observe(source, ref slot, look.Kind, in look.World, look.Size, look.Color, look.Texture, look.Unlit, radius, movable);

    /// <summary>
    /// <see cref="Observe(MeshShape, ref Entry?, in DrawCommand, float, bool)"/> for a look given as
    /// its parts: the walker sees every moving shape each frame, and keeps only the parts that change.
    /// </summary>
    public bool Observe(MeshShape source, ref Entry? slot, DrawKind kind, in Matrix4x4 world, Vector3 size, Rgba color, Texture? texture, bool unlit, float radius, bool movable)
    {
        Entry? e = slot;
        if (e is null || !e.Holds(source))
        {
            if (!entries.TryGetValue(source, out e))
            {
                e = spare.Count > 0 ? spare.Pop() : new Entry();
                e.Source = source;
                e.SetLook(kind, in world, size, color, texture, unlit);
                e.Radius = radius;
                e.Since = frame;
                e.Chunk = null;
                e.Dropped = false;
                entries[source] = e;
            }
            slot = e;
        }
        if (movable || !e.LooksLike(kind, in world, size, color, texture, unlit))
        {
            Leave(e);
            e.SetLook(kind, in world, size, color, texture, unlit);
            e.Radius = radius;
            e.Since = frame;
            return false;
        }
        if (e.Chunk is null && frame - e.Since >= SettleFrames)
        {
            Join(e);
        }
        return e.Chunk is not null;
    }

    /// <summary>
    /// <paramref name="source"/> has gone (destroyed, switched off, or clear): it leaves its chunk, and
    /// its entry is dropped. An entry held from before, now another shape's, is left alone.
    /// </summary>
    public void Forget(MeshShape source, Entry e)
    {
        if (!e.Holds(source))
        {
            return;
        }
        Leave(e);
        entries.Remove(e.Source);
        Drop(e);
    }

    // A spare entry lets go of its shape and look: one left at the bottom of the stack would
    // otherwise keep its shape's whole scene (the shape's node and the tree above it) for good.
    private void Drop(Entry e)
    {
        e.Dropped = true;
        e.Chunk = null;
        e.Source = null!;
        e.Look = default;
        e.Shape = default;
        e.Next = null;
        e.Previous = null;
        spare.Push(e);
    }

    private void Join(Entry e)
    {
        Vector3 p = e.Look.World.Translation;
        var key = ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize), e.Look.Texture);
        if (!chunks.TryGetValue(key, out Chunk? chunk))
        {
            chunk = spareChunks.Count > 0 ? spareChunks.Pop() : new Chunk();
            chunk.Texture = e.Look.Texture;
            chunks[key] = chunk;
        }
        chunk.Members.Add(e);
        chunk.Dirty = true;
        Version++;
        e.Chunk = chunk;
        BakedShapes++;
    }

    private void Leave(Entry e)
    {
        if (e.Chunk is not { } chunk)
        {
            return;
        }
        chunk.Members.Remove(e);
        chunk.Dirty = true;
        Version++;
        e.Chunk = null;
        BakedShapes--;
    }

    /// <summary>A settled shape: how it looks, and the chunk it is drawn with.</summary>
    public sealed class Entry
    {
        public MeshShape Source = null!;
        public DrawCommand Look;
        public float Radius;
        public int Since;
        public Chunk? Chunk;

        // The walker's record of the shape's look while it is in a chunk, to tell that it did not change.
        internal ShapeLook Shape;

        // Its neighbours among its chunk's members.
        internal Entry? Next;
        internal Entry? Previous;

        /// <summary>No longer kept (its shape went, or the scene was loaded again): a caller holding it looks again.</summary>
        public bool Dropped;

        /// <summary>True while this is the kept entry of <paramref name="shape"/>: a dropped entry is used again for other shapes.</summary>
        public bool Holds(MeshShape shape) => !Dropped && ReferenceEquals(Source, shape);

        // A shape's look is these parts of its command (the rest stay clear): they are written one by
        // one, the matrix first as it is the part that moves.
        internal bool LooksLike(DrawKind kind, in Matrix4x4 world, Vector3 size, Rgba color, Texture? texture, bool unlit) =>
            Look.World == world && Look.Kind == kind && Look.Size == size && Look.Color == color
            && ReferenceEquals(Look.Texture, texture) && Look.Unlit == unlit;

        internal void SetLook(DrawKind kind, in Matrix4x4 world, Vector3 size, Rgba color, Texture? texture, bool unlit)
        {
            Look.Kind = kind;
            Look.World = world;
            Look.Size = size;
            Look.Color = color;
            if (!ReferenceEquals(Look.Texture, texture))
            {
                Look.Texture = texture;
            }
            Look.Unlit = unlit;
        }
    }

    /// <summary>The settled shapes of one square of the ground with one texture; Dirty until its mesh is rebuilt.</summary>
    public sealed class Chunk
    {
        public Texture? Texture { get; set; }

        /// <summary>The shapes in it, in the order they joined (linked through the entries, so joining and leaving make no garbage).</summary>
        public MemberList Members;

        public bool Dirty { get; set; }

        /// <summary>A sphere round every member (worked out by the renderer with the mesh).</summary>
        public Vector3 Center { get; set; }

        public float Radius { get; set; }

        public void FitBounds()
        {
            if (Members.Count == 0)
            {
                Center = Vector3.Zero;
                Radius = 0f;
                return;
            }
            Vector3 lo = new(float.MaxValue);
            Vector3 hi = new(float.MinValue);
            foreach (Entry e in Members)
            {
                Vector3 p = e.Look.World.Translation;
                lo = Vector3.Min(lo, p - new Vector3(e.Radius));
                hi = Vector3.Max(hi, p + new Vector3(e.Radius));
            }
            Center = (lo + hi) * 0.5f;
            Radius = (hi - lo).Length() * 0.5f;
        }
    }
}
