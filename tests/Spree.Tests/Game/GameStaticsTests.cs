using InputWrapper;
using Spree.Game;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class GameStaticsTests
{
    [Fact]
    public void ANewRunKeepsNoneOfTheLastRunsOptionsAutoplayRequestsOrLevelsAndAResetUnbindsTheTouchFacade()
    {
        using var folder = LevelFolder.OfPlain(2);
        var first = new GameHarness(options: new GameOptions { Autoplay = true, LevelsDirectory = folder.Path });
        first.Seconds(2f);
        Assert.NotEmpty(first.Prefs.GetString(PrefKeys.PlayerName));
        Assert.Equal(2, first.Gm.Levels.Length);
        first.Run.QuitRequested = true;
        first.Run.SaveReplayRequested = true;

        // The next run, on its own engine, plays the built-in levels, not the last run's folder, and nobody presses its buttons.
        var second = new GameHarness();
        second.Seconds(3f);
        Assert.Equal(30, second.Gm.Levels.Length);
        Assert.True(second.Gm.PlayerNamePanel.ActiveInHierarchy);
        Assert.False(second.Run.QuitRequested);
        Assert.False(second.Run.SaveReplayRequested);
        Assert.Empty(second.Run.Races);
        // The touch facade answers from the new run's engine.
        second.Engine.Input.SetButton("Fire1", true);
        Assert.True(InputController.GetButton("Fire1"));

        GameStatics.ResetAll();
        Assert.Throws<InvalidOperationException>(() => InputController.GetButton("Fire1"));
    }
}
