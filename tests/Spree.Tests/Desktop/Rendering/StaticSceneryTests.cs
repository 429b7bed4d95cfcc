/*
 * Drives SceneWalker and StaticScenery frame by frame without a window and checks which shapes are
 * draw commands and which are chunk members. A typical test builds a scene with NewEngine, calls
 * Walk until the solid shapes have settled, changes something, then walks one more frame and
 * compares the DrawList with the count from Baked. The walker and its StaticScenery carry the
 * settling from one Walk to the next, so a test keeps using the same pair. The last test leaves
 * the walker out and calls BeginFrame, Observe and Forget itself.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

public sealed class StaticSceneryTests
{
    /// <summary>
    /// The builder is set before LoadSceneNow, which runs it at once, so objects a test captures in
    /// its builder are there on return. The camera is posed after that, at the origin looking along
    /// +z: shapes at positive z are in front of it.
    /// </summary>
    private static Engine NewEngine(Action<Engine> build)
    {
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        e.SceneBuilder = build;
        e.LoadSceneNow();
        e.Cameras.Pose = new CameraPose(Vector3.Zero, Quaternion.Identity, 60f);
        return e;
    }

    private static SceneObject Add(Engine e, string name, MeshShape shape, Vector3 position)
    {
        SceneObject o = e.CreateObject(name);
        o.Node.Position = position;
        o.AddComponent(shape);
        return o;
    }

    /// <summary>
    /// Each call to Build is one frame, so a test settles its shapes by the number it asks for.
    /// Returns the list after the last frame, or the walker's current list when frames is 0.
    /// </summary>
    private static DrawList Walk(SceneWalker walker, Engine e, int frames)
    {
        DrawList list = walker.Commands;
        for (int i = 0; i < frames; i++)
        {
            list = walker.Build(e, 540, 960);
        }
        return list;
    }

    private static int Baked(StaticScenery s) => s.Chunks.Sum(c => c.Members.Count);

    [Fact]
    public void ShapesInViewCountTheChunksMembersAsWellAsTheShapesDrawnOneByOne()
    {
        Engine e = NewEngine(e =>
        {
            for (int i = 0; i < 3; i++)
            {
                Add(e, "Crate", new MeshShape { Kind = ShapeKind.Box }, new Vector3(i, 0, 10));
            }
            Add(e, "Glass", new MeshShape { Kind = ShapeKind.Box, Color = new Rgba(1, 1, 1, 0.5f) }, new Vector3(-2, 0, 20));
            // Behind the camera: in a chunk, but not in view.
            Add(e, "Behind", new MeshShape { Kind = ShapeKind.Sphere }, new Vector3(0, 0, -40));
        });
        var scenery = new StaticScenery();
        var walker = new SceneWalker { Scenery = scenery };

        // SettleFrames frames are not enough: shapes first leave the list in the frame after them.
        DrawList list = Walk(walker, e, StaticScenery.SettleFrames + 1);

        Assert.Equal(1, list.CountOf(DrawKind.Box));
        Assert.Equal(4, Baked(scenery));
        // The two fours are different shapes: the chunks hold three crates and the sphere, while
        // in view are the three crates and the glass from the list. Without scenery only the glass
        // is left.
        Assert.Equal(4, RaylibRenderer.ShapesInView(list, scenery, walker.View, e.Render));
        Assert.Equal(1, RaylibRenderer.ShapesInView(list, null, walker.View, e.Render));
    }

    [Fact]
    public void TheGroundPlaneStaysOutOfTheChunksSoItCanBeDrawnAfterWhatStandsOnIt()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "Grass", new MeshShape { Kind = ShapeKind.Plane, Size = new Vector3(1200, 1, 1200) }, new Vector3(0, -0.05f, 0));
            Add(e, "Crate", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0, 0, 10));
        });
        var scenery = new StaticScenery();
        var walker = new SceneWalker { Scenery = scenery };

        DrawList list = Walk(walker, e, StaticScenery.SettleFrames * 3);

        Assert.Equal(1, list.CountOf(DrawKind.Plane));
        Assert.Equal(0, list.CountOf(DrawKind.Box));
        Assert.Equal(1, Baked(scenery));
        Assert.Equal(2, RaylibRenderer.ShapesInView(list, scenery, walker.View, e.Render));
    }

    [Fact]
    public void ShapesThatStayPutMoveToChunksAndLeaveThemWhenTheyMoveHideOrTheSceneReloads()
    {
        SceneObject? crate = null;
        SceneObject? sign = null;
        Engine e = NewEngine(e =>
        {
            crate = Add(e, "Crate", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0, 0, 10));
            sign = Add(e, "Sign", new MeshShape { Kind = ShapeKind.Cylinder }, new Vector3(2, 0, 40));
            Add(e, "Glass", new MeshShape { Kind = ShapeKind.Box, Color = new Rgba(1, 1, 1, 0.5f) }, new Vector3(-2, 0, 20));
        });
        var scenery = new StaticScenery();
        var walker = new SceneWalker { Scenery = scenery };

        // Until they have settled, the shapes are commands as before.
        DrawList list = Walk(walker, e, StaticScenery.SettleFrames);
        Assert.Equal(2, list.CountOf(DrawKind.Box));
        Assert.Equal(1, list.CountOf(DrawKind.Cylinder));

        // Settled: the solid ones are drawn by their chunks (the see-through one never is).
        list = Walk(walker, e, 1);
        Assert.Equal(1, list.CountOf(DrawKind.Box));
        Assert.Equal(0, list.CountOf(DrawKind.Cylinder));
        Assert.Equal(2, Baked(scenery));
        // No renderer runs here to build a mesh, so the chunks stay dirty. The count of 2 above
        // matters, as All is also true of no chunks.
        Assert.True(scenery.Chunks.All(c => c.Dirty), "new chunks wait for their meshes");

        // The move takes effect in the very next walk: the crate joins the glass in the list, and
        // only the sign is still baked.
        crate!.Node.Position = new Vector3(0, 0, 11);
        list = Walk(walker, e, 1);
        Assert.Equal(2, list.CountOf(DrawKind.Box));
        Assert.Equal(1, Baked(scenery));

        // Hidden, the sign is drawn neither way; the crate has not rested long enough since its
        // move, so no member is left.
        sign!.SetActive(false);
        list = Walk(walker, e, 1);
        Assert.Equal(0, list.CountOf(DrawKind.Cylinder));
        Assert.Equal(0, Baked(scenery));

        // A reload hands every chunk back for freeing.
        Walk(walker, e, StaticScenery.SettleFrames + 1);
        Assert.Equal(1, Baked(scenery));
        e.LoadSceneNow();
        // The rebuilt shapes have been seen for one frame only, so the chunks hold nothing, and
        // what was baked before is in Removed.
        Walk(walker, e, 1);
        Assert.Equal(0, Baked(scenery));
        Assert.NotEmpty(scenery.Removed);
    }

    [Fact]
    public void ASettledSmallThingNearTheCameraIsDrawnAgainSoItCanFade()
    {
        SceneObject? cone = null;
        Engine e = NewEngine(e => cone = Add(e, "Cone", new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(0.4f) }, new Vector3(0, 0, 12)));
        var scenery = new StaticScenery();
        var walker = new SceneWalker { Scenery = scenery };
        Walk(walker, e, StaticScenery.SettleFrames + 1);
        Assert.Equal(1, Baked(scenery));

        // Brings the camera from 12 units away to 1; the cone has not changed, so distance alone
        // has to take it out of its chunk.
        e.Cameras.Pose = new CameraPose(new Vector3(0, 0, 11), Quaternion.Identity, 60f);
        DrawList list = Walk(walker, e, 1);
        Assert.Equal(0, Baked(scenery));
        ref DrawCommand c = ref list[0];
        Assert.Equal(DrawKind.Cone, c.Kind);
        Assert.True(c.Color.A < 1f, "it fades as it comes near");
    }

    public enum Change
    {
        Colour,
        MaterialColour,
        OtherMaterial,
        Size,
        CameraNear,
    }

    // A shape at rest in its chunk is passed over while nothing could have changed how it is
    // drawn; each of these changes must still reach the picture in the very frame it is made.
    [Theory]
    [InlineData(Change.Colour)]
    [InlineData(Change.MaterialColour)]
    [InlineData(Change.OtherMaterial)]
    [InlineData(Change.Size)]
    [InlineData(Change.CameraNear)]
    public void AShapeRestingInItsChunkIsDrawnAgainInTheFrameItsLookChanges(Change change)
    {
        var paint = new Material("Paint", Rgba.White);
        MeshShape? cone = null;
        Engine e = NewEngine(e =>
        {
            cone = new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(0.4f), Material = paint };
            Add(e, "Cone", cone, new Vector3(0, 0, 12));
        });
        var scenery = new StaticScenery();
        var walker = new SceneWalker { Scenery = scenery };
        DrawList list = Walk(walker, e, RestingCells.RestFrames + 2);
        Assert.Equal(0, list.Count);
        // An empty list shows only that the cone is baked; Visited at 0 shows that the walk no
        // longer even looks at it. Without this the changes below would not test the passing over.
        Assert.Equal(0, walker.Visited);

        var red = new Rgba(1f, 0f, 0f);
        switch (change)
        {
            case Change.Colour:
                cone!.Color = red;
                break;
            case Change.MaterialColour:
                // Only the material is touched: the change has to reach the cone through the
                // material it holds.
                paint.Color = red;
                break;
            case Change.OtherMaterial:
                cone!.Material = new Material("Red", red);
                break;
            case Change.Size:
                cone!.Size = new Vector3(0.8f);
                break;
            case Change.CameraNear:
                e.Cameras.Pose = new CameraPose(new Vector3(0, 0, 10.9f), Quaternion.Identity, 60f);
                break;
        }
        list = Walk(walker, e, 1);

        Assert.Equal(1, list.CountOf(DrawKind.Cone));
        DrawCommand c = list[0];
        Assert.Equal(change == Change.Size ? new Vector3(0.8f) : new Vector3(0.4f), c.Size);
        if (change is Change.Colour or Change.MaterialColour or Change.OtherMaterial)
        {
            Assert.Equal(red, c.Color);
        }
        if (change == Change.CameraNear)
        {
            Assert.True(c.Color.A < 1f, "it fades as it comes near");
        }
    }

    // Each engine counts its own shapes' changes: a walk looks again for what changed in its scene,
    // and for a change to a material one of its resting shapes shares with shapes of other scenes.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnotherScenesChangesReachAWalkOnlyThroughAMaterialTheyShare(bool changeTheSharedMaterial, bool drawnAgain)
    {
        var shared = new Material("Shared", Rgba.White);
        MeshShape? theirs = null;
        Engine ours = NewEngine(e => Add(e, "Cone", new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(0.4f), Material = shared }, new Vector3(0, 0, 12)));
        Engine other = NewEngine(e =>
        {
            theirs = new MeshShape { Kind = ShapeKind.Box, Material = shared };
            Add(e, "Box", theirs, new Vector3(0, 0, 12));
        });
        var walker = new SceneWalker { Scenery = new StaticScenery() };
        var otherWalker = new SceneWalker { Scenery = new StaticScenery() };
        Walk(walker, ours, RestingCells.RestFrames + 2);
        Walk(otherWalker, other, RestingCells.RestFrames + 2);
        Assert.Equal(0, walker.Visited);
        Assert.Equal(0, otherWalker.Visited);

        var red = new Rgba(1f, 0f, 0f);
        // These changes to the other scene's box are made in both cases; with false they are the
        // only ones and must leave our walk with nothing to visit.
        theirs!.Color = red;
        theirs.Size = new Vector3(2f);
        if (changeTheSharedMaterial)
        {
            shared.Color = red;
        }
        DrawList list = Walk(walker, ours, 1);
        DrawList otherList = Walk(otherWalker, other, 1);

        Assert.Equal(drawnAgain ? 1 : 0, walker.Visited);
        Assert.Equal(drawnAgain ? 1 : 0, list.CountOf(DrawKind.Cone));
        if (drawnAgain)
        {
            Assert.Equal(red, list[0].Color);
        }
        // The other scene's own change is drawn there whatever became of the material.
        Assert.Equal(1, otherList.CountOf(DrawKind.Box));
        Assert.Equal(new Vector3(2f), otherList[0].Size);
    }

    [Theory]
    [InlineData(true, 110f, true)]
    [InlineData(true, 140f, false)]
    [InlineData(false, 140f, true)]
    public void WithFogNothingPastItsEndIsDrawn(bool fog, float distance, bool drawn)
    {
        Engine e = NewEngine(e => Add(e, "Far", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0, 0, distance)));
        e.Render.Fog = fog;
        e.Render.FogEnd = 120f;
        // A walker without scenery bakes nothing, so one frame is enough and a shape that is drawn
        // has to be in the list. FogEnd is 120 in each case: 110 is drawn, 140 is not, and 140 is
        // drawn again with Fog off.
        DrawList list = new SceneWalker().Build(e, 540, 960);
        Assert.Equal(drawn ? 1 : 0, list.CountOf(DrawKind.Box));
    }
    [Fact]
    public void AnEntryUsedAgainForAnotherShapeIsNotTakenFromItByItsFormerOwner()
    {
        var scenery = new StaticScenery();
        scenery.BeginFrame(0);
        var first = new MeshShape { Kind = ShapeKind.Box };
        var second = new MeshShape { Kind = ShapeKind.Cylinder };
        // Both shapes are observed with this same look, so nothing but the shape itself can tell
        // the entry's owner.
        var look = new DrawCommand { Kind = DrawKind.Box, World = Matrix4x4.CreateTranslation(0, 0, 10), Size = Vector3.One, Color = Rgba.White };
        StaticScenery.Entry? firstSlot = null;
        StaticScenery.Entry? secondSlot = null;

        scenery.Observe(first, ref firstSlot, in look, 1f, movable: false);
        // Observe put an entry into the empty slot; this second reference outlives Forget and
        // plays the former owner that still has it.
        StaticScenery.Entry held = firstSlot!;
        scenery.Forget(first, held);
        // The dropped entry serves the next shape seen, which settles into a chunk.
        for (int f = 0; f <= StaticScenery.SettleFrames; f++)
        {
            // One BeginFrame for each Observe makes this SettleFrames + 1 frames, as many as the
            // walker tests need.
            scenery.BeginFrame(0);
            scenery.Observe(second, ref secondSlot, in look, 1f, movable: false);
        }
        // Proves that the entry was really used again; with a fresh one the checks below would
        // pass without testing anything.
        Assert.Same(held, secondSlot);
        Assert.Equal(1, Baked(scenery));

        // The first shape's holder still has the entry: forgetting through it, or seeing the first
        // shape again, must leave the second shape where it is.
        scenery.Forget(first, held);
        Assert.Equal(1, Baked(scenery));
        Assert.True(secondSlot!.Holds(second));
        StaticScenery.Entry? stale = held;
        // The stale slot names an entry that now holds the second shape, so Observe has to put
        // another one into it.
        scenery.Observe(first, ref stale, in look, 1f, movable: false);
        Assert.NotSame(held, stale);
        Assert.True(secondSlot.Holds(second));
        // The first shape has been seen only once since and cannot have settled, so the one member
        // is still the second shape.
        Assert.Equal(1, Baked(scenery));
    }
}
