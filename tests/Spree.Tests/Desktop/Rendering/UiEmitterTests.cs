using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;
using static Spree.Tests.Desktop.WalkScenes;

namespace Spree.Tests.Desktop;

public sealed class UiEmitterTests
{
    // Reference rectangles are y up from the map's origin; the viewport's are y down.
    [Theory]
    [InlineData(0f, 960f, 0.5f, 0f, 0f, 1080f, 1920f, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 960f, 0.5f, 100f, 200f, 300f, 150f, 50f, 785f, 150f, 75f)]
    [InlineData(10f, 100f, 2f, 5f, 5f, 10f, 20f, 20f, 50f, 20f, 40f)]
    public void ACanvasRectangleLandsInTheViewportYDown(float ox, float oy, float scale, float x, float y, float w, float h, float sx, float sy, float sw, float sh) =>
        Assert.Equal(new RectF(sx, sy, sw, sh), UiEmitter.ToScreen(new UiRect(x, y, w, h), new UiMap(ox, oy, scale, scale)));

    [Fact]
    public void ScreenCanvasesDrawBySortOrderAfterTheWorldCanvasesWhoseTreesLieInTheirWorldSizeAboutTheirPlace()
    {
        Canvas front = null!;
        Canvas back = null!;
        Canvas banner = null!;
        Engine e = NewEngine(e =>
        {
            front = Canvas(e, "front", new Canvas { SortOrder = 5 });
            back = Canvas(e, "back", new Canvas { SortOrder = -1 });
            // A world canvas's rectangle is its world size: it has no plate of its own.
            banner = Canvas(e, "banner", new Canvas { WorldSpace = true, WorldSize = new Vector2(200, 100), PixelsPerUnit = 100f }, plate: false);
        });
        var list = new DrawList();
        var ui = new UiEmitter(list);
        ui.Begin(focusRing: null, time: 0.0);
        ui.AddScreenCanvas(front);
        ui.AddScreenCanvas(back);
        ui.EmitWorldCanvas(banner, new WorldItem(banner, new Vector2(100f, 200f), 10f, 50f));
        ui.EmitScreens(W, H);

        Assert.Equal(["banner", "back", "front"], list.AsSpan().ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text.ToString()));
        Assert.Equal(5, list.CountOf(DrawKind.Panel));
        RectF child = list.AsSpan().ToArray().First(c => c.Kind == DrawKind.Panel).Rect;
        // The banner is 100 × 50 pixels about (100, 200); the child its middle half.
        Assert.Equal(new RectF(75f, 187.5f, 50f, 25f), child);
    }

    // A focused field's caret shows in the first half of every second.
    [Theory]
    [InlineData(0.25, true, true)]
    [InlineData(0.75, true, false)]
    [InlineData(1.1, true, true)]
    [InlineData(0.25, false, false)]
    public void AFocusedFieldsCaretBlinksTwiceASecond(double time, bool focused, bool caret)
    {
        Canvas screen = null!;
        Engine e = NewEngine(e =>
        {
            screen = Add(e, "Screen", new Canvas()).GetComponent<Canvas>()!;
            Add(e, "Name", new RectNode { SizeDelta = new Vector2(400, 100) }, parent: screen.Node).AddComponent(new TextInput { Text = "Ada", Focused = focused });
        });
        var list = new DrawList();
        var ui = new UiEmitter(list);
        ui.Begin(focusRing: null, time);
        ui.AddScreenCanvas(screen);
        ui.EmitScreens(W, H);

        Assert.Equal(caret ? 1 : 0, list.CountOf(DrawKind.Caret));
        Assert.Equal(1, list.CountOf(DrawKind.Field));
    }

    // A canvas, with a plate of its own or not, and a child plate in its middle holding its name.
    private static Canvas Canvas(Engine e, string name, Canvas canvas, bool plate = true)
    {
        SceneObject o = Add(e, name, canvas);
        if (plate)
        {
            o.AddComponent(new RectNode { SizeDelta = new Vector2(200, 100) });
            o.AddComponent(new Image());
        }
        SceneObject child = Add(e, name + "Child", new RectNode { AnchorMin = new Vector2(0.25f, 0.25f), AnchorMax = new Vector2(0.75f, 0.75f), SizeDelta = Vector2.Zero }, parent: o.Node);
        child.AddComponent(new Image());
        child.AddComponent(new Label { Text = name });
        return canvas;
    }
}
