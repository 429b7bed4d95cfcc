using System.Numerics;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game.Finale;

namespace Spree.Tests.Game.Flow;

/// <summary>The race is over at the line: what the runners hold then is what the race reports.</summary>
[Collection(GameStateCollection.Name)]
public class RaceEndTests
{
    private static readonly ResourceStore BuiltIn = new(typeof(SpreeGame).Assembly, "Spree");

    public static TheoryData<int, int> EveryLevelAndSeed()
    {
        var data = new TheoryData<int, int>();
        int levels = BuiltIn.List("levels/").Count;
        for (int level = 0; level < levels; level++)
        {
            foreach (int seed in new[] { 6, 12 })
            {
                data.Add(level, seed);
            }
        }
        return data;
    }

    /// <summary>
    /// A whole autoplay race on each built-in level: the valuations stand still from the frame the
    /// player reaches the win line, the race reports them, and a won race never has the rival ahead.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevelAndSeed))]
    public void TheValuationsAtTheLineAreTheReportedOnesAndAWinnerIsNeverOutspent(int level, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        prefs.SetString(PrefKeys.PlayerName, "Tess");
        prefs.SetInt(PrefKeys.FirstRaceFinished, 1);
        PlayAndCheck(new GameHarness(seed: seed, prefs: prefs, options: new GameOptions { Autoplay = true, AutoplaySeed = seed }));
    }

    /// <summary>
    /// The last level alone from a first launch, as `--levels` with it alone plays it: with these
    /// seeds the rival, stopped at the decision, used to get up or be sent on by a path trigger
    /// and buy through the player's finale, until a "won" race had the rival ahead.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    public void TheLastLevelAloneEndsAtTheLine(int seed)
    {
        using var folder = new LevelFolder(("level30.json", BuiltIn.LoadText("levels/level30.json")));
        PlayAndCheck(new GameHarness(seed: seed, options: new GameOptions { Autoplay = true, AutoplaySeed = seed, LevelsDirectory = folder.Path }));
    }

    /// <summary>
    /// A rival knocked down just before the player wins: its get-up comes after the decision, and
    /// then it runs through a path trigger's volume. Neither sets it moving again, nor walking.
    /// </summary>
    [Fact]
    public void ARivalStoppedByTheResultStaysStoppedThroughItsGetUpAndAPathTrigger()
    {
        GameHarness h = FinaleFixture.AtWinLine(3, playerSpent: 5000, botSpent: 1000, before: g => g.Bot.FallAndStartMove());
        Assert.True(h.Gm.RaceDecided);
        Assert.False(h.Bot.canMove);
        int walks = h.Bot.animator.CountFired(RunnerAnimator.Walk);

        h.Seconds(3.5f);
        Assert.False(h.Bot.canMove);
        Assert.Equal(walks, h.Bot.animator.CountFired(RunnerAnimator.Walk));

        TriggerHandler section = GamesManager.LevelManagerInstance!.Node.Find("Paths")!.Children
            .Select(n => n.Object.GetComponent<TriggerHandler>())
            .First(t => t is { isWinLine: false } && Vector3.Distance(t.Node.Position, h.Bot.Node.Position) > 30f)!;
        Vector3 far = h.Bot.Node.Position;
        h.Bot.Node.Position = section.Node.Position;
        h.Step();
        Assert.Same(section.TotalWayPoints[0], h.Bot.WayPaths[0]);
        h.Bot.Node.Position = far;
        // The move is swept, so the body leaves the volume in the frame after.
        h.Step(2);
        Assert.True(h.Bot.cooldown, "the path trigger's leave step did not run");
        Assert.False(h.Bot.canMove);
    }

    private static void PlayAndCheck(GameHarness h)
    {
        (int Player, int Bot)? atLine = null;
        int frames = 0;
        while (h.Run.Races.Count == 0)
        {
            Assert.True(++frames < 60 * 240, "the race did not end in 4 minutes");
            h.Step();
            if (h.Run.Races.Count > 0)
            {
                break;
            }
            (int, int) now = (h.Player.MyValuation, h.Bot.MyValuation);
            if (atLine is { } line)
            {
                Assert.True(line == now, $"frame {frames}: the valuations went from {line} at the line to {now}");
            }
            else if (!h.Player.isParenRotate)
            {
                // The frame the player reached the line, where the race was decided.
                atLine = now;
            }
        }
        RaceRecord race = h.Run.Races[0];
        Assert.NotNull(atLine);
        Assert.Equal(atLine, (race.Player, race.Bot));
        Assert.Equal(race.Player >= race.Bot ? "won" : "lost", race.Outcome);
    }
}
