using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Flow;

[Collection(GameStateCollection.Name)]
public class BannerTests
{
    /// <summary>
    /// The comparisons are strict, so banners that merely touch do not overlap: one ending at x =
    /// 10 and one starting there pass.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static readonly RectF Picture = new(0, 0, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);

    // A readable label in the picture.
    private static bool Readable(RectF label) => label.H >= WorldLabelLayout.LabelFadeFrom && Overlap(label, Picture);

    /// <summary>A head banner's box in a 540 × 960 picture at its place over the runner, before anything lifts it.</summary>
    private static RectF AtRest(in ViewProjection view, PlayerManager runner)
    {
        SceneObject head = runner.HeadCanvas;
        Canvas canvas = head.GetComponent<Canvas>()!;
        view.TryProject(head.Node.Position, out Vector2 centre, out float depth);
        Vector2 size = canvas.WorldSize * (view.PixelsPerUnitAt(depth) / canvas.PixelsPerUnit);
        return new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    // Whole races where the rival runs beside and behind the player (level 20 from the start,
    // level 3's opening) past rows of shops, as the window walks them.
    [Theory]
    [InlineData(19, 1)]
    [InlineData(2, 1)]
    [InlineData(2, 5)]
    public void TheHeadBannersCoverNeitherEachOtherNorAPriceTagAndOtherwiseSitOverTheirRunners(int level, int seed)
    {
        GameStatics.ResetAll();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        var engine = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = prefs, Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree") }, seed);
        GameRun run = SpreeGame.Install(engine, new GameOptions { Autoplay = true, AutoplaySeed = seed });
        engine.LoadSceneNow();
        var walker = new SceneWalker { Scenery = new StaticScenery() };
        int both = 0;
        int shown = 0;
        int lingering = 0;
        int inTheWay = 0;
        for (int frame = 1; run.Races.Count == 0; frame++)
        {
            Assert.True(frame < 60 * 200, "no race ended in 200 s");
            run.BeforeFrame();
            engine.Step(GameHarness.Dt);
            walker.Build(engine, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
            walker.Scenery.ReleaseRemoved();
            ReadOnlySpan<RectF> banners = walker.Banners;
            if (!GamesManager.isGameStart || banners.Length == 0)
            {
                continue;
            }
            if (banners.Length == 2)
            {
                both++;
                Assert.False(Overlap(banners[0], banners[1]), $"frame {frame}: the banners {banners[0]} and {banners[1]} overlap");
            }
            foreach (RectF label in walker.Labels)
            {
                foreach (RectF banner in banners)
                {
                    Assert.False(Readable(label) && Overlap(banner, label), $"frame {frame}: a banner {banner} covers the label {label}");
                }
            }

            // The player's banner, where it would be if nothing lifted it: lifted only while something is in its way, and shortly after.
            var view = new ViewProjection(SceneWalker.Shaken(engine), RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
            RectF you = AtRest(in view, GamesManager.Instance!._Player[0]);
            if (!Overlap(you, Picture))
            {
                continue;
            }
            shown++;
            bool blocked = false;
            bool placed = false;
            foreach (RectF banner in banners)
            {
                bool mine = MathF.Abs(banner.X - you.X) < 0.5f && MathF.Abs(banner.W - you.W) < 0.5f;
                placed |= mine && MathF.Abs(banner.Y - you.Y) < 0.5f;
                blocked |= !mine && Overlap(you, banner);
            }
            foreach (RectF label in walker.Labels)
            {
                blocked |= Readable(label) && Overlap(you, label);
            }
            inTheWay += blocked ? 1 : 0;
            lingering += !blocked && !placed ? 1 : 0;
        }
        GameStatics.ResetAll();

        Assert.True(both > 300, $"both banners shown in only {both} frames");
        // Left where they are, the banners would often have covered tags and each other.
        Assert.True(inTheWay > 100, $"the player's banner met a tag or the rival's in only {inTheWay} frames");
        Assert.True(lingering < shown / 8, $"the player's banner stayed up with nothing in its way in {lingering} of {shown} frames");
    }
}
