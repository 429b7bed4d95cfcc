/*
 * Lets the built-in player run several races in a row and checks each race record against the one
 * before it.
 */
using Spree.Game;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class AutoplayTests
{
    [Fact]
    public void AutoplayPlaysRaceAfterRaceAndFollowsTheProgression()
    {
        var h = new GameHarness(seed: 3, options: new GameOptions { Autoplay = true, AutoplaySeed = 3 });
        Assert.True(h.StepUntil(() => h.Run.Races.Count >= 4, 600f), $"only {h.Run.Races.Count} races");
        for (int i = 1; i < h.Run.Races.Count; i++)
        {
            RaceRecord before = h.Run.Races[i - 1];
            RaceRecord now = h.Run.Races[i];
            // Winning level 2 leads to level 3; any other outcome on level 2 plays level 2 again.
            int expected = before.Outcome == "won" ? before.Level + 1 : before.Level;
            Assert.Equal(expected, now.Level);
            // Levels count from 0, captions from 1.
            Assert.Equal(now.Level + 1, now.Caption);
            Assert.True(now.Frames > 600, $"race {i} took {now.Frames} frames");
        }
    }
}
