/*
 * Tests the list that SceneFlattener makes of an engine's scene tree: which nodes and components
 * it takes, in which order, and where its matrices put them. One test flattens a fixed tree once
 * and reads the arrays. The other keeps one flattener and one RestingCells through a chain of
 * scene changes and checks the result after each walk, with a frame number that goes up by one per
 * walk.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;
using static Spree.Tests.Desktop.WalkScenes;

namespace Spree.Tests.Desktop;

public sealed class SceneFlattenerTests
{
    [Fact]
    public void TheListHoldsTheActiveEnabledThingsInTreeOrderEachSubtreeInItsRangeAndNothingUnderACanvas()
    {
        Engine e = NewEngine(e =>
        {
            SceneObject a = Add(e, "A", new MeshShape());
            a.AddComponent(new WorldLabel { Text = "a" });
            // B's shape is disabled but its character is not, so B keeps a node with that one
            // item.
            Add(e, "B", new MeshShape { Enabled = false }, parent: a.Node).AddComponent(new CharacterModel());
            SceneObject off = Add(e, "Off", new MeshShape());
            off.SetActive(false);
            // Not switched off itself, yet it must be left out along with its inactive parent.
            Add(e, "UnderOff", new MeshShape(), parent: off.Node);
            SceneObject ui = Add(e, "Ui", new Canvas());
            Add(e, "UnderUi", new MeshShape(), parent: ui.Node);
            Add(e, "C", new ParticleBurst());
        });
        var flat = new SceneFlattener();
        flat.Flatten(e, frame: 1);

        var things = Enumerable.Range(0, flat.ItemCount).Select(i => (flat.Items[i].Kind, flat.Items[i].Component.GameObject.Name)).ToArray();
        Assert.Equal(
            [(FlatKind.Shape, "A"), (FlatKind.Label, "A"), (FlatKind.Character, "B"), (FlatKind.Canvas, "Ui"), (FlatKind.Particles, "C")],
            things);
        // A's subtree is A and B; the canvas's children are drawn with it, not listed.
        FlatNode[] nodes = flat.Nodes;
        var names = Enumerable.Range(0, flat.NodeCount).Select(i => nodes[i].Node.Object.Name).ToArray();
        Assert.Equal(["A", "B", "Ui", "C"], names);
        // End is one past the subtree's last node: A at 0 and B at 1 give 2, and Ui at 2, with
        // nothing listed below it, gives 3.
        Assert.Equal(2, nodes[0].End);
        Assert.Equal(0, nodes[1].Parent);
        Assert.Equal(3, nodes[2].End);
    }

    /// <summary>
    /// The changes build on each other, so their order matters. With the parent at (0, 1, 14)
    /// turned right by 90 degrees, the child's local (1, 0, 0) lands at (0, 1, 13); a matrix kept
    /// from before the turn would fail.
    /// </summary>
    [Fact]
    public void PlacedMatricesFollowTheNodesAsTheyMoveAndTheTreeChangesAndOnlyChangesOfStructureRebuild()
    {
        SceneObject parent = null!;
        SceneObject child = null!;
        SceneObject other = null!;
        Engine e = NewEngine(e =>
        {
            parent = Add(e, "Parent", new MeshShape(), new Vector3(0, 0, 10));
            child = Add(e, "Child", new MeshShape(), parent: parent.Node);
            child.Node.LocalPosition = new Vector3(1, 0, 0);
            other = Add(e, "Other", new WorldLabel { Text = "o" }, new Vector3(-2, 0, 12));
        });
        var flat = new SceneFlattener();
        var cells = new RestingCells(flat);
        (Action Change, bool Structure)[] changes =
        [
            (() => { }, false),
            (() => parent.Node.Position = new Vector3(0, 1, 14), false),
            (() => parent.Node.Rotation = MathX.Euler(0, 90, 0), false),
            (() => child.Node.LocalScale = new Vector3(2f), false),
            (() => child.Node.SetParent(other.Node, keepWorld: false), true),
            (() => other.Node.Position = new Vector3(5, 0, 5), false),
            (() => e.Destroy(parent), true),
            (() => Add(e, "New", new MeshShape(), new Vector3(3, 3, 3), child.Node), true),
        ];
        int frame = 1;
        Walk(flat, cells, e, frame);
        foreach ((Action change, bool structure) in changes)
        {
            // Read before the change, so a rebuild anywhere up to the end of the walk counts; a
            // structural change must cost exactly one.
            int rebuilds = flat.Rebuilds;
            change();
            e.Step(1f / 60f);
            Walk(flat, cells, e, ++frame);

            Assert.Equal(structure ? rebuilds + 1 : rebuilds, flat.Rebuilds);
            for (int i = 0; i < flat.ItemCount; i++)
            {
                SceneNode node = flat.Items[i].Component.GameObject.Node;
                Vector3 placed = flat.World(flat.Items[i].Node).Translation;
                Assert.True(Vector3.Distance(node.Position, placed) < 1e-4f, $"{node.Object.Name} at {placed}, not {node.Position}");
            }
        }
    }
}
