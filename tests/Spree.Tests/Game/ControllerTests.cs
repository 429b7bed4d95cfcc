/*
 * Drives game scenes through a GameHarness and checks what GamesManager does from launch to the
 * start of a race: reading stored settings, choosing the level, naming the rival, running the
 * pop-up and counting up the budget. A test may fill preferences or resources first; it then
 * builds the harness, steps once so that the scene starts, and calls the button handlers directly.
 * Race state sits in static members of GamesManager, which outlive a scene load, while h.Gm gives
 * the manager of the scene now loaded. Waits and limits are in simulated seconds of 60 frames.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// xunit runs the tests of one collection one after another, which these need because they read and
/// write the same GamesManager statics.
/// </summary>
[Collection(GameStateCollection.Name)]
public class ControllerTests
{
    /// <summary>
    /// Brings a fresh harness to a running race and hands the same one back, so that it can wrap
    /// the constructor call. The first step must come before PlayGame, since the scene starts in
    /// it.
    /// </summary>
    private static GameHarness Started(GameHarness h)
    {
        h.Step();
        h.Gm.PlayGame();
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f), "the race never started");
        return h;
    }

    [Fact]
    public void FirstLaunchOnAnEmptyStoreStartsAtLevelOneWithAnEmptyWalletAndBothSwitchesOn()
    {
        var h = new GameHarness();
        h.Step();

        Assert.Equal(0, GamesManager.LevelNumber);
        Assert.Equal(0, GamesManager.TotalLevelNumber);
        Assert.All(h.Gm.LevelNumText, l => Assert.Equal("Level 1", l.Text));
        Assert.Equal(0, GamesManager.CoinValue);
        Assert.True(h.Prefs.HasKey(PrefKeys.Coin));
        // The default of -1 would come back if the key were missing, so a 0 here is a stored zero.
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.Coin, -1));
        Assert.True(h.Prefs.Saves >= 1, "the new wallet was not saved");
        Assert.True(GamesManager.isHaptic);
        Assert.True(GamesManager.isSound);
        Assert.True(h.Gm.HapticToggle.IsOn);
        Assert.True(h.Gm.SoundToggle.IsOn);
        Assert.True(h.Gm.BgAudioSource!.IsPlaying);

        Assert.Same(h.Gm.Levels[0], GamesManager.LevelManagerInstance);
        Assert.True(h.Gm.Levels[0].GameObject.ActiveSelf);
        for (int i = 1; i < h.Gm.Levels.Length; i++)
        {
            Assert.False(h.Gm.Levels[i].GameObject.ActiveSelf, $"level {i} is active");
        }
        // The expected target is read from the level catalogue, so new level data does not break
        // the test.
        int target = h.Run.Levels.Get(h.Engine, null)[0].Target;
        Assert.Equal(target.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Gm.LevelTargetVal.Text);
        Assert.Equal(target, GamesManager.LevelManagerInstance!.MinimumScore);

        Assert.True(h.Gm.MainScreen.ActiveSelf);
        Assert.False(h.Gm.GameViewPanel.ActiveSelf);
        Assert.False(GamesManager.isGameStart);
        Assert.False(GamesManager.isGameOver);
        Assert.InRange(GamesManager.ThemeNumber, 0, h.Gm.SkyboxMat.Length - 1);
        Assert.Same(h.Gm.SkyboxMat[GamesManager.ThemeNumber], h.Engine.Render.Skybox);
        Assert.True(h.Engine.Render.Fog);
        Assert.NotNull(h.Gm.currentMaterial.MainTexture);
        // One theme texture serves both materials, as the main texture of the first and the
        // emission map of the second.
        Assert.Same(h.Gm.currentMaterial.MainTexture, h.Gm.currentMaterial2.GetTexture("_EmissionMap"));
    }

    [Fact]
    public void AStoredWalletIsShownAndNotWrittenAgain()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Coin, 340);
        var h = new GameHarness(prefs: prefs);
        h.Step();
        Assert.Equal(340, GamesManager.CoinValue);
        // Filling the store above does not count as a save, so a count of 0 means that the launch
        // itself saved nothing.
        Assert.Equal(0, prefs.Saves);
    }

    [Theory]
    [InlineData(PrefKeys.Haptic, 2)]
    [InlineData(PrefKeys.Haptic, 0)]
    [InlineData(PrefKeys.Sound, 2)]
    [InlineData(PrefKeys.Sound, 0)]
    public void AStoredSwitchOtherThanOneReadsOffAndReachesItsToggleHandler(string key, int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, stored);
        var h = new GameHarness(prefs: prefs);
        h.Step();

        // Only the switch named by key is stored. The other has no entry and must read on, so each
        // case also shows that the two do not affect each other.
        bool isHaptic = key == PrefKeys.Haptic;
        Assert.Equal(!isHaptic, GamesManager.isHaptic);
        Assert.Equal(isHaptic, GamesManager.isSound);
        Assert.Equal(!isHaptic, h.Gm.HapticToggle.IsOn);
        Assert.Equal(isHaptic, h.Gm.SoundToggle.IsOn);
        // The handler writes the switch back as 0: proof that the toggle's change reached it.
        Assert.Equal(0, prefs.GetInt(key, -1));
        // Only the sound switch governs the music: with haptics off it plays on, with sound off
        // the last loop event must be its stop.
        if (!isHaptic)
        {
            Assert.False(h.Gm.BgAudioSource!.IsPlaying);
            Assert.Equal("stop " + Sounds.Music, h.Audio.Loops[^1]);
        }
        else
        {
            Assert.True(h.Gm.BgAudioSource!.IsPlaying);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(99)]
    [InlineData(-1)]
    public void AStoredLevelOutsideTheCataloguePlaysLevelZeroAndSaysSo(int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, stored);
        // The running total is kept apart from the level index. The index falls back to 0, but a
        // total of 12 still gives the caption "Level 13".
        prefs.SetInt(PrefKeys.TotalLevelNumber, 12);
        var h = new GameHarness(prefs: prefs);
        h.Step();
        Assert.Equal(0, GamesManager.LevelNumber);
        Assert.Same(h.Gm.Levels[0], GamesManager.LevelManagerInstance);
        Assert.True(h.Gm.Levels[0].GameObject.ActiveSelf);
        Assert.Equal("Level 13", h.Gm.LevelNumText[0].Text);
        Assert.Single(h.Log.Lines, l => l.Contains($"LevelNumber {stored} is outside", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ReplayAndNextGoStraightIntoTheNextRace(bool next, int expectedLevel)
    {
        var h = Started(new GameHarness());
        // h.Gm changes with the scene, so the old manager is held here to prove below that a new
        // one took its place.
        GamesManager before = h.Gm;
        if (next)
        {
            h.Gm.NextButton();
        }
        else
        {
            h.Gm.ReplayButton();
        }
        Assert.True(GamesManager.isGameContinue);
        // The load comes at the end of the next frame; the new scene starts in the one after.
        h.Step(2);
        Assert.NotSame(before, h.Gm);
        Assert.Equal(expectedLevel, GamesManager.LevelNumber);
        Assert.Equal($"Level {expectedLevel + 1}", h.Gm.LevelNumText[0].Text);
        Assert.True(h.Gm.Levels[expectedLevel].GameObject.ActiveSelf);

        Assert.False(h.Gm.MainScreen.ActiveSelf);
        Assert.True(h.Gm.GameViewPanel.ActiveSelf);
        Assert.True(h.Gm.playScreen.PopUp.GameObject.ActiveSelf);
        // The continue flag is still set after the load, and the checks below see it cleared once
        // the race has started.
        Assert.True(GamesManager.isGameContinue);
        Assert.False(GamesManager.isGameStart);

        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        Assert.False(GamesManager.isGameContinue);
        Assert.False(h.Gm.MainScreen.ActiveSelf);
    }

    /// <summary>
    /// The argument of HomeButton says whether the race was won: true moves on from level 0 to 1,
    /// false stays on 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void HomeShowsTheMainScreenAndWaitsForPlay(bool won, int expectedLevel)
    {
        var h = Started(new GameHarness());
        h.Gm.HomeButton(won);
        h.Step(2);
        Assert.Equal(expectedLevel, GamesManager.LevelNumber);
        Assert.True(h.Gm.MainScreen.ActiveSelf);
        Assert.False(h.Gm.GameViewPanel.ActiveSelf);
        Assert.False(GamesManager.isGameContinue);

        // Five seconds is longer than the four a race that starts by itself is given after Replay
        // or Next, so one begun by mistake would show here.
        h.Seconds(5f);
        Assert.False(GamesManager.isGameStart);
        Assert.False(h.Gm.playScreen.PopUp.GameObject.ActiveSelf);
        Assert.False(h.Gm._Player[0].HeadCanvas.ActiveSelf);
    }

    /// <summary>
    /// Length is counted in UTF-16 units, as string.Length does. Each emoji takes two, so three of
    /// them make 6 and fit, while the added "!" makes 7 and is refused.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFG", "ABCDEF")]
    [InlineData("Zoë-Ann", "Zoë An")]
    [InlineData("😀😀😀!", "😀😀😀")]
    public void TheBotTakesOnlyANameOfAtMostSixUnitsAndShowsItWithANoughtUntilThePopUpEnds(string tooLong, string fits)
    {
        // Seven units are drawn again, six are kept, whatever the seed draws first.
        for (int seed = 1; seed <= 4; seed++)
        {
            // Only the middle of the three rows fits, so a draw of either neighbour has to be
            // repeated until that row comes up.
            var names = new Dictionary<string, string> { ["NameData"] = $"name,country\n{tooLong},US\n{fits},GB\n{tooLong},FR\n" };
            var h = new GameHarness(seed: seed, resources: names);
            h.Step();
            h.Gm.PlayGame();
            Assert.Equal(fits, GamesManager.BotName);
            Assert.InRange(GamesManager.BotCountry, 0, 2);

            h.Seconds(1.5f);
            Assert.True(h.Gm.playScreen.PopUp.GameObject.ActiveSelf, "the pop-up ended too early for this check");
            Assert.Equal("YOU 0", h.Player.MyValuationText.Text);
            Assert.Equal(fits + " 0", h.Bot.MyValuationText.Text);
        }
    }

    /// <summary>
    /// The cases are a list whose names are all too long, a list with a header but no rows, and an
    /// empty resource.
    /// </summary>
    [Theory]
    [InlineData("name,country\nAlexandria,US\nMaximilian,DE\n")]
    [InlineData("name,country\n")]
    [InlineData("")]
    public void WithoutAShortEnoughNameTheBotTakesTheFallbackNameAndItIsLoggedOnce(string nameData)
    {
        var h = new GameHarness(resources: new Dictionary<string, string> { ["NameData"] = nameData });
        h.Step();
        // The player's random name has no length limit, and an empty list leaves the field alone.
        h.Gm.RandomButton_PlayerName();
        Assert.Equal(nameData.Contains("Alexandria") ? 10 : 0, (GamesManager.PlayerName ?? "").Length);
        h.Gm.PlayGame();
        Assert.Equal(GamesManager.FallbackBotName, GamesManager.BotName);
        Assert.True(GamesManager.FallbackBotName.Length <= 6);
        Assert.Equal(GamesManager.FallbackBotName + " 0", h.Bot.MyValuationText.Text);

        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        // The replay needs a rival's name a second time, so the single log line checked at the end
        // covers two uses of the fallback.
        h.Gm.ReplayButton();
        h.Step(2);
        Assert.Equal(GamesManager.FallbackBotName, GamesManager.BotName);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        Assert.Equal(GamesManager.FallbackBotName, h.Bot.HeadCanvas.GetComponent<HeadBanner>()!.Name.Text);
        Assert.Single(h.Log.Lines, l => l.Contains(GamesManager.FallbackBotName, StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannersComeOnWithTheRaceOneSecondAfterThePopUp()
    {
        var h = new GameHarness(seed: 5);
        h.Step();
        GamesManager.PlayerName = "Kim";
        h.Gm.PlayGame();
        SceneObject money = h.Gm.playScreen.MoneyParticle;

        // Counts steps up to the start of the race; the limit of 300, five seconds, keeps a race
        // that never starts from hanging the test.
        int frame = 0;
        int popUpDone = -1;
        while (!GamesManager.isGameStart && frame < 300)
        {
            Assert.False(h.Player.HeadCanvas.ActiveSelf, $"player banner on at frame {frame}");
            Assert.False(h.Bot.HeadCanvas.ActiveSelf, $"bot banner on at frame {frame}");
            Assert.Equal(0, h.Player.animator.CountFired(RunnerAnimator.Walk));
            h.Step();
            frame++;
            // The money effect coming on marks the end of the pop-up. Only the first sighting is
            // kept, as the effect may stay on in later frames.
            if (popUpDone < 0 && money.ActiveSelf)
            {
                popUpDone = frame;
            }
        }
        Assert.True(popUpDone > 0, "the pop-up never completed");
        // One second is 60 steps, with one frame of slack on either side.
        Assert.InRange(frame - popUpDone, 59, 61);

        Assert.True(h.Player.HeadCanvas.ActiveSelf);
        Assert.True(h.Bot.HeadCanvas.ActiveSelf);
        HeadBanner you = h.Player.HeadCanvas.GetComponent<HeadBanner>()!;
        HeadBanner bot = h.Bot.HeadCanvas.GetComponent<HeadBanner>()!;
        Assert.Equal("You", you.Name.Text);
        Assert.Same(h.Gm.FlagImages[0], you.FlagImg.Sprite);
        Assert.Equal(GamesManager.BotName, bot.Name.Text);
        Assert.Same(h.Gm.FlagImages[GamesManager.BotCountry], bot.FlagImg.Sprite);
        Assert.Equal(1, h.Player.animator.CountFired(RunnerAnimator.Walk));
        Assert.Equal(1, h.Bot.animator.CountFired(RunnerAnimator.Walk));
        Assert.False(GamesManager.isGameOver);
        Assert.False(GamesManager.isGameContinue);
    }

    /// <summary>
    /// The scope sets the group separator, and both labels must follow it. The count begins when
    /// the pop-up ends, a second before the race, so half a second into the race it has finished.
    /// </summary>
    [Theory]
    [InlineData(",", "1,000,000")]
    [InlineData(".", "1.000.000")]
    [InlineData(" ", "1 000 000")]
    public void TheCountUpEndsOnTheFullBudgetInTheDevicesGrouping(string separator, string million)
    {
        using var culture = new CultureScope(separator);
        var h = Started(new GameHarness());
        h.Seconds(0.5f);
        Assert.Equal("You " + million, h.Player.MyValuationText.Text);
        Assert.Equal(GamesManager.BotName + " " + million, h.Bot.MyValuationText.Text);
    }

    [Fact]
    public void TheCountUpRisesFromZeroOverAboutASecond()
    {
        // Fixes the culture, so that the commas expected below do not depend on the machine.
        using var culture = new CultureScope();
        var h = new GameHarness();
        h.Step();
        h.Gm.PlayGame();
        SceneObject money = h.Gm.playScreen.MoneyParticle;
        // The first frame adds a sixtieth of the budget: 1,000,000 / 60 is 16,666 rounded down,
        // padded to six digits as 016,666.
        Assert.True(h.StepUntil(() => money.ActiveSelf, 3f));
        // The first count runs in the frame of the pop-up's completion.
        Assert.Equal("You 016,666", h.Player.MyValuationText.Text);
        h.Seconds(0.5f);
        string half = h.Player.MyValuationText.Text;
        // Thirty more frames make 31 of 60, about 516,666 at an even rate, so only the leading 5
        // is checked.
        Assert.StartsWith("You 5", half);
        // This brings the count to about 58 of 60 frames, just short of the full budget; the next
        // 0.1 seconds carry it past the end.
        h.Seconds(0.45f);
        Assert.NotEqual("You 1,000,000", h.Player.MyValuationText.Text);
        h.Seconds(0.1f);
        Assert.Equal("You 1,000,000", h.Player.MyValuationText.Text);
    }
}
