using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;
using static Spree.Tests.Desktop.WalkScenes;

namespace Spree.Tests.Desktop;

public sealed class RestingCellsTests
{
    // One thing left still, with fog ending at 100: once at rest, it is looked at only while its cell may be seen.
    [Theory]
    [InlineData("shape", 0f, 0f, 20f, 1f, true)]
    [InlineData("shape", 0f, 0f, -20f, 1f, false)] // behind the camera
    [InlineData("shape", 0f, 0f, 150f, 1f, false)] // in the fog
    [InlineData("shape", 60f, 0f, 20f, 1f, false)] // off the side
    [InlineData("shape", 60f, 0f, 20f, 130f, true)] // too big for a cell: its sphere reaches into view
    [InlineData("label", 0f, 1f, 30f, 0.5f, true)]
    [InlineData("label", 0f, 1f, 90f, 0.5f, false)] // too far to show at its size
    [InlineData("label", 0f, 1f, 90f, 3f, true)] // a big one shows from farther
    [InlineData("label", 0f, 1f, -20f, 3f, false)]
    public void ARestingThingIsLookedAtOnlyWhileItsCellMaySeeIt(string kind, float x, float y, float z, float size, bool visited)
    {
        Engine e = NewEngine(e => Add(e, "Thing", kind == "shape" ? new MeshShape { Size = new Vector3(size) } : new WorldLabel { Text = "$10", Size = size }, new Vector3(x, y, z)));
        e.Render.Fog = true;
        e.Render.FogEnd = 100f;
        var flat = new SceneFlattener();
        var cells = new RestingCells(flat);
        int frame = 1;
        // Looked at in the frame it comes to rest, too.
        for (; frame <= RestingCells.RestFrames + 1; frame++)
        {
            Walk(flat, cells, e, frame);
            Assert.True(IsVisited(cells, 0), "an awake thing is looked at wherever it is");
        }

        Walk(flat, cells, e, frame);

        Assert.True(flat.Items[0].Cell >= 0, "it rests");
        Assert.Equal(visited, IsVisited(cells, 0));
    }

    [Fact]
    public void AThingThatMovesWakesAndComesToRestAgainInItsNewCell()
    {
        SceneObject crate = null!;
        Engine e = NewEngine(e =>
        {
            crate = Add(e, "Crate", new MeshShape(), new Vector3(0, 0, -30));
            Add(e, "Stall", new MeshShape(), new Vector3(0, 0, 20));
        });
        var flat = new SceneFlattener();
        var cells = new RestingCells(flat);
        int frame = 1;
        for (; frame <= RestingCells.RestFrames + 2; frame++)
        {
            Walk(flat, cells, e, frame);
        }
        Assert.False(IsVisited(cells, 0), "behind the camera at rest");

        crate.Node.Position = new Vector3(0, 0, -60);
        Walk(flat, cells, e, frame++);
        Assert.Equal(-1, flat.Items[0].Cell);
        Assert.True(IsVisited(cells, 0), "awake once it moved");
        Assert.True(flat.Items[1].Cell >= 0, "the other thing rests on");

        for (int i = 0; i <= RestingCells.RestFrames; i++)
        {
            Walk(flat, cells, e, frame++);
        }
        Assert.True(flat.Items[0].Cell >= 0);
        Assert.NotEqual(flat.Items[1].Cell, flat.Items[0].Cell);
        Assert.False(IsVisited(cells, 0));
        Assert.Equal(-60f, flat.Items[0].Center.Z, 3);
    }
}
