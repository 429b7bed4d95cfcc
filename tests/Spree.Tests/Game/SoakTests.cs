using Spree.Game;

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
}
