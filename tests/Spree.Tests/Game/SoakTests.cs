using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class SoakTests
{
    /// <summary>
    /// Race after race with the settings opened mid-race and Home pressed the moment every other
    /// result screen opens: every race must end and a result screen must come up.
    /// </summary>
    [Theory]
    [InlineData(2, 0.1f)]
    [InlineData(5, 1f)]
    public void RacesKeepEndingAcrossReloadsSettingsAndHome(int seed, float skill)
    {
        var h = new GameHarness(seed: seed, options: new GameOptions { Autoplay = true, AutoplaySeed = seed, AutoplaySkill = skill });
        int racingFrames = 0;
        bool wasOnResult = false;
        int homes = 0;
        for (int frame = 0; SpreeGame.Races.Count < 3; frame++)
        {
            Assert.True(frame < 60 * 300, $"only {SpreeGame.Races.Count} races in 300 s");
            racingFrames = SpreeGame.IsRacing ? racingFrames + 1 : 0;
            Assert.True(racingFrames < 60 * 150, "a race ran for 150 s without ending");
            if (racingFrames == 120)
            {
                h.Click(ButtonNames.RaceSettings);
            }
            bool onResult = h.Gm.GameOver.ActiveInHierarchy || h.Gm.GameComplete.ActiveInHierarchy;
            if (onResult && !wasOnResult && SpreeGame.Races.Count % 2 == 1)
            {
                h.Click(h.Gm.GameOver.ActiveInHierarchy ? ButtonNames.GameOverHome : ButtonNames.CompleteHome);
                homes++;
                // The scene reloads at the end of the next frame and its screens come up on the one after.
                h.Step(2);
                Assert.True(h.Gm.MainScreen.ActiveInHierarchy, "Home did not lead to the main screen");
            }
            wasOnResult = onResult;
            h.Step();
        }
        Assert.True(homes >= 1);
        Assert.All(SpreeGame.Races, r => Assert.True(r.Frames > 600, $"race of {r.Frames} frames"));
    }

    /// <summary>
    /// Race after race on the first level: every build of the scene holds as many objects and
    /// components as the first, and the managed heap after the last race is where it was after
    /// the second (an old scene kept alive by a stray reference would show in both).
    /// </summary>
    [Fact]
    public void EveryReloadBuildsTheSameSceneAndManagedMemoryStaysFlat()
    {
        var h = new GameHarness(seed: 4, options: new GameOptions { Autoplay = true, AutoplaySeed = 4, AutoplaySkill = 0.9f });
        Action<Engine> build = h.Engine.SceneBuilder!;
        h.Engine.SceneBuilder = e =>
        {
            GamesManager.LevelNumber = 0;
            build(e);
        };
        var sizes = new List<(int Objects, int Components)>();
        int loads = h.Engine.SceneLoads;
        long afterSecond = 0;
        for (int frame = 0; SpreeGame.Races.Count < 6; frame++)
        {
            Assert.True(frame < 60 * 60 * 8, $"only {SpreeGame.Races.Count} races in 8 minutes");
            h.Step();
            if (h.Engine.SceneLoads == loads)
            {
                continue;
            }
            loads = h.Engine.SceneLoads;
            sizes.Add((CountObjects(h.Engine), h.Engine.ComponentCount));
            if (SpreeGame.Races.Count == 2 && afterSecond == 0)
            {
                afterSecond = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        long growth = GC.GetTotalMemory(forceFullCollection: true) - afterSecond;

        Assert.True(sizes.Count >= 5, $"{sizes.Count} reloads");
        Assert.All(sizes, s => Assert.Equal(sizes[0], s));
        Assert.True(growth < 512 * 1024, $"the managed heap grew by {growth / 1024} KiB over four races");
    }

    private static int CountObjects(Engine engine)
    {
        int n = 0;
        var stack = new Stack<SceneNode>(engine.Roots.Select(r => r.Node));
        while (stack.Count > 0)
        {
            SceneNode node = stack.Pop();
            n++;
            foreach (SceneNode c in node.Children)
            {
                stack.Push(c);
            }
        }
        return n;
    }
}
