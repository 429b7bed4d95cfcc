/*
 * Tests the way from an engine's scene to a DrawList through SceneWalker.Build. The scene tests
 * set up a few objects, step the engine where time must pass, build at the shared picture size W ×
 * H and check the commands' counts, order, rectangles, matrices or colours. Tests that keep one
 * walker over many builds cover what it carries from frame to frame: its list, the things at rest
 * and the places of banners. Two of them take the output of a fresh walker as the right answer.
 * The helpers at the end pick a lone command or a character's head out of a list.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;
using static Spree.Tests.Desktop.WalkScenes;

namespace Spree.Tests.Desktop;

/// <summary>
/// The expected pixel figures come from a 540 × 960 picture, half the 1080 × 1920 reference, and a
/// vertical view of 60 degrees. That gives a focal length of 480 / tan 30°, about 831 pixels, so a
/// unit seen from 10 units away covers about 83 pixels.
/// </summary>
public sealed class SceneWalkerTests
{
    /// <summary>
    /// Each way of not being drawn has its own object: inactive, disabled, below an inactive
    /// parent, and fully transparent. The cone and the cylinder stand for two of these and are used
    /// by nothing else here, so a single one in the list is a failure.
    /// </summary>
    [Fact]
    public void OnlyActiveEnabledThingsAreDrawnAndEachKindMakesItsCommands()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "Box", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0, 0, 10));
            Add(e, "Hidden", new MeshShape { Kind = ShapeKind.Sphere }).SetActive(false);
            Add(e, "Off", new MeshShape { Kind = ShapeKind.Cone }).GetComponent<MeshShape>()!.Enabled = false;
            SceneObject parent = e.CreateObject("Parent");
            parent.SetActive(false);
            Add(e, "Child", new MeshShape { Kind = ShapeKind.Capsule }, parent: parent.Node);
            // Active and enabled, but with alpha 0 it must make no command at all.
            Add(e, "Clear", new MeshShape { Kind = ShapeKind.Cylinder, Color = new Rgba(1, 1, 1, 0) });
            Add(e, "Runner", new CharacterModel(), new Vector3(0, 0, 8));
            Add(e, "Sparks", new ParticleBurst { Count = 12, Lifetime = 1f }, new Vector3(0, 1, 10));
        });
        var walker = new SceneWalker();
        DrawList list = walker.Build(e, W, H);

        Assert.Equal(0, list.CountOf(DrawKind.Cone) + list.CountOf(DrawKind.Cylinder));
        Assert.Equal(1, list.CountOf(DrawKind.Shadow));
        // The box, the character's feet and mouth, and the particles (boxes by default).
        int characterBoxes = 3;
        // One box shape, three boxes of the character and one per particle: 1 + 3 + 12 = 16.
        Assert.Equal(1 + characterBoxes + 12, list.CountOf(DrawKind.Box));
        Assert.True(list.CountOf(DrawKind.Capsule) >= 5, "legs, torso and arms are capsules");
        Assert.True(list.CountOf(DrawKind.Sphere) >= 4, "hands, head and hair are spheres");

        // A burst is gone after its lifetime.
        for (int i = 0; i < 70; i++)
        {
            // 70 steps of 1/60 s are about 1.17 s, just past the burst's lifetime of 1 s.
            e.Step(1f / 60f);
        }
        list = walker.Build(e, W, H);
        Assert.Equal(1 + characterBoxes, list.CountOf(DrawKind.Box));
    }

    /// <summary>
    /// At 10 units ahead the picture reaches about 3.2 units to either side and 5.8 up and down.
    /// The box of size 10 at x 8 starts at x 3 and so still shows, while the one of size 1 at x 40
    /// is far outside. The box of size 30 at z -10 reaches forward to z 5, past the camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)] // behind the camera
    [InlineData(0f, 0f, -10f, 30f, true)] // a long piece of road reaching past the camera
    [InlineData(40f, 0f, 10f, 1f, false)] // off the right side of a portrait picture
    [InlineData(-40f, 0f, 10f, 1f, false)]
    [InlineData(8f, 0f, 10f, 10f, true)] // its edge pokes into the picture
    [InlineData(0f, 30f, 10f, 1f, false)] // above the top
    [InlineData(0f, 0f, 2000f, 1f, false)] // past the far plane
    public void ShapesWhollyOutOfViewAreNotDrawn(float x, float y, float z, float size, bool drawn)
    {
        Engine e = NewEngine(e => Add(e, "Shape", new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(size) }, new Vector3(x, y, z)));

        DrawList list = new SceneWalker().Build(e, W, H);

        Assert.Equal(drawn ? 1 : 0, list.CountOf(DrawKind.Box));
    }

    /// <summary>
    /// Two seconds are four lifetimes of the looping burst, and it must still show its full five
    /// particles. The shape's colour and its material's are multiplied channel by channel: (1, 0.5,
    /// 1) by (0.5, 1, 1) gives (0.5, 0.5, 1).
    /// </summary>
    [Fact]
    public void LoopingBurstKeepsDrawingAndMaterialColourTintsTheShape()
    {
        var texture = new Texture("stripes", Rgba.White, Rgba.Black, pattern: 1);
        Engine e = NewEngine(e =>
        {
            Add(e, "Fountain", new ParticleBurst { Count = 5, Lifetime = 0.5f, Loop = true, Kind = ShapeKind.Sphere }, new Vector3(0, 0, 8));
            Add(e, "Tinted", new MeshShape { Color = new Rgba(1f, 0.5f, 1f), Material = new Material("m", new Rgba(0.5f, 1f, 1f)) { MainTexture = texture } }, new Vector3(0, 0, 6));
        });
        for (int i = 0; i < 120; i++)
        {
            e.Step(1f / 60f);
        }
        DrawList list = new SceneWalker().Build(e, W, H);

        Assert.Equal(5, list.CountOf(DrawKind.Sphere));
        DrawCommand box = Single(list, DrawKind.Box);
        Assert.Equal(new Rgba(0.5f, 0.5f, 1f), box.Color);
        // The command carries the material's own texture object, not an equal one.
        Assert.Same(texture, box.Texture);
    }

    [Fact]
    public void ShapeSitsAtItsNodesWorldTransformWithItsOffset()
    {
        Engine e = NewEngine(e =>
        {
            SceneObject parent = e.CreateObject("Parent");
            parent.Node.Position = new Vector3(10, 0, 0);
            parent.Node.Rotation = MathX.Euler(0, 90, 0);
            parent.Node.LocalScale = new Vector3(2f);
            Add(e, "Child", new MeshShape { Offset = new Vector3(0, 0, 1), Size = new Vector3(1, 2, 3) }, parent: parent.Node)
                .Node.LocalPosition = new Vector3(0, 1, 0);
        });
        // Stand back so the shape is in view (it sits beside the origin).
        e.Cameras.Pose = new CameraPose(new Vector3(0, 0, -50), Quaternion.Identity, 60f);
        // From z -50 the picture reaches about 16 units to either side, so a shape at x 12 is not
        // culled.
        DrawCommand box = Single(new SceneWalker().Build(e, W, H), DrawKind.Box);

        // Local (0, 1, 1) scaled by 2 and turned right by 90 degrees: forward becomes +x.
        Vector3 centre = Vector3.Transform(Vector3.Zero, box.World);
        // The scaled offset (0, 2, 2) turns into (2, 2, 0), and the parent's x of 10 makes it (12,
        // 2, 0).
        AssertClose(new Vector3(12, 2, 0), centre);
        // Size stays as the shape declares it; the node's scale of 2 is in the World matrix alone,
        // so applying it here too would count it twice.
        Assert.Equal(new Vector3(1, 2, 3), box.Size);
    }

    /// <summary>
    /// One walker lives through the whole chain of changes while a new one is made for each frame.
    /// The new one has no earlier state to go stale, so any difference points to something the kept
    /// walker failed to refresh. Kind and matrix are compared in list order, so a wrong order fails
    /// as well.
    /// </summary>
    [Fact]
    public void AWalkerKeptFromFrameToFrameDrawsWhatAFreshOneDrawsAsTheSceneChanges()
    {
        SceneObject parent = null!;
        SceneObject child = null!;
        SceneObject other = null!;
        MeshShape off = null!;
        Engine e = NewEngine(e =>
        {
            parent = Add(e, "Parent", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0, 0, 10));
            child = Add(e, "Child", new MeshShape { Kind = ShapeKind.Sphere }, parent: parent.Node);
            child.Node.LocalPosition = new Vector3(1, 0, 0);
            other = Add(e, "Other", new MeshShape { Kind = ShapeKind.Cylinder }, new Vector3(-2, 0, 12));
            off = Add(e, "Off", new MeshShape { Kind = ShapeKind.Cone, Enabled = false }, new Vector3(2, 0, 12)).GetComponent<MeshShape>()!;
        });
        var kept = new SceneWalker();
        // The changes add up, so moving one alters what the later ones test. The child, for
        // example, has local position (0, 2, 0) when it goes under the other node at (-2, 0, 12),
        // which puts it at (-2, 2, 12); doubling that node's scale must then lift it to (-2, 4,
        // 12).
        var changes = new Action[]
        {
            () => { },
            () => parent.Node.Position = new Vector3(0, 1, 14),
            () => parent.Node.Rotation = MathX.Euler(0, 40, 0),
            // A carried node keeps its local matrix only while it does not move itself.
            () => parent.Node.Position = new Vector3(1, 0, 11),
            () =>
            {
                parent.Node.Position = new Vector3(0, 0, 12);
                child.Node.LocalPosition = new Vector3(0, 2, 0);
            },
            () => child.SetActive(false),
            () => child.SetActive(true),
            () => off.Enabled = true,
            () => child.Node.SetParent(other.Node, keepWorld: false),
            () => other.Node.LocalScale = new Vector3(2f),
            () => Add(e, "New", new MeshShape { Kind = ShapeKind.Capsule }, new Vector3(0, -1, 9)),
            () => e.Destroy(other),
            // What comes after takes the room of what went: none of the old matrices may show.
            () => Add(e, "After", new MeshShape { Kind = ShapeKind.Sphere }, new Vector3(3, 0, 15)),
            () =>
            {
                // Something is added while the parent is out of the list, so the parent comes back
                // into a list that is no longer the one it left.
                parent.SetActive(false);
                Add(e, "Meanwhile", new MeshShape { Kind = ShapeKind.Box }, new Vector3(-3, 1, 16));
            },
            () => parent.SetActive(true),
        };
        foreach (Action change in changes)
        {
            change();
            e.Step(1f / 60f);
            DrawCommand[] expected = new SceneWalker().Build(e, W, H).AsSpan().ToArray();
            DrawCommand[] actual = kept.Build(e, W, H).AsSpan().ToArray();
            Assert.Equal(expected.Select(c => (c.Kind, c.World)), actual.Select(c => (c.Kind, c.World)));
        }
        // There is one build per change, so a walker that rebuilt on each frame would reach
        // changes.Length and fail.
        Assert.True(kept.Rebuilds < changes.Length, "frames without a change in structure reuse the list");
    }

    /// <summary>
    /// Checks both sides of resting: a thing out of reach costs no visit, and it is not forgotten
    /// when the camera gets to it.
    /// </summary>
    [Fact]
    public void ThingsAtRestFarFromTheViewAreNotVisitedAndAreDrawnOnceTheViewComesNear()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "Near", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0, 0, 10));
            Add(e, "Far", new MeshShape { Kind = ShapeKind.Cone }, new Vector3(0, 0, 400));
            Add(e, "FarTag", new WorldLabel { Text = "$10", Size = 0.5f }, new Vector3(0, 1, 400));
        });
        e.Render.Fog = true;
        e.Render.FogEnd = 120f;
        var walker = new SceneWalker();
        // Rest is counted in builds here, as the engine is never stepped. The loop makes
        // RestFrames + 1 of them, and in the last one all three things are still visited.
        for (int i = 0; i <= RestingCells.RestFrames; i++)
        {
            walker.Build(e, W, H);
        }
        Assert.Equal(3, walker.Visited);

        DrawList list = walker.Build(e, W, H);
        // From the next build on only the near box is looked at; the other two rest 400 units
        // away, well past the fog's end at 120.
        Assert.Equal(1, walker.Visited);
        Assert.Equal(1, list.CountOf(DrawKind.Box));
        Assert.Equal(0, list.CountOf(DrawKind.Cone) + list.CountOf(DrawKind.Text));

        // The camera jumps to 10 units before the far things, which have not moved or woken. They
        // must be found through their cells in this very build, and the near box, now behind the
        // camera, must drop out.
        e.Cameras.Pose = new CameraPose(new Vector3(0, 0, 390), Quaternion.Identity, 60f);
        list = walker.Build(e, W, H);
        Assert.Equal(1, list.CountOf(DrawKind.Cone));
        Assert.Equal("$10", Single(list, DrawKind.Text).Text.ToString());
        Assert.Equal(0, list.CountOf(DrawKind.Box));
    }

    /// <summary>
    /// Compares a walker whose things have come to rest with a fresh one, in which nothing has
    /// rested yet. Resting may save work but must not change the picture, whether the camera moves,
    /// or a resting thing is moved, recoloured, resized or switched off and on.
    /// </summary>
    [Fact]
    public void AWalkerWhoseThingsRestDrawsWhatAFreshOneDraws()
    {
        SceneObject parked = null!;
        SceneObject crate = null!;
        MeshShape sign = null!;
        Engine e = NewEngine(e =>
        {
            SceneObject street = e.CreateObject("Street");
            for (int i = 0; i < 40; i++)
            {
                // Stalls and tags stand 7 units apart from z 0 to z 273, so with fog ending at 60
                // a view takes in a small part of the street. The colour differs from stall to
                // stall, so a mix-up of two stalls shows in the comparison.
                Add(e, $"Stall{i}", new MeshShape { Kind = (ShapeKind)(i % 5), Color = new Rgba(i / 40f, 0.5f, 0.5f) }, new Vector3((i % 3) - 1, 0, i * 7f), street.Node);
                Add(e, $"Tag{i}", new WorldLabel { Text = $"${i}", Size = 0.42f }, new Vector3((i % 3) - 1, 2, i * 7f), street.Node);
            }
            crate = Add(e, "Crate", new MeshShape { Kind = ShapeKind.Box }, new Vector3(1, 0, 20), street.Node);
            sign = Add(e, "Sign", new MeshShape { Kind = ShapeKind.Cylinder }, new Vector3(-1, 0, 30), street.Node).GetComponent<MeshShape>()!;
            // Rests far outside any view until a change puts it at z 190, 10 units before the
            // camera at z 200 that looks back. It must wake although its old cell is not in sight.
            parked = Add(e, "Parked", new MeshShape { Kind = ShapeKind.Sphere }, new Vector3(0, -50, -300));
        });
        e.Render.Fog = true;
        e.Render.FogEnd = 60f;
        var kept = new SceneWalker();
        // Order matters here too. The sign at z 30 is recoloured while the camera looks from z 200
        // down to about z 140, and must be red once the camera is back at z -5. Resized to a
        // length of 400 it spans z -170 to 230, so it must also show from z 200, though its centre
        // is 170 units off.
        var changes = new Action[]
        {
            () => { },
            () => e.Cameras.Pose = new CameraPose(new Vector3(0, 1, 150), Quaternion.Identity, 60f),
            () => e.Cameras.Pose = new CameraPose(new Vector3(0, 1, 200), MathX.Euler(0, 180, 0), 60f),
            () => parked.Node.Position = new Vector3(0, 0, 190),
            () => sign.Color = Rgba.Red,
            () => crate.SetActive(false),
            () => e.Cameras.Pose = new CameraPose(new Vector3(0, 1, -5), Quaternion.Identity, 60f),
            // Resized in place where its cell is seen (one resized far off is seen when its cell next is).
            () => sign.Size = new Vector3(1, 1, 400),
            () => e.Cameras.Pose = new CameraPose(new Vector3(0, 1, 200), MathX.Euler(0, 180, 0), 60f),
            () => crate.SetActive(true),
            () => Add(e, "New", new MeshShape { Kind = ShapeKind.Capsule }, new Vector3(0, 0, 12)),
        };
        foreach (Action change in changes)
        {
            change();
            // Long enough between changes for everything still to come to rest.
            for (int i = 0; i <= RestingCells.RestFrames; i++)
            {
                e.Step(1f / 60f);
                DrawCommand[] expected = new SceneWalker().Build(e, W, H).AsSpan().ToArray();
                DrawCommand[] actual = kept.Build(e, W, H).AsSpan().ToArray();
                // Colour and text are compared as well, since a recoloured sign or a swapped price
                // tag would leave kind and matrix the same.
                Assert.Equal(expected.Select(c => (c.Kind, c.World, c.Color, c.Text.ToString())), actual.Select(c => (c.Kind, c.World, c.Color, c.Text.ToString())));
            }
        }
        // The scene holds 84 things by now: 40 stalls, 40 tags, the crate, the sign, the parked
        // sphere and the new capsule. Fewer than 40 visits means that over half were skipped.
        Assert.True(kept.Visited < 40, $"{kept.Visited} things looked at in the last frame");
    }

    /// <summary>
    /// A character is drawn or dropped as a whole. The shadow stands for it, one per character, and
    /// the check on the list's length makes sure that no single limb is left when it is dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, true)]
    [InlineData(0f, -6f, false)] // behind the camera
    [InlineData(-0.5f, -0.5f, true)] // standing at the camera, its body reaches into the picture
    [InlineData(30f, 6f, false)] // off the side
    public void ACharacterWhollyOutOfViewMakesNoCommands(float x, float z, bool drawn)
    {
        Engine e = NewEngine(e => Add(e, "Runner", new CharacterModel(), new Vector3(x, -1f, z)));
        DrawList list = new SceneWalker().Build(e, W, H);
        Assert.Equal(drawn ? 1 : 0, list.CountOf(DrawKind.Shadow));
        Assert.Equal(drawn, list.Count > 0);
    }

    /// <summary>
    /// The mark belongs to one character and must reach all its commands without spilling over to a
    /// neighbour or to scenery.
    /// </summary>
    [Fact]
    public void OnlyTheShapesOfACharacterThatShowsThroughAreMarkedToShowThrough()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "Player", new CharacterModel { ShowsThrough = true }, new Vector3(-1f, -1f, 10f));
            Add(e, "Rival", new CharacterModel(), new Vector3(1f, -1f, 8f));
            Add(e, "Stall", new MeshShape { Kind = ShapeKind.Box }, new Vector3(0f, 0f, 6f));
        });
        // The same character at the same place without the mark, drawn alone, tells how many
        // commands it makes, so the test need not know that number.
        DrawList alone = new SceneWalker().Build(NewEngine(e => Add(e, "Player", new CharacterModel(), new Vector3(-1f, -1f, 10f))), W, H);

        DrawList list = new SceneWalker().Build(e, W, H);

        int marked = 0;
        foreach (DrawCommand c in list.AsSpan())
        {
            marked += c.ShowsThrough ? 1 : 0;
            // Nothing but commands drawn in the world may carry the mark.
            Assert.True(!c.ShowsThrough || c.IsWorld);
        }
        // Every command of the one character, its shadow's included, and nothing of the others.
        Assert.Equal(alone.Count, marked);
        // Guards against a false pass: two characters of n commands and a box make 2n + 1, so the
        // rival and the stall were drawn, just not marked.
        Assert.True(list.Count > 2 * alone.Count);
    }

    /// <summary>
    /// The panel hangs by its top-left corner from the canvas's top-left, 100 right and 200 down,
    /// in reference pixels. At a scale of 540 / 1080 = 0.5 its corner lands at (50, 100), and 300 ×
    /// 150 becomes 150 × 75. The sign of y flips on the way, as -200 up is 200 down.
    /// </summary>
    [Fact]
    public void ScreenRectanglesMapFromReferencePixelsYUpToViewportPixelsYDown()
    {
        RectNode? rect = null;
        Engine e = NewEngine(e =>
        {
            SceneObject canvas = Add(e, "Canvas", new Canvas());
            rect = new RectNode { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1), AnchoredPosition = new Vector2(100, -200), SizeDelta = new Vector2(300, 150) };
            SceneObject panel = Add(e, "Panel", rect, parent: canvas.Node);
            panel.AddComponent(new Image { Color = Rgba.Red });
        });
        var walker = new SceneWalker();

        Assert.Equal(new RectF(50, 100, 150, 75), Single(walker.Build(e, W, H), DrawKind.Panel).Rect);

        // Scaled about its top-left pivot: the corner stays, the size doubles.
        rect!.Node.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new RectF(50, 100, 300, 150), Single(walker.Build(e, W, H), DrawKind.Panel).Rect);
    }

    /// <summary>
    /// The scene is added in the wrong order on purpose: the front canvas before the back one and
    /// the cube last. The list must still start with the world and then follow SortOrder, -1 before
    /// 5.
    /// </summary>
    [Fact]
    public void CanvasesDrawInSortOrderAfterTheWorldAndControlsShowTheirState()
    {
        Engine e = NewEngine(e =>
        {
            SceneObject front = Add(e, "Front", new Canvas { SortOrder = 5 });
            Label(e, front, "front");
            SceneObject back = Add(e, "Back", new Canvas { SortOrder = -1 });
            Label(e, back, "back");
            SceneObject toggle = Add(e, "Toggle", new RectNode(), parent: back.Node);
            toggle.AddComponent(new Toggle()).SetIsOnWithoutNotify(false);
            SceneObject slider = Add(e, "Slider", new RectNode(), parent: back.Node);
            slider.AddComponent(new Slider { MaxValue = 10f, Value = 2.5f });
            SceneObject field = Add(e, "Name", new RectNode(), parent: back.Node);
            // With no text entered the placeholder is drawn in its place, and without focus there
            // is no caret.
            field.AddComponent(new TextInput { Placeholder = "Your name" });
            Add(e, "Cube", new MeshShape(), new Vector3(0, 0, 5));
        });
        DrawList list = new SceneWalker().Build(e, W, H);

        Assert.Equal(DrawKind.Box, list[0].Kind);
        var texts = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == DrawKind.Text)
            {
                texts.Add(list[i].Text.ToString());
            }
        }
        Assert.Equal(new[] { "back", "Your name", "front" }, texts);
        Assert.Equal(0f, Single(list, DrawKind.Toggle).Value);
        // The bar's value is the filled share, not the slider's number: 2.5 of 10 is 0.25.
        Assert.Equal(0.25f, Single(list, DrawKind.Bar).Value, 4);
        Assert.Equal(0, list.CountOf(DrawKind.Caret));
    }

    /// <summary>
    /// The ring depends on how the user last acted: none at the start, one after a key, none again
    /// after a click.
    /// </summary>
    [Fact]
    public void TheFocusRingCirclesTheFocusedButtonOnceTheKeysAreUsedAndGoesOnAClick()
    {
        Engine e = NewEngine(e =>
        {
            SceneObject canvas = Add(e, "UI", new Canvas());
            foreach ((string name, float x) in new[] { ("A", 100f), ("B", 600f) })
            {
                SceneObject b = Add(e, name, new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(x, 100), SizeDelta = new Vector2(300, 100) }, parent: canvas.Node);
                b.AddComponent(new Image());
                b.AddComponent(new Button { IsMain = name == "A" });
            }
        });
        var walker = new SceneWalker();
        e.Step(1f / 60f);
        Assert.Equal(0, walker.Build(e, W, H).CountOf(DrawKind.FocusRing));

        e.Input.SetButton(InputButtons.Next, true);
        e.Step(1f / 60f);
        // B's rectangle: x 600..900, y 100..200 of 1080 × 1920 reference pixels, y up.
        Assert.Equal(new RectF(300, 860, 150, 50), Single(walker.Build(e, W, H), DrawKind.FocusRing).Rect);

        Assert.True(e.Ui.ClickNamed("A"));
        // Built with no step in between, so the click itself must take the ring away.
        Assert.Equal(0, walker.Build(e, W, H).CountOf(DrawKind.FocusRing));
    }

    /// <summary>
    /// Each of the two kinds has its size and centre checked against the pinhole rule: pixels =
    /// units × focal length / distance. The label behind the camera shares the Text kind with the
    /// visible one, so drawing it would break the check for a single text.
    /// </summary>
    [Fact]
    public void WorldLabelsAndCanvasesProjectToTheirPlaceAndNothingBehindTheCameraIsDrawn()
    {
        Engine e = NewEngine(e =>
        {
            // Beside the canvas, so that the canvas has no need to rise clear of it.
            Add(e, "Ahead", new WorldLabel { Text = "$120", Size = 1f }, new Vector3(6, 0, 25));
            Add(e, "Behind", new WorldLabel { Text = "hidden", Size = 1f }, new Vector3(0, 0, -10));
            SceneObject head = Add(e, "Head", new Canvas { WorldSpace = true, WorldSize = new Vector2(200, 100), PixelsPerUnit = 100f }, new Vector3(0, 0, 20));
            // Stretched over the whole canvas, so the rectangle of its panel is the rectangle of
            // the canvas on screen.
            SceneObject fill = Add(e, "Fill", new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero }, parent: head.Node);
            fill.AddComponent(new Image());
        });
        DrawList list = new SceneWalker().Build(e, W, H);

        DrawCommand label = Single(list, DrawKind.Text);
        Assert.Equal("$120", label.Text.ToString());
        float focal = H * 0.5f / MathF.Tan(30f * MathX.Deg2Rad);
        // A label of size 1 at 25 units gets a font of about 33.3 pixels, and 6 units to the right
        // are about 200 pixels, so its centre is near x 470.
        Assert.Equal(focal / 25f, label.FontSize, 2);
        Assert.Equal(W / 2 + 6f * focal / 25f, label.Rect.Center.X, 2);
        Assert.Equal(H / 2, label.Rect.Center.Y, 2);

        // The canvas is 2 × 1 units, 20 units away, centred on its node.
        RectF panel = Single(list, DrawKind.Panel).Rect;
        // 200 × 100 canvas pixels at 100 per unit are 2 × 1 units, which at a distance of 20 show
        // as about 83 × 42 pixels.
        Assert.Equal(2f * focal / 20f, panel.W, 2);
        Assert.Equal(1f * focal / 20f, panel.H, 2);
        Assert.Equal(W / 2, panel.Center.X, 2);
        Assert.Equal(H / 2, panel.Center.Y, 2);
    }

    /// <summary>
    /// A banner that overlaps a label can clear it upwards or downwards. Here it sits mostly below
    /// the label, so a small move down is enough.
    /// </summary>
    [Fact]
    public void ABannerWhoseTopALabelJustCoversSinksALittleInstead()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "Tag", new WorldLabel { Text = "$4,800", Size = 1f }, new Vector3(0, 0, 25));
            SceneObject head = Add(e, "Head", new Canvas { WorldSpace = true, WorldSize = new Vector2(200, 100), PixelsPerUnit = 100f }, new Vector3(0, -0.7f, 20));
            Add(e, "Fill", new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero }, parent: head.Node).AddComponent(new Image());
        });
        var walker = new SceneWalker();
        walker.Build(e, W, H);

        float focal = H * 0.5f / MathF.Tan(30f * MathX.Deg2Rad);
        // Screen y grows downwards, so 0.7 units below eye level adds about 29 pixels to the
        // middle at 480, and half the banner's height takes off about 21. The undisturbed top is
        // near 488.
        float restTop = H / 2 + 0.7f * focal / 20f - 0.5f * focal / 20f;
        Assert.True(restTop < walker.Labels[0].Bottom, "the label overlaps the banner at its place");
        // The banner's top ends up one gap under the label's bottom edge.
        Assert.Equal(walker.Labels[0].Bottom + WorldLabelLayout.BannerGap, walker.Banners[0].Y, 2);
    }

    /// <summary>
    /// Covers both halves of the banners' movement: in the first build they jump clear at once,
    /// stacked by distance, and later they glide back. The gliding needs the place from the frame
    /// before, so the same walker must be used throughout.
    /// </summary>
    [Fact]
    public void ABannerInTheWayOfALabelOrANearerBannerRisesJustClearAndSettlesBackOnceTheWayIsFree()
    {
        SceneObject? tag = null;
        Engine e = NewEngine(e =>
        {
            tag = Add(e, "Tag", new WorldLabel { Text = "$4,800", Size = 1f }, new Vector3(0, 0, 25));
            foreach ((string name, float z) in new[] { ("Near", 20f), ("Far", 20.5f) })
            {
                SceneObject head = Add(e, name, new Canvas { WorldSpace = true, WorldSize = new Vector2(200, 100), PixelsPerUnit = 100f }, new Vector3(0, -0.2f, z));
                Add(e, "Fill", new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero }, parent: head.Node).AddComponent(new Image());
            }
        });
        var walker = new SceneWalker();
        walker.Build(e, W, H);

        RectF label = walker.Labels[0];
        RectF near = walker.Banners[0];
        RectF far = walker.Banners[1];
        // Makes sure that index 0 is the nearer banner: at 20 units it is about 83 pixels wide, at
        // 20.5 about 81.
        Assert.True(near.W > far.W);
        // The near banner clears the label, and the far one then clears the near one, each by the
        // same gap and upwards, where y is smaller.
        Assert.Equal(label.Y - WorldLabelLayout.BannerGap, near.Bottom, 2);
        Assert.Equal(near.Y - WorldLabelLayout.BannerGap, far.Bottom, 2);
        Assert.Equal(W / 2, far.Center.X, 2);

        // With the tag gone the near banner settles back to its place, at most 0.6 picture heights a second, and the far one after it.
        tag!.SetActive(false);
        // Where the near banner belongs when nothing is in its way: 0.2 units below eye level at
        // 20 units is about 8.3 pixels, so its centre rests near 488.3.
        float rest = H / 2 + 0.2f * (H * 0.5f / MathF.Tan(30f * MathX.Deg2Rad)) / 20f;
        float lastY = near.Center.Y;
        for (int i = 0; i < 60; i++)
        {
            e.Step(1f / 60f);
            walker.Build(e, W, H);
            float y = walker.Banners[0].Center.Y;
            // It may only go down, by at most 0.6 × 960 / 60 = 9.6 pixels in a frame; the extra
            // 0.01 allows for rounding.
            Assert.True(y >= lastY && y - lastY <= WorldLabelLayout.BannerSettle * H / 60f + 0.01f, $"frame {i}: {lastY} to {y}");
            // The two must not overlap in height at any moment of the glide, not just at its end.
            Assert.False(walker.Banners[0].Y < walker.Banners[1].Bottom && walker.Banners[1].Y < walker.Banners[0].Bottom);
            lastY = y;
        }
        Assert.Equal(rest, lastY, 2);
    }

    /// <summary>
    /// At 1.5 units the pinhole rule alone would give a font of about 554 pixels, so the upper
    /// limit has to take over.
    /// </summary>
    [Fact]
    public void AWorldLabelRightInFrontOfTheCameraIsKeptToAHeadlineSize()
    {
        Engine e = NewEngine(e => Add(e, "Close", new WorldLabel { Text = "x5", Size = 1f }, new Vector3(0, 0, 1.5f)));
        DrawCommand label = Single(new SceneWalker().Build(e, W, H), DrawKind.Text);
        Assert.Equal(WorldLabelLayout.MaxWorldLabelPixels, label.FontSize);
    }

    /// <summary>
    /// Later commands paint over earlier ones, so the farther label must come first in the list
    /// although it was added last. It is raised by 8 units to keep the two apart on screen, or one
    /// would be dropped for overlapping.
    /// </summary>
    [Fact]
    public void NearerWorldLabelsDrawOverFartherOnes()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "Near", new WorldLabel { Text = "near" }, new Vector3(0, 0, 5));
            Add(e, "Far", new WorldLabel { Text = "far" }, new Vector3(0, 8, 30));
        });
        DrawList list = new SceneWalker().Build(e, W, H);

        Assert.Equal("far", list[0].Text.ToString());
        Assert.Equal("near", list[1].Text.ToString());
    }

    /// <summary>
    /// Two separate rules thin out the labels: one drops those that a nearer label would overlap,
    /// the other fades those that get too small with distance.
    /// </summary>
    [Fact]
    public void OfLabelsThatWouldOverlapOnlyTheNearestDrawsWholeAndTinyFarOnesFadeAway()
    {
        Engine e = NewEngine(e =>
        {
            // A row of shops straight ahead: their tags would stack into one column.
            Add(e, "Tag1", new WorldLabel { Text = "$10,000", Background = Rgba.Black }, new Vector3(0, 0, 8));
            // The centres of the second and third tags are only about 25 and 42 pixels above the
            // first one's, so both give way to it.
            Add(e, "Tag2", new WorldLabel { Text = "$4,000", Background = Rgba.Black }, new Vector3(0, 0.3f, 10));
            Add(e, "Tag3", new WorldLabel { Text = "$3,200", Background = Rgba.Black }, new Vector3(0, 0.6f, 12));
            // Apart on screen, at the far end of the street.
            Add(e, "Edge", new WorldLabel { Text = "$800", Background = Rgba.Black }, new Vector3(5, 4, 44));
            Add(e, "Gone", new WorldLabel { Text = "$900", Background = Rgba.Black }, new Vector3(-6, 4, 80));
        });
        DrawList list = new SceneWalker().Build(e, W, H);

        DrawCommand[] texts = list.AsSpan().ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        // Far before near: the faded tag at 44 units, then the nearest of the column. The one at
        // 80 units has faded out entirely and makes no command.
        Assert.Equal(["$800", "$10,000"], texts.Select(c => c.Text.ToString()));
        Assert.Equal(1f, texts[1].Color.A, 3);
        Assert.InRange(texts[0].Color.A, 0.05f, 0.95f);
        // Both colours of the command fade by the same amount, so neither stays behind at full
        // strength.
        Assert.Equal(texts[0].Color.A, texts[0].Color2.A, 3);
    }

    /// <summary>
    /// Nearness and size decide together: the small box at 0.4 units is gone, the one at 1.6 is
    /// partly transparent and the one at 6 is solid, while the wide ground around the camera keeps
    /// its full colour.
    /// </summary>
    [Fact]
    public void ASmallThingAtTheCameraIsNotDrawnAndFadesAsItComesNear()
    {
        Engine e = NewEngine(e =>
        {
            Add(e, "AtCamera", new MeshShape { Size = new Vector3(0.5f) }, new Vector3(0, 0, 0.4f));
            Add(e, "Close", new MeshShape { Size = new Vector3(0.5f), Color = Rgba.Red }, new Vector3(0, 0, 1.6f));
            Add(e, "Ahead", new MeshShape { Size = new Vector3(0.5f), Color = Rgba.Black }, new Vector3(0, 0, 6f));
            // Scenery the camera stands in is not faded.
            Add(e, "Ground", new MeshShape { Size = new Vector3(100f, 1f, 100f), Color = Rgba.White }, new Vector3(0, -1f, 0));
        });
        DrawList list = new SceneWalker().Build(e, W, H);

        DrawCommand[] boxes = list.AsSpan().ToArray().Where(c => c.Kind == DrawKind.Box).ToArray();
        Assert.Equal(3, boxes.Length);
        // The boxes are told apart by colour: red is the close one, black the one ahead, and
        // white, alone in having full green, the ground.
        Assert.InRange(boxes.Single(b => b.Color.R == 1f && b.Color.G == 0f).Color.A, 0.05f, 0.95f);
        Assert.Equal(1f, boxes.Single(b => b.Color.R == 0f).Color.A);
        Assert.Equal(1f, boxes.Single(b => b.Color.G == 1f).Color.A);
    }

    // The state is called "win" on purpose: only its declared pose counts.
    [Theory]
    [InlineData(nameof(Poses.FallLeft), -1)]
    [InlineData(nameof(Poses.FallRight), 1)]
    public void FallingCharacterEndsUpLyingOnTheSideItFellTo(string poseName, int side)
    {
        // Single throws when the name is missing or declared twice, so a renamed pose fails here
        // and not in the checks below.
        BodyPose pose = Poses.All.Single(p => p.Name == poseName);
        const string state = "win";
        Animator? animator = null;
        Engine e = NewEngine(e =>
        {
            SceneObject runner = e.CreateObject("Runner");
            animator = runner.AddComponent(new Animator { Graph = new AnimatorGraph("runner", "idle").State(state, pose).OnTrigger(state, state) });
            runner.AddComponent(new CharacterModel { Animator = animator });
        });
        // One step before the trigger lets the animator start in its idle state, and the 60 steps
        // after it give the fall a full second to play out.
        e.Step(1f / 60f);
        animator!.SetTrigger(state);
        for (int i = 0; i < 60; i++)
        {
            e.Step(1f / 60f);
        }
        DrawList list = new SceneWalker().Build(e, W, H);

        Vector3 head = HeadOf(list);
        Assert.True(head.Y < 0.5f, $"the head is {head.Y} up");
        // Multiplying by the side folds both cases into one check: a fall to the left ends at a
        // negative x, which times -1 must also be over 1.
        Assert.True(head.X * side > 1f, $"the head is at x {head.X}");
    }

    /// <summary>
    /// The head's centre must lie a little under the full height of 1.7, measured from the node at
    /// the feet. The camera stands 10 units back, where the picture reaches about 3.2 units
    /// sideways, so x 3 is still in view.
    /// </summary>
    [Fact]
    public void StandingCharacterHasItsHeadAtTheTopOfItsHeight()
    {
        Engine e = NewEngine(e => Add(e, "Runner", new CharacterModel { Height = 1.7f }, new Vector3(3, 0, 0)));
        e.Cameras.Pose = new CameraPose(new Vector3(0, 0, -10), Quaternion.Identity, 60f);
        Vector3 head = HeadOf(new SceneWalker().Build(e, W, H));

        Assert.InRange(head.Y, 1.4f, 1.7f);
        Assert.Equal(3f, head.X, 1);
    }

    /// <summary>
    /// Positive degrees lean left and negative ones right. The ends are not mirror images: 0 gives
    /// no lean, while 1 gives the same -14 as 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 14f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, -14f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, -14f)]
    public void BlendLeansLeftBelowAHalfAndRightAbove(float blend, float degrees) =>
        Assert.Equal(degrees, CharacterRig.LeanDegrees(blend), 3);

    // The names are misleading on purpose: a sprite's picture is its kind and index alone.
    [Theory]
    [InlineData("coin", "flag", 2)]
    [InlineData("flag11", "flag", 11)]
    [InlineData("gift", "coin", 0)]
    [InlineData("banana", "crown", 0)]
    [InlineData("crown", "gift", 0)]
    [InlineData("flag1", null, 0)]
    public void ASpriteIsDrawnAsItsKindWhateverItsName(string name, string? picture, int index)
    {
        // No picture name stands for SpriteId.None, and even then exactly one sprite command is
        // expected.
        SpriteId kind = picture is null ? SpriteId.None : Pictures.All.Single(p => p.Name == picture).Id;
        Engine e = NewEngine(e =>
        {
            SceneObject canvas = Add(e, "Canvas", new Canvas());
            SceneObject icon = Add(e, "Icon", new RectNode { SizeDelta = new Vector2(100, 100) }, parent: canvas.Node);
            icon.AddComponent(new Image { Sprite = new Sprite(name, Rgba.White, kind, index) });
        });
        DrawCommand sprite = Single(new SceneWalker().Build(e, W, H), DrawKind.Sprite);

        Assert.Equal(kind, sprite.Sprite);
        Assert.Equal(index, sprite.Variant);
    }

    /// <summary>
    /// A build in a settled scene must not allocate on the managed heap, so it gives the garbage
    /// collector nothing to do between frames.
    /// </summary>
    [Fact]
    public void WalkingABusySceneMakesNoGarbage()
    {
        Engine e = NewEngine(DemoScene.Build);
        var walker = new SceneWalker();
        // Warm-up: whatever is allocated just once in the first frames is out of the way before
        // the measuring.
        for (int i = 0; i < 3; i++)
        {
            e.Step(1f / 60f);
            walker.Build(e, W, H);
        }
        e.Step(1f / 60f);

        // Only the build lies between the two readings, with the step before and the checks after
        // them. The counter is per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawList list = walker.Build(e, W, H);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against passing with an empty or tiny scene, in which there would be little to
        // allocate for.
        Assert.True(list.Count > 100);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Adds a text control below the given canvas; its object takes the text as its name.
    /// </summary>
    private static void Label(Engine e, SceneObject canvas, string text)
    {
        SceneObject o = Add(e, text, new RectNode(), parent: canvas.Node);
        o.AddComponent(new Label { Text = text });
    }

    // The head is the one sphere of its size.
    private static Vector3 HeadOf(DrawList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // The size is compared exactly, so changing the rig's head size, or giving another
            // sphere that size, breaks the tests that look for the head.
            if (list[i].Kind == DrawKind.Sphere && list[i].Size == new Vector3(0.42f))
            {
                return list[i].World.Translation;
            }
        }
        throw new InvalidOperationException("no head drawn");
    }

    /// <summary>
    /// Checks that there is exactly one command of the kind before returning it, so a caller also
    /// tests that nothing else made one.
    /// </summary>
    private static DrawCommand Single(DrawList list, DrawKind kind)
    {
        Assert.Equal(1, list.CountOf(kind));
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == kind)
            {
                return list[i];
            }
        }
        throw new InvalidOperationException();
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Positions that went through a rotation carry rounding errors, so a distance under a
        // thousandth of a unit counts as equal.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
