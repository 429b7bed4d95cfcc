using System.Numerics;
using Spree.Game;

namespace Spree.Tests.Game.Track;

/// <summary>A sweeper slides its obstacle across the road and back by the clock: a runner that passes where it is falls, one that passes where it is not runs on.</summary>
[Collection(GameStateCollection.Name)]
public class SweeperTests
{
    private const string Level = """
        {"name": "Sweep", "segments": [{"kind": "straight", "length": 120, "halfWidth": 3}],
         "items": [{"kind": "sweeper", "at": 40, "lane": 0.5, "span": 2, "period": 4, "style": "barrels"}]}
        """;

    private static GameHarness Race(LevelFolder folder)
    {
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        // The bot well out of the way.
        h.Bot.Node.Position -= new Vector3(0f, 0f, 30f);
        return h;
    }

    [Fact]
    public void ItSlidesFromItsLaneLessItsSpanToItsLanePlusItsSpanAndBackOnceAPeriod()
    {
        using var folder = new LevelFolder(("a.json", Level));
        GameHarness h = Race(folder);
        Sweeper sweeper = h.Engine.FindAll<Sweeper>().Single();
        Assert.True(h.StepUntil(() => sweeper.Enabled && h.Player.Node.Position.Z > 1f, 5f));
        var seen = new List<(double Time, float X)>();
        for (int i = 0; i < 4 * 60; i++)
        {
            h.Step();
            seen.Add((h.Engine.Time, sweeper.Node.LocalPosition.X));
        }
        Assert.InRange(seen.Min(s => s.X), -1.5f - 0.01f, -1.5f + 0.02f);
        Assert.InRange(seen.Max(s => s.X), 2.5f - 0.02f, 2.5f + 0.01f);
        // Where the clock puts it, frame by frame.
        Assert.All(seen, s => Assert.Equal(sweeper.LaneAt(s.Time), s.X, 0.2f));
        // Half a period from its left end, it is at its right end.
        (double t0, _) = seen.MinBy(s => s.X);
        Assert.Equal(2.5f, sweeper.LaneAt(t0 + 2.0), 0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunnerThatPassesWhereItIsFallsAndOneThatPassesWhereItIsNotRunsOn(bool meetIt)
    {
        using var folder = new LevelFolder(("a.json", Level));
        GameHarness h = Race(folder);
        Sweeper sweeper = h.Engine.FindAll<Sweeper>().Single();
        // Half a second short of the rail at 40, the player steps across to where the sweeper will be
        // as it gets there, or to the side of the road farther from it.
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 37f, 10f));
        float there = sweeper.LaneAt(h.Engine.Time + (3f / 6f));
        float x = meetIt ? Math.Clamp(there, -2.9f, 2.9f) : (there > 0.5f ? -2.9f : 2.9f);
        h.Player.PlayerBody.Node.LocalPosition = new Vector3(x, 0f, 0f);
        h.Seconds(1f);
        int fell = h.Player.animator.CountFired(RunnerAnimator.FallLeft) + h.Player.animator.CountFired(RunnerAnimator.FallRight);
        Assert.True(meetIt == (fell > 0), $"at x {x}, the sweeper due at {there}: {fell} falls");
        Assert.Equal(meetIt, !h.Player.canMove);
        Assert.True(meetIt || h.Player.Node.Position.Z > 42f, "the player did not run on past the rail");
    }

    /// <summary>The autoplay judges a sweeper by where it will be as the player gets there: it passes a row of them, different in their periods, nearly always standing.</summary>
    [Fact]
    public void TheAutoplayTimesItsPassesAndSeldomFalls()
    {
        const string row = """
            {"name": "Sweeps", "segments": [{"kind": "straight", "length": 200, "halfWidth": 3}],
             "items": [{"kind": "sweeper", "at": 30, "span": 2.2, "period": 3}, {"kind": "sweeper", "at": 60, "span": 2.2, "period": 2},
                       {"kind": "sweeper", "at": 90, "span": 2.2, "period": 4}, {"kind": "sweeper", "at": 120, "span": 2.2, "period": 2.5},
                       {"kind": "sweeper", "at": 150, "span": 2.2, "period": 3.5}]}
            """;
        int falls = 0;
        for (int seed = 1; seed <= 4; seed++)
        {
            using var folder = new LevelFolder(("a.json", row));
            var h = new GameHarness(seed: seed, options: new GameOptions { LevelsDirectory = folder.Path, Autoplay = true, AutoplaySeed = seed });
            Assert.True(h.StepUntil(() => GamesManager.isGameStart, 10f));
            Assert.True(h.StepUntil(() => h.Player.Node.Position.Z > 160f, 60f));
            falls += h.Player.animator.CountFired(RunnerAnimator.FallLeft) + h.Player.animator.CountFired(RunnerAnimator.FallRight);
        }
        // Judged where they are as it looks, it fell at about one in three.
        Assert.True(falls <= 2, $"{falls} falls at 20 sweepers");
    }
}
