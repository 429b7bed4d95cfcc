/*
 * Checks the triangle meshes that ShapeMesher writes into a MeshBuffer, and the order in which
 * that buffer keeps level undersides. Capture meshes one shape in one of three poses and Triangles
 * reads it back as corners and fronts, while Corners reports just the vertex count. The tests on
 * sorting and steps fill a buffer by hand with AddVertex and AddQuad instead. The index list has
 * two runs, the main triangles up to MainIndexCount and then the undersides from highest to
 * lowest, so a draw picks its undersides by choosing how many indices to take from the front.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

public sealed class SceneryMeshTests
{
    /// <summary>
    /// Off zero on X because the mesh comes out mirrored: its centre lands at X -3, and one left
    /// unmirrored would be 6 m away from where the tests look.
    /// </summary>
    private static readonly Vector3 At = new(3f, 1.5f, 12f);

    // Exact turns (no rounding in the matrix), as the track's yaw-only rotations are.
    private static readonly Matrix4x4 Upright = Matrix4x4.CreateTranslation(At);
    /// <summary>
    /// Half a turn about X. Y and Z both change sign, which makes it a rotation and not a
    /// reflection, so the faces keep their winding.
    /// </summary>
    private static readonly Matrix4x4 UpsideDown = new(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, -1, 0, At.X, At.Y, At.Z, 1);
    /// <summary>
    /// 0.2 radians is about 11 degrees, enough that no flat end stays level, so this pose must give
    /// no undersides.
    /// </summary>
    private static readonly Matrix4x4 Tilted = Matrix4x4.CreateRotationX(0.2f) * Matrix4x4.CreateTranslation(At);

    /// <summary>
    /// The number is the pose that Capture switches on: 1 is upside down, 2 is tilted and any other
    /// value is upright.
    /// </summary>
    public static TheoryData<DrawKind, int> Shapes() => new()
    {
        { DrawKind.Box, 0 }, { DrawKind.Box, 1 }, { DrawKind.Box, 2 },
        { DrawKind.Cylinder, 0 }, { DrawKind.Cylinder, 1 }, { DrawKind.Cylinder, 2 },
        { DrawKind.Cone, 0 }, { DrawKind.Cone, 1 }, { DrawKind.Cone, 2 },
        { DrawKind.Sphere, 0 }, { DrawKind.Capsule, 1 }, { DrawKind.Plane, 0 },
    };

    /// <summary>
    /// A buffer passed as into keeps what was set on it beforehand, which is how the culling test
    /// gets its eye in before any triangle is added.
    /// </summary>
    private static MeshBuffer Capture(DrawKind kind, int pose, bool textured = false, MeshBuffer? into = null)
    {
        var c = new DrawCommand
        {
            Kind = kind,
            World = pose switch { 1 => UpsideDown, 2 => Tilted, _ => Upright },
            Size = new Vector3(2f, 3f, 1.5f),
            Color = new Rgba(0.8f, 0.4f, 0.2f),
            Texture = textured ? new Texture("Stripes", Rgba.White, new Rgba(0.2f, 0.2f, 0.2f), 1) : null,
        };
        var view = new ViewProjection(new CameraPose(Vector3.Zero, Quaternion.Identity, 60f), 540, 960);
        MeshBuffer buffer = into ?? new MeshBuffer();
        // The 8 is the viewing distance the mesher works from. It is given apart from the camera,
        // which stands at the origin about 12.5 m from the shape.
        new ShapeMesher().Capture(buffer, in c, in view, 8f);
        return buffer;
    }

    // Every triangle as raylib draws it: its corners and its front's normal (counter-clockwise), times twice its area.
    private static List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Front)> Triangles(MeshBuffer b, int from, int to)
    {
        // CopyIndices fills an array made to the exact count. The bounds from and to are places in
        // this list, not triangle numbers, so both must be multiples of three.
        var idx = new ushort[b.IndexCount];
        b.CopyIndices(idx);
        ReadOnlySpan<float> p = b.Positions;
        var list = new List<(Vector3, Vector3, Vector3, Vector3)>();
        for (int i = from; i < to; i += 3)
        {
            // Positions holds three floats a vertex, so index 5 reads floats 15, 16 and 17.
            Vector3 a = new(p[idx[i] * 3], p[idx[i] * 3 + 1], p[idx[i] * 3 + 2]);
            Vector3 bb = new(p[idx[i + 1] * 3], p[idx[i + 1] * 3 + 1], p[idx[i + 1] * 3 + 2]);
            Vector3 c = new(p[idx[i + 2] * 3], p[idx[i + 2] * 3 + 1], p[idx[i + 2] * 3 + 2]);
            list.Add((a, bb, c, Vector3.Cross(bb - a, c - a)));
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ACapturedShapeIsClosedFacesOutAndHasNoEmptyTriangles(DrawKind kind, int pose)
    {
        MeshBuffer b = Capture(kind, pose);
        var tris = Triangles(b, 0, b.IndexCount);
        Assert.NotEmpty(tris);
        // The captured corners are in the mirrored world, so the centre has to be mirrored too
        // before it can tell outwards from inwards.
        Vector3 centre = Mirror.Point(At);
        Vector3 sum = Vector3.Zero;
        foreach ((Vector3 a, Vector3 bb, Vector3 c, Vector3 front) in tris)
        {
            Assert.True(front.LengthSquared() > 0f, "a triangle without area draws nothing and is left out");
            // A plane encloses nothing, so neither facing outwards nor being closed applies to it.
            if (kind != DrawKind.Plane)
            {
                Assert.True(Vector3.Dot(front, (a + bb + c) / 3f - centre) > 0f, $"{kind} has a face turned inwards");
            }
            sum += front;
        }
        // The limit follows the shape's size. The upright box of 2 by 3 by 1.5 has fronts adding
        // up to 54, which allows 0.054; without its 2 by 1.5 bottom the sum would be 6 long.
        if (kind != DrawKind.Plane)
        {
            // A closed surface's area-weighted normals cancel: a face left out (underside or not) shows here.
            Assert.True(sum.Length() < 1e-3f * tris.Sum(t => t.Front.Length()), $"{kind} is not closed: {sum}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void UndersidesAreExactlyTheLevelFacesThatLookDown(DrawKind kind, int pose)
    {
        MeshBuffer b = Capture(kind, pose);
        var main = Triangles(b, 0, b.MainIndexCount);
        var under = Triangles(b, b.MainIndexCount, b.IndexCount);
        // A kept array longer than needed shows that only the count written is read.
        float[] kept = new float[under.Count + 3];
        // The array is picked up before the call that may replace it through ref, so this form
        // works only because kept is already long enough. With an empty array the count must be
        // taken first.
        float[] heights = kept.AsSpan(0, b.CopyUndersideHeights(ref kept)).ToArray();
        Assert.Equal(under.Count, heights.Length);
        for (int i = 0; i < under.Count; i++)
        {
            (Vector3 a, Vector3 bb, Vector3 c, Vector3 front) = under[i];
            Assert.True(front.Y < 0f, "an underside faces down");
            Assert.True(a.Y == heights[i] && bb.Y == heights[i] && c.Y == heights[i], "an underside is level at its height");
        }
        // The other direction: no triangle that is level and looks down may stay among the main
        // ones, where it would be drawn from every eye height.
        Assert.DoesNotContain(main, t => t.Front.Y < 0f && t.A.Y == t.B.Y && t.B.Y == t.C.Y);
        Assert.Equal(heights.OrderByDescending(h => h), heights);
        // A cone upside down has its base on top and nothing level below.
        bool flatBottom = (kind is DrawKind.Box or DrawKind.Cylinder && pose != 2) || (kind == DrawKind.Cone && pose == 0);
        Assert.Equal(flatBottom, under.Count > 0);
    }

    [Fact]
    public void ATexturedBoxKeepsItsTilingAtEveryCorner()
    {
        MeshBuffer b = Capture(DrawKind.Box, 0, textured: true);
        // Four corners a face: the 2 m tile runs 1 across a 2 m edge and 0.75 along the 1.5 m one.
        Assert.Equal(24, b.VertexCount);
        ReadOnlySpan<float> t = b.TexCoords;
        // Both coordinates go into one set. Edges of 1.5, 2 and 3 m over a 2 m tile end at 0.75, 1
        // and 1.5, which floats hold exactly, so the comparison needs no tolerance.
        var us = new SortedSet<float>();
        for (int i = 0; i < b.VertexCount; i++)
        {
            us.Add(t[i * 2]);
            us.Add(t[i * 2 + 1]);
        }
        Assert.Equal([0f, 0.75f, 1f, 1.5f], us);
    }

    // How many corners a shape of a size, scaled by the node, gets when seen from 8 m.
    private static int Corners(DrawKind kind, Vector3 size, Vector3 scale)
    {
        // The scale is multiplied in first, so it stretches the shape about its own centre and
        // leaves its place alone.
        var c = new DrawCommand
        {
            Kind = kind,
            World = Matrix4x4.CreateScale(scale) * Upright,
            Size = size,
            Color = new Rgba(0.8f, 0.4f, 0.2f),
        };
        var view = new ViewProjection(new CameraPose(Vector3.Zero, Quaternion.Identity, 60f), 540, 960);
        var buffer = new MeshBuffer();
        new ShapeMesher().Capture(buffer, in c, in view, 8f);
        return buffer.VertexCount;
    }

    [Theory]
    [InlineData(DrawKind.Capsule)]
    [InlineData(DrawKind.Cylinder)]
    [InlineData(DrawKind.Cone)]
    public void ARoundSidedShapeGetsItsCornersFromItsGirthNotItsLength(DrawKind kind)
    {
        // A runner's limb: thin and long. Its length is straight and needs no more corners.
        int limb = Corners(kind, new Vector3(0.16f, 0.8f, 0.16f), Vector3.One);
        Assert.Equal(Corners(kind, new Vector3(0.16f, 0.2f, 0.16f), Vector3.One), limb);
        // The same 0.8 m length, now made by the node: 0.2 times 4.
        Assert.Equal(limb, Corners(kind, new Vector3(0.16f, 0.2f, 0.16f), new Vector3(1f, 4f, 1f)));
        // Girth does: as thick as the limb is long, by its size or the node's scale.
        int thick = Corners(kind, new Vector3(0.8f, 0.8f, 0.8f), Vector3.One);
        Assert.True(thick > limb, $"{thick} corners thick against {limb} thin");
        // 0.16 times 5 gives the 0.8 m girth, so size and scale must be multiplied before the
        // corners are chosen.
        Assert.Equal(thick, Corners(kind, new Vector3(0.16f, 0.8f, 0.16f), new Vector3(5f, 1f, 5f)));
    }

    /// <summary>
    /// A sphere curves along every axis, so unlike the limb above it needs more corners when just
    /// one axis grows, here Y by size and then Z by scale.
    /// </summary>
    [Fact]
    public void ASphereGetsItsCornersFromItsWidestRadius()
    {
        int small = Corners(DrawKind.Sphere, new Vector3(0.16f, 0.16f, 0.16f), Vector3.One);
        Assert.True(Corners(DrawKind.Sphere, new Vector3(0.16f, 0.8f, 0.16f), Vector3.One) > small);
        Assert.True(Corners(DrawKind.Sphere, new Vector3(0.16f, 0.16f, 0.16f), new Vector3(1f, 1f, 5f)) > small);
    }

    [Theory]
    [InlineData(DrawKind.Box, 0)]
    [InlineData(DrawKind.Box, 2)]
    [InlineData(DrawKind.Sphere, 0)]
    [InlineData(DrawKind.Capsule, 1)]
    [InlineData(DrawKind.Cylinder, 2)]
    public void CullingForAnEyeKeepsExactlyTheTrianglesThatFaceIt(DrawKind kind, int pose)
    {
        MeshBuffer all = Capture(kind, pose);
        // An eye off to one side, above and in front, in raylib's mirrored world.
        var eye = new Vector3(-At.X - 4f, At.Y + 3f, At.Z - 6f);
        var culled = new MeshBuffer();
        // The eye must be set while the buffer is still empty, as it acts on the triangles
        // captured afterwards.
        culled.CullFacingAwayFrom(eye);
        Capture(kind, pose, into: culled);

        // Any corner would do for A, since all three lie in the triangle's plane and give the same
        // sign.
        static bool Faces((Vector3 A, Vector3 B, Vector3 C, Vector3 Front) t, Vector3 eye) => Vector3.Dot(t.Front, eye - t.A) > 0f;
        var kept = Triangles(culled, 0, culled.IndexCount);
        int facing = Triangles(all, 0, all.IndexCount).Count(t => Faces(t, eye));
        Assert.All(kept, t => Assert.True(Faces(t, eye)));
        Assert.Equal(facing, kept.Count);
        // Guards against an empty comparison: something must be kept and something dropped. For
        // the upright box this eye sees three faces, so 6 of 12 triangles stay.
        Assert.InRange(kept.Count, 1, all.IndexCount / 3 - 1);
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(2.06f, 0)]
    [InlineData(2.04f, 1)]
    [InlineData(1.99f, 1)]
    [InlineData(0.32f, 2)]
    [InlineData(-4f, 3)]
    public void AnUndersideIsDrawnOnceTheEyeIsNotClearlyAboveIt(float eyeY, int undersidesDrawn)
    {
        float[] heights = [2f, 0.3f, -0.15f];
        // 60 stands for the main indices, which are always drawn, and each underside triangle adds
        // 3. An eye at 0.32 is within the margin above 0.3 but clear of -0.15, so two are drawn
        // and the count is 66. The margin lies between 0.04 and 0.06.
        Assert.Equal(60 + undersidesDrawn * 3, MeshBuffer.IndicesSeenFrom(60, heights, eyeY));
    }

    [Fact]
    public void UndersidesGoHighestFirstAndThoseAtOneHeightKeepTheOrderTheyCameIn()
    {
        float[] heights = [1f, 3f, 1f, 3f, 2f, 1f];
        // Asked for 4 vertices while the six quads bring 24, so the corners must also survive the
        // buffer's growth.
        var b = new MeshBuffer(vertices: 4);
        var quads = new List<int[]>();
        for (int q = 0; q < heights.Length; q++)
        {
            float y = heights[q];
            int[] c =
            [
                b.AddVertex(new Vector3(q, y, 0), Vector2.Zero, Raylib_cs.Color.White),
                b.AddVertex(new Vector3(q, y, 1), Vector2.Zero, Raylib_cs.Color.White),
                b.AddVertex(new Vector3(q + 1, y, 1), Vector2.Zero, Raylib_cs.Color.White),
                b.AddVertex(new Vector3(q + 1, y, 0), Vector2.Zero, Raylib_cs.Color.White),
            ];
            // The height passed last files the quad as an underside at that level.
            b.AddQuad(c[0], c[1], c[2], c[3], y);
            quads.Add(c);
        }

        var indices = new ushort[b.IndexCount];
        b.CopyIndices(indices);
        float[] kept = [];
        int n = b.CopyUndersideHeights(ref kept);

        // Quads 1 and 3 are at height 3, quad 4 is at 2, and quads 0, 2 and 5 are at 1 in the
        // order they were added.
        int[] expectedQuads = [1, 3, 4, 0, 2, 5];
        // A quad is two triangles, so its height appears twice. Only the first n entries count, as
        // the array may be longer.
        Assert.Equal(expectedQuads.SelectMany(q => new[] { heights[q], heights[q] }), kept.Take(n));
        // Each quad is split from its corner 0 to its corner 2. Sorting moves whole triangles in
        // the index list and leaves the vertex numbers as AddVertex gave them.
        Assert.Equal(
            expectedQuads.SelectMany(q => new[] { quads[q][0], quads[q][1], quads[q][2], quads[q][0], quads[q][2], quads[q][3] }).Select(i => (ushort)i),
            indices);
    }
    // Steps kept in a record's fixed room draw exactly the undersides the heights would while they
    // fit; past the room the lowest heights ride with the last step, drawn more often, never less.
    [Theory]
    [InlineData(64, 10f)]
    [InlineData(64, 2.04f)]
    [InlineData(64, 0.32f)]
    [InlineData(64, -4f)]
    [InlineData(2, 10f)]
    [InlineData(2, 2.04f)]
    [InlineData(2, 0.32f)]
    [InlineData(2, -4f)]
    [InlineData(1, 2.04f)]
    public void UndersideStepsDrawWhatTheHeightsDrawAndNeverLessPastTheirRoom(int room, float eyeY)
    {
        // Seven quads at five different heights give 14 triangles, so a room of 64 holds every
        // step while 2 and 1 force heights to share.
        float[] levels = [1f, 3f, 1f, 2f, -0.15f, 3f, 0.3f];
        var b = new MeshBuffer(vertices: 4);
        for (int q = 0; q < levels.Length; q++)
        {
            float y = levels[q];
            int c0 = b.AddVertex(new Vector3(q, y, 0), Vector2.Zero, Raylib_cs.Color.White);
            int c1 = b.AddVertex(new Vector3(q, y, 1), Vector2.Zero, Raylib_cs.Color.White);
            int c2 = b.AddVertex(new Vector3(q + 1, y, 1), Vector2.Zero, Raylib_cs.Color.White);
            int c3 = b.AddVertex(new Vector3(q + 1, y, 0), Vector2.Zero, Raylib_cs.Color.White);
            b.AddQuad(c0, c1, c2, c3, y);
        }
        float[] kept = [];
        int count = b.CopyUndersideHeights(ref kept);
        float[] heights = kept.AsSpan(0, count).ToArray();
        int exact = MeshBuffer.IndicesSeenFrom(60, heights, eyeY);

        var stepHeights = new float[room];
        var stepEnds = new int[room];
        int steps = b.CopyUndersideSteps(stepHeights, stepEnds);
        // A step's end is the number of underside triangles up to and including it. With room for
        // 2 and the eye at 2.04, the heights ask for 6 triangles, or 78 indices, but the last step
        // carries all the rest and makes it 102.
        int drawn = MeshBuffer.IndicesSeenFrom(60, stepHeights.AsSpan(0, steps), stepEnds.AsSpan(0, steps), eyeY);

        int distinct = heights.Distinct().Count();
        Assert.Equal(Math.Min(room, distinct), steps);
        // Whatever the room, the last step must end at the full count, or the lowest undersides
        // could never be drawn.
        Assert.Equal(heights.Length, stepEnds[steps - 1]);
        if (room >= distinct)
        {
            Assert.Equal(exact, drawn);
        }
        else
        {
            Assert.InRange(drawn, exact, 60 + heights.Length * 3);
        }
    }
}
