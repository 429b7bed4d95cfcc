using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Ghost;

/// <summary>
/// The level map and its stars: a level's stars come from its best run, the map opens only the
/// levels played and the current one, and a level chosen there plays once without moving the order.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelMapTests
{
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(-3000, 9, 0)]
    [InlineData(0, 9, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(LevelStars.ClearMargin - 1, LevelStars.HighGate - 1, 1)]
    [InlineData(LevelStars.ClearMargin, 1, 2)]
    [InlineData(1, LevelStars.HighGate, 2)]
    [InlineData(LevelStars.ClearMargin, LevelStars.HighGate, 3)]
    public void StarsCountAWinAClearMarginAndAHighGate(int? margin, int gate, int stars) =>
        Assert.Equal(stars, LevelStars.Of(margin is { } m ? new BestRun(m, gate) : null));

    [Fact]
    public void AChosenLevelPlaysOnceAndTheOrderGoesOnWhereItWas()
    {
        using LevelFolder folder = LevelFolder.OfPlain(5);
        var h = new GameHarness(seed: 7, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        for (int i = 0; i < 3; i++)
        {
            h.Gm.NextButton();
            h.Step(2);
        }
        Assert.Equal(3, GamesManager.LevelNumber);
        h.Gm.MainScreen.SetActive(true);

        h.Click(ButtonNames.Levels);
        h.Step();
        LevelMap map = h.Gm.LevelMap!;
        Assert.True(map.IsOpen);
        // Five tiles for five levels: the three played, the current, and a locked one that does nothing.
        Assert.Equal([true, true, true, true, true, false], map.Tiles.Take(6).Select(t => t.GameObject.ActiveSelf));
        Assert.Equal([true, true, true, true, false], map.Tiles.Take(5).Select(t => t.Interactable));
        map.Choose(4);
        h.Step();
        Assert.True(map.IsOpen);
        h.Gm.Panels.Back();
        Assert.False(map.IsOpen);
        Assert.True(h.Gm.MainScreen.ActiveSelf);

        h.Click(ButtonNames.Levels);
        h.Click(ButtonNames.LevelTilePrefix + "2");
        h.Step(2);
        Assert.True(h.Gm.Levels[1].GameObject.ActiveSelf);
        Assert.Equal(1, GamesManager.PlayingLevel);
        Assert.True(GamesManager.isGameContinue);

        // A REPLAY of it stays on it; the end of its race (won or not) leaves the order alone.
        h.Gm.ReplayButton();
        h.Step(2);
        Assert.Equal(1, GamesManager.PlayingLevel);
        int saves = h.Prefs.Saves;
        h.Gm.SetNextLevel();
        Assert.Equal((3, 3), (GamesManager.LevelNumber, GamesManager.TotalLevelNumber));
        Assert.Equal((3, 3), (h.Prefs.GetInt(PrefKeys.LevelNumber), h.Prefs.GetInt(PrefKeys.TotalLevelNumber)));
        Assert.Equal(saves, h.Prefs.Saves);
        Assert.Equal("Level 4", h.Gm.LevelNumText[0].Text);

        // Home after its win: the current level again, and the order goes on from it.
        h.Gm.HomeButton(true);
        h.Step(2);
        Assert.Equal((3, 3, 3), (GamesManager.PlayingLevel, GamesManager.LevelNumber, GamesManager.TotalLevelNumber));
        Assert.True(h.Gm.Levels[3].GameObject.ActiveSelf);
        h.Gm.NextButton();
        h.Step(2);
        Assert.Equal((4, 4, 4), (GamesManager.PlayingLevel, GamesManager.LevelNumber, GamesManager.TotalLevelNumber));
    }

    [Fact]
    public void MoreLevelsThanAPageTurnToASecondPageOfTheRest()
    {
        using LevelFolder folder = LevelFolder.OfPlain(LevelMap.PerPage + 5);
        var prefs = new MemoryPreferences();
        prefs.SetString(PrefKeys.PlayerName, "Ann");
        var h = new GameHarness(seed: 7, prefs: prefs, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        h.Click(ButtonNames.Levels);
        LevelMap map = h.Gm.LevelMap!;
        Assert.Equal((0, LevelMap.PerPage), (map.Page, map.Tiles.Count(t => t.GameObject.ActiveSelf)));
        Assert.False(map.Prev.Interactable);
        h.Click(ButtonNames.LevelMapNext);
        Assert.Equal((1, 5, "2 / 2"), (map.Page, map.Tiles.Count(t => t.GameObject.ActiveSelf), map.PageText.Text));
        Assert.False(map.Next.Interactable);
    }
}
