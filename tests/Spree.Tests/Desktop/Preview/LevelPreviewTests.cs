using System.Numerics;
using Raylib_cs;
using Spree.Desktop.Preview;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// The preview of a long track stays readable: it is cut into columns at a readable scale, its
/// labels never lie over one another or over a mark, prices and distances differ in colour, and
/// the window can zoom about the pointer and move the picture.
/// </summary>
public sealed class LevelPreviewTests
{
    /// <summary>Wider than the game's font writes any of these labels: a placement that fits these fits the real ones.</summary>
    private static float Generous(string text, float size) => text.Length * size * 0.75f;

    private static LevelData Parse(string name, string json) => LevelFile.Parse(name, json, []) ?? throw new InvalidOperationException(name);

    public static TheoryData<string> Levels()
    {
        var store = new ResourceStore(typeof(SpreeGame).Assembly, "Spree");
        var names = new TheoryData<string>();
        foreach (string n in store.List("levels/").Where((_, i) => i % 6 == 0))
        {
            names.Add(n);
        }
        foreach (string n in LevelBoundsTests.BoundLevels().Keys)
        {
            names.Add(n);
        }
        return names;
    }

    private static LevelData Level(string name)
    {
        if (name.StartsWith("levels/", StringComparison.Ordinal))
        {
            return Parse(name, new ResourceStore(typeof(SpreeGame).Assembly, "Spree").LoadText(name));
        }
        return Parse(name, LevelBoundsTests.BoundLevels()[name]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPreviewReadsAtItsScaleWithinATexturesSizeAndItsLabelsNeverCollide(string name)
    {
        var preview = new LevelPreview(Level(name));
        Assert.True(preview.Scale >= LevelPreview.ReadableScale, $"{name}: {preview.Scale} px a unit");
        Assert.InRange(preview.Width, 300, LevelPreview.MaxWidth);
        Assert.InRange(preview.Height, 300, LevelPreview.MaxColumnHeight + 300);

        List<PlacedLabel> labels = preview.PlaceLabels(Generous);
        Assert.NotEmpty(labels);
        for (int i = 0; i < labels.Count; i++)
        {
            Rectangle a = labels[i].Box;
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= preview.Width && a.Y + a.Height <= preview.Height, $"{name}: '{labels[i].Text}' leaves the picture");
            for (int j = i + 1; j < labels.Count; j++)
            {
                Rectangle b = labels[j].Box;
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{name}: '{labels[i].Text}' lies over '{labels[j].Text}'");
            }
        }
    }

    [Fact]
    public void EveryItemKindAndEveryFinaleHasAPainter()
    {
        Assert.Empty(ItemTable.Rows.Where(r => !ItemPainters.ByKind.ContainsKey(r.Kind)).Select(r => r.Name));
        // A zone or a mark, or it does not show.
        Assert.All(ItemPainters.ByKind, p => Assert.True(p.Value.Band is not null || p.Value.Mark is not null, $"{p.Key} draws nothing"));
        Assert.Empty(FinaleTable.Rows.Where(r => !FinalePainters.ByKind.ContainsKey(r.Kind)).Select(r => r.Name));
    }

    [Fact]
    public void ALongTrackIsCutIntoColumnsAndAShortOneIsNot()
    {
        var longest = new LevelPreview(Level("longest-plain.json"));
        // 2,000 of straight at a readable scale in columns no taller than a texture's side: six of them.
        Assert.Equal(6, longest.ColumnCount);
        Assert.True(longest.Scale >= LevelPreview.ReadableScale);
        Assert.Equal(1, new LevelPreview(Level("levels/level01.json")).ColumnCount);
    }

    [Fact]
    public void MostShopPricesOfABuiltInLevelFindAPlaceAndPricesAndDistancesDifferInColour()
    {
        LevelData level = Level("levels/level01.json");
        List<PlacedLabel> labels = new LevelPreview(level).PlaceLabels(Generous);
        int shops = level.Items.Count(i => i.Kind == ItemKind.Shop);
        int prices = labels.Count(l => l.Colour.Equals(LevelPreview.PriceColour));
        Assert.True(prices >= shops * 3 / 4, $"{prices} of {shops} prices placed");
        Assert.Contains(labels, l => l.Colour.Equals(LevelPreview.DistanceColour));
        Assert.NotEqual(LevelPreview.PriceColour, LevelPreview.DistanceColour);
    }

    [Fact]
    public void TheWindowZoomsAboutThePointerAndMovesThePictureWithADrag()
    {
        var view = new PreviewView(new Vector2(4000, 1000), new Vector2(800, 600));
        // Fitted: the whole width shows, centred top to bottom.
        Assert.Equal(0.2f, view.Zoom, 4);
        Assert.Equal(new Vector2(0, 300 - 100), view.ToWindow(Vector2.Zero), new Vec2Comparer());

        var pointer = new Vector2(610, 233);
        Vector2 under = view.ToPicture(pointer);
        view.ZoomAt(pointer, 3);
        Assert.Equal(0.2f * MathF.Pow(PreviewView.WheelStep, 3), view.Zoom, 4);
        Assert.Equal(under, view.ToPicture(pointer), new Vec2Comparer());

        Vector2 before = view.ToWindow(new Vector2(100, 100));
        view.Drag(new Vector2(-50, 20));
        Assert.Equal(before + new Vector2(-50, 20), view.ToWindow(new Vector2(100, 100)), new Vec2Comparer());

        view.ZoomAt(pointer, -100);
        Assert.Equal(PreviewView.MinZoom, view.Zoom);
        view.Fit(new Vector2(800, 600));
        Assert.Equal(0.2f, view.Zoom, 4);
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
