using InputWrapper;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class GameStaticsTests
{
    [Fact]
    public void AResetForgetsTheLastRunsHostOptionsAutoplayAndTouchEngine()
    {
        using var folder = LevelFolder.OfPlain(2);
        var first = new GameHarness(options: new GameOptions { Autoplay = true, LevelsDirectory = folder.Path });
        first.Seconds(2f);
        Assert.NotEmpty(first.Prefs.GetString(PrefKeys.PlayerName));

        GameStatics.ResetAll();

        // A scene built without a fresh install plays the built-in levels, not the last run's folder, and nobody presses its buttons.
        var e = new Engine(new EngineServices
        {
            Log = new MemoryLog(),
            Prefs = new MemoryPreferences(),
            Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree"),
        }, seed: 1);
        e.SceneBuilder = engine => SceneBuilder.Build(engine, new GameOptions());
        e.LoadSceneNow();
        for (int i = 0; i < 180; i++)
        {
            SpreeGame.BeforeFrame(e);
            e.Step(GameHarness.Dt);
        }
        GamesManager gm = GamesManager.Instance!;
        Assert.Equal(40, gm.Levels.Length);
        Assert.True(gm.PlayerNamePanel.ActiveInHierarchy);
        Assert.Throws<InvalidOperationException>(() => InputController.GetButton("Fire1"));
    }
}
