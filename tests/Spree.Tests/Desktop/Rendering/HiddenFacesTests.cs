/*
 * Checks which box faces HiddenFaces leaves out of a chunk, and that the mesh built without them
 * is still closed. Chunk builds small named arrangements of shapes, and Cases pairs each name with
 * the mask expected for each shape. Both tests add the shapes, call Resolve and then ask for Mask
 * by the index at which a shape was added. One test also measures what a rebuild allocates; the
 * other hands the masks to ShapeMesher and adds up the triangles it captured.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>
/// A set bit in a mask is a face left out, so 0 keeps the whole box.
/// </summary>
public sealed class HiddenFacesTests
{
    // Box faces as the mesher numbers them.
    private const int PlusX = 1, MinusX = 2, Top = 4, Bottom = 8;

    // A track-like slab far from the origin (coordinates round there), and what stands on it.
    private static readonly Vector3 Slab = new(212.7f, 0f, 387.3f);
    /// <summary>
    /// Half the thickness is 0.15, so the slab's top lies 0.15 above its centre.
    /// </summary>
    private static readonly Vector3 SlabSize = new(6f, 0.3f, 12f);

    /// <summary>
    /// The turn comes before the move, so a box turns about its own centre; the other way round it
    /// would swing about the origin, hundreds of units away.
    /// </summary>
    private static DrawCommand Box(Vector3 at, Vector3 size, float yaw = 0f) => new()
    {
        Kind = DrawKind.Box,
        World = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at),
        Size = size,
        Color = new Rgba(0.6f, 0.5f, 0.9f),
    };

    /// <summary>
    /// Rests a box on the slab's top: a crate 1 high gets its centre at 0.15 + 0.5 = 0.65 above the
    /// slab's. A positive lift leaves a gap and a negative one sinks it. The offset turns with the
    /// slab, so x stays measured across it, and yaw is added to the slab's own turn.
    /// </summary>
    private static DrawCommand OnSlab(Vector3 size, float x = 0f, float lift = 0f, float yaw = 0f, float slabYaw = 0f)
    {
        Vector3 local = new(x, SlabSize.Y / 2f + size.Y / 2f + lift, 0f);
        return Box(Slab + Vector3.Transform(local, Matrix4x4.CreateRotationY(slabYaw)), size, slabYaw + yaw);
    }

    /// <summary>
    /// The sizes decide each case. At x 2.75 the crate spans 2.25 to 3.25 and passes the slab's
    /// edge at 3. The flush tile, 0.1 high and lowered by 0.1, has its top at 0.15, level with the
    /// slab's and facing the same way. The low block spans -1 to 0 beside a tall one spanning -1 to
    /// 1, so only the low one's side is wholly covered.
    /// </summary>
    private static DrawCommand[] Chunk(string name) => name switch
    {
        "a crate resting on the slab" => [Box(Slab, SlabSize), OnSlab(new Vector3(1f, 1f, 1f))],
        "a crate resting on a turned slab" => [Box(Slab, SlabSize, 0.7f), OnSlab(new Vector3(1f, 1f, 1f), slabYaw: 0.7f)],
        "a crate turned on the slab" => [Box(Slab, SlabSize), OnSlab(new Vector3(1f, 1f, 1f), yaw: 0.5f)],
        "two equal blocks side by side" => [Box(Slab, new Vector3(1f, 1f, 1f)), Box(Slab + new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 1f))],
        "two equal crates stacked, turned" => [Box(Slab, new Vector3(1f, 1f, 1f), 0.7f), Box(Slab + new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f), 0.7f)],
        "a low block beside a tall one" => [Box(Slab, new Vector3(1f, 2f, 1f)), Box(Slab + new Vector3(1f, -0.5f, 0f), new Vector3(1f, 1f, 1f))],
        "a crate over the slab's edge" => [Box(Slab, SlabSize), OnSlab(new Vector3(1f, 1f, 1f), x: 2.75f)],
        "a crate a centimetre above the slab" => [Box(Slab, SlabSize), OnSlab(new Vector3(1f, 1f, 1f), lift: 0.01f)],
        "a crate sunk into the slab" => [Box(Slab, SlabSize), OnSlab(new Vector3(1f, 1f, 1f), lift: -0.05f)],
        "a tile flush in the slab's top" => [Box(Slab, SlabSize), OnSlab(new Vector3(1f, 0.1f, 1f), lift: -0.1f)],
        "a crate on a sheet of no thickness" => [Box(Slab, new Vector3(6f, 0f, 12f)), Box(Slab + new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f))],
        "a drum on the slab" => [Box(Slab, SlabSize), new DrawCommand { Kind = DrawKind.Cylinder, World = Matrix4x4.CreateTranslation(Slab + new Vector3(0f, 0.65f, 0f)), Size = Vector3.One, Color = Rgba.White }],
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Masks stand in the order Chunk lists its shapes, and a name it does not know throws. The
    /// slab under a crate stays 0 because the crate covers only part of its top.
    /// </summary>
    public static TheoryData<string, int[]> Cases() => new()
    {
        // Wholly against another box's face: left out.
        { "a crate resting on the slab", [0, Bottom] },
        { "a crate resting on a turned slab", [0, Bottom] },
        { "a crate turned on the slab", [0, Bottom] },
        { "two equal blocks side by side", [PlusX, MinusX] },
        { "two equal crates stacked, turned", [Top, Bottom] },
        { "a low block beside a tall one", [0, MinusX] },
        // Partly covered, apart, inside, facing the same way, or against no solid: kept.
        { "a crate over the slab's edge", [0, 0] },
        { "a crate a centimetre above the slab", [0, 0] },
        { "a crate sunk into the slab", [0, 0] },
        { "a tile flush in the slab's top", [0, 0] },
        { "a crate on a sheet of no thickness", [0, 0] },
        { "a drum on the slab", [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFaceIsLeftOutOnlyWhenItLiesWhollyAgainstAnotherBoxOfTheChunk(string chunk, int[] hidden)
    {
        DrawCommand[] shapes = Chunk(chunk);
        // Asked for one box while each chunk adds two shapes, so any growth falls in the first
        // round, which may allocate.
        var faces = new HiddenFaces(boxes: 1);
        // Twice, the second time after a clear: the chunk is built again whenever it changes, in a
        // racing frame, and with the room made the first time it makes no garbage.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Without the clear, the second round's shapes would follow the first's and the
            // indices given to Mask would read old entries.
            faces.Clear();
            foreach (DrawCommand c in shapes)
            {
                faces.Add(in c);
            }
            faces.Resolve();
            // Read before the assertions, whose own allocations would otherwise be counted.
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(hidden, shapes.Select((_, i) => faces.Mask(i)));
            Assert.True(round == 0 || made == 0, $"a second build made {made} B");
        }
    }

    [Theory]
    [InlineData("two equal blocks side by side")]
    [InlineData("two equal crates stacked, turned")]
    public void TwoBoxesMeetingFaceToFaceMakeAClosedMeshWithoutTheFacesBetweenThem(string chunk)
    {
        DrawCommand[] shapes = Chunk(chunk);
        var faces = new HiddenFaces();
        foreach (DrawCommand c in shapes)
        {
            faces.Add(in c);
        }
        faces.Resolve();
        var buffer = new MeshBuffer();
        var mesher = new ShapeMesher();
        var view = new ViewProjection(new CameraPose(Vector3.Zero, Quaternion.Identity, 60f), 540, 960);
        for (int i = 0; i < shapes.Length; i++)
        {
            mesher.Capture(buffer, in shapes[i], in view, 8f, faces.Mask(i));
        }

        // Each pair loses one face from each box, so this comes to 2; a count of zero would let
        // the closed-mesh check pass without testing anything.
        int left = shapes.Select((_, i) => BitOperations.PopCount((uint)faces.Mask(i))).Sum();
        Assert.True(left > 0);
        // A face is two triangles, six indices: (2 * 6 - 2) * 6 = 60.
        Assert.Equal((shapes.Length * 6 - left) * 6, buffer.IndexCount);
        var idx = new ushort[buffer.IndexCount];
        buffer.CopyIndices(idx);
        ReadOnlySpan<float> p = buffer.Positions;
        // Over a closed surface the triangles' cross products add up to zero. The two faces left
        // out are equal and opposite, so their absence does not disturb the sum.
        Vector3 sum = Vector3.Zero;
        float area = 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = new(p[idx[i] * 3], p[idx[i] * 3 + 1], p[idx[i] * 3 + 2]);
            Vector3 b = new(p[idx[i + 1] * 3], p[idx[i + 1] * 3 + 1], p[idx[i + 1] * 3 + 2]);
            Vector3 c = new(p[idx[i + 2] * 3], p[idx[i + 2] * 3 + 1], p[idx[i + 2] * 3 + 2]);
            Vector3 front = Vector3.Cross(b - a, c - a);
            sum += front;
            // Scales the tolerance to the mesh. Ten unit faces give 20 here, as a cross product is
            // twice its triangle's area, so the sum may be off by 0.02, while one missing outside
            // face would leave 2.
            area += front.Length();
        }
        // The pair's outside still cancels: an outside face left out instead would show here.
        Assert.True(sum.Length() < 1e-3f * area, $"not closed: {sum}");
    }
}
