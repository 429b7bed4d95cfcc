/*
 * Tests how WorldLabelLayout picks, fades and lifts what floats in the world. A frame goes Begin,
 * then Add for each label or banner, then Emit, which draws into the list through a UiEmitter. The
 * layout keeps banner lifts between frames until Reset.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Platform;
using static Spree.Tests.Desktop.WalkScenes;

namespace Spree.Tests.Desktop;

public sealed class WorldLabelLayoutTests
{
    // Two tags straight ahead of the camera, the second where a row of shops would put it.
    [Theory]
    [InlineData(0f, 0.2f, 12f, new[] { "near" }, 1)] // covered by the nearer tag: left out
    [InlineData(4f, 0f, 12f, new[] { "far", "near" }, 2)] // apart on screen: both, the farther first
    [InlineData(0f, 0f, -5f, new[] { "near" }, 1)] // behind the camera
    [InlineData(-30f, 0f, 200f, new[] { "near" }, 2)] // too small to read: kept, but faded away
    public void OfTagsThatWouldOverlapOnlyTheNearestIsDrawnAndTheFartherDrawFirst(float x, float y, float z, string[] drawn, int kept)
    {
        Engine e = NewEngine(_ => { });
        var list = new DrawList();
        var layout = new WorldLabelLayout(list);
        layout.Begin(View(e), 0.0);
        var near = new WorldLabel { Text = "near", Size = 0.5f };
        var far = new WorldLabel { Text = "far", Size = 0.5f };

        // The farther tag goes in first, so the nearer one cannot win an overlap merely by having
        // been added earlier.
        layout.Add(far, new Vector3(x, y, z), 1f);
        layout.Add(near, new Vector3(0f, 0f, 8f), 1f);
        layout.Emit(new UiEmitter(list));

        Assert.Equal(drawn, list.AsSpan().ToArray().Select(c => c.Text.ToString()));
        Assert.Equal(kept, layout.Labels.Length);
        // Labels runs nearest first, the reverse of the drawing order, so the near tag is at index
        // 0. It stands straight ahead, hence the middle of the picture.
        Assert.Equal(WorldLabelLayout.LabelBox(near, new WorldItem(near, new Vector2(W / 2, H / 2), 8f, View(e).PixelsPerUnitAt(8f))), layout.Labels[0]);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(LabelFadeFrom, 1f)]
    [InlineData(LabelGoneAt, 0f)]
    [InlineData((LabelFadeFrom + LabelGoneAt) / 2f, 0.5f)]
    [InlineData(500f, 1f)]
    public void ATagFadesAsItShrinksBetweenItsTwoHeights(float pixels, float opacity) =>
        Assert.Equal(opacity, WorldLabelLayout.LabelFade(pixels), 4);

    /// <summary>
    /// Short names for the attributes above, whose arguments have to be compile-time constants.
    /// </summary>
    private const float LabelFadeFrom = WorldLabelLayout.LabelFadeFrom;
    private const float LabelGoneAt = WorldLabelLayout.LabelGoneAt;

    [Fact]
    public void ABannerKeepsItsLiftFromFrameToFrameAndANewSceneLetsItGo()
    {
        var tag = new WorldLabel { Text = "$4,800", Size = 1f };
        var banner = new Canvas { WorldSpace = true, WorldSize = new Vector2(200, 100) };
        Engine e = NewEngine(e => Add(e, "Head", banner));
        var list = new DrawList();
        var layout = new WorldLabelLayout(list);
        var ui = new UiEmitter(list);
        // Lays out one whole frame and returns the banner's Y. The layout is shared by the calls,
        // so a lift from one frame is still there in the next; y runs down, so a smaller result is
        // higher.
        float Frame(double time, bool withTag)
        {
            list.Clear();
            layout.Begin(View(e), time);
            if (withTag)
            {
                layout.Add(tag, new Vector3(0f, 0f, 25f), 1f);
            }
            layout.Add(banner, new Vector3(0f, -0.2f, 20f), 1f);
            layout.Emit(ui);
            return layout.Banners[0].Y;
        }

        float rest = Frame(0.0, withTag: false);
        float risen = Frame(0.1, withTag: true);
        Assert.True(risen < rest, "it rises clear of the tag");
        // With the tag gone it glides back, a step a frame, from where it was.
        float back = Frame(0.1 + 1.0 / 60.0, withTag: false);
        // BannerSettle is a speed in picture heights a second. One frame of 1/60 s therefore
        // lowers the banner by BannerSettle · 960 / 60 pixels from where it had risen to.
        Assert.Equal(risen + WorldLabelLayout.BannerSettle * H / 60f, back, 2);
        // Without the reset the banner would still be gliding down a frame later; with it, the
        // next frame is back at rest at once.
        layout.Reset(things: 8);
        Assert.Equal(rest, Frame(0.1 + 2.0 / 60.0, withTag: false), 3);
    }
}
