/*
 * Follows a finished race to its closing screen, once for a loss and once for a win. The loss
 * comes from the finale fixture with the bot having spent more. The win is triggered directly
 * through GameCompleteCall on a plain harness, with the box count and valuation set by hand.
 * Delays are checked to the exact frame, so a change of timing in the game shows up here.
 */
using System.Globalization;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game.Finale;

namespace Spree.Tests.Game.Flow;

[Collection(GameStateCollection.Name)]
public class OutcomeFlowTests
{
    [Fact]
    public void ALostRaceShowsTheGameOverScreenOneSecondLaterWithTheRunnersHidden()
    {
        GameHarness h = FinaleFixture.AtWinLine(3, 1000, botSpent: 5000);
        Assert.True(GamesManager.isGameOver);
        Assert.False(GamesManager.isGameStart);
        Assert.False(h.Engine.Render.Fog);
        Assert.Contains("Fail Level_1 ActualLevel_1", h.Analytics.Events);
        Assert.Contains(h.Audio.Played, p => p.Clip == Sounds.Fail);
        Assert.False(h.Player.HeadCanvas.ActiveSelf);
        Assert.False(h.Bot.HeadCanvas.ActiveSelf);
        Assert.Null(StairHandler.Instance!.playerTransform);

        // Stops one frame short of the full second, so that the single step after the checks must
        // be the one that swaps the screens and hides the runners.
        h.Step(FinaleFixture.Frames(1.0f) - 1);
        Assert.False(h.Gm.GameOver.ActiveSelf);
        Assert.True(h.Player.GameObject.ActiveSelf);
        h.Step();
        Assert.True(h.Gm.GameOver.ActiveInHierarchy);
        Assert.False(h.Gm.GameViewPanel.ActiveSelf);
        Assert.False(h.Player.GameObject.ActiveSelf);
        Assert.False(h.Bot.GameObject.ActiveSelf);
        Assert.Equal("YOU SPENT 1000 $", h.Engine.Find("GameOverPlayerSpent")!.GetComponent<Label>()!.Text);
        Assert.Equal("RIVAL SPENT 5000 $", h.Engine.Find("GameOverBotSpent")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(7, 250000)]
    [InlineData(19, 640000)]
    [InlineData(0, 0)]
    public void AWonRaceCreditsTenCoinsPerBoxAtOnceAndCountsUpToThemOnScreen(int boxes, int spent)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Coin, 40);
        var h = new GameHarness(prefs: prefs);
        h.Step(2);
        h.Player.AmountCollected = boxes;
        h.Player.MyValuation = spent;
        // Taken after the setup steps, so that the later comparison counts only the saves made by
        // the win itself.
        int saves = prefs.Saves;
        int called = h.Engine.FrameCount;

        h.Gm.GameCompleteCall();
        // Seven boxes turn a wallet of 40 into 40 + 70 = 110. No frame is stepped before the
        // checks below: value and store change within the call, while the labels still show 40.
        int wallet = 40 + 10 * boxes;
        Assert.Equal(wallet, GamesManager.CoinValue);
        Assert.Equal(wallet, prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(saves + 1, prefs.Saves);
        Assert.All(h.Gm.CoinText, l => Assert.Equal("40", l.Text));
        Assert.Equal(-1, GamesManager.ThemeNumber);
        Assert.Contains("Complete Level_1 ActualLevel_1", h.Analytics.Events);
        Assert.Equal("+0", h.Gm.CoinGetinWin.Text);

        var spentTexts = new List<string>();
        int credited = wallet - 40;
        int opened = -1;
        int last = 0;
        // Four seconds cover the 2.5 s before the screen opens and the half second in which the
        // money counts up, with time to spare for the final values.
        for (int f = 0; f < FinaleFixture.Frames(4f); f++)
        {
            h.Step();
            // Drops the leading plus sign. The range check below then lets the number neither fall
            // back nor pass the credited amount in any frame.
            int shown = int.Parse(h.Gm.CoinGetinWin.Text[1..], CultureInfo.InvariantCulture);
            Assert.InRange(shown, last, credited);
            last = shown;
            if (opened < 0 && h.Gm.GameComplete.ActiveInHierarchy)
            {
                opened = h.Engine.FrameCount;
            }
            if (opened > 0)
            {
                spentTexts.Add(h.Gm.MoneySpentText.Text);
            }
        }
        // The count ends on what the wallet gained, and the completion screen's badge shows the wallet with it.
        Assert.Equal("+" + credited.ToString(CultureInfo.InvariantCulture), h.Gm.CoinGetinWin.Text);
        Assert.Equal(wallet.ToString(CultureInfo.InvariantCulture), h.Gm.GameComplete.GetComponentInChildren<WalletBadge>()!.Text.Text);
        Assert.Equal(called + FinaleFixture.Frames(2.5f), opened);
        Assert.True(h.Player.GameObject.ActiveSelf);
        Assert.True(h.Bot.GameObject.ActiveSelf);
        Assert.False(h.Gm.WinAreaConfetti.ActiveSelf);

        // The money spent counts up in half a second and ends on the full valuation.
        string full = string.Format(CultureInfo.InvariantCulture, "YOU SPENT {0} $", spent);
        Assert.Equal(full, spentTexts[^1]);
        // Index 0 is the frame in which the screen opened, so this entry lies half a second and
        // one frame after it.
        Assert.Equal(full, spentTexts[FinaleFixture.Frames(0.5f) + 1]);
        // With nothing spent the first text is already the final one, so there is no count to
        // observe.
        if (spent > 0)
        {
            Assert.NotEqual(full, spentTexts[0]);
        }

        // Leaving the screen shows the credited wallet.
        h.Click(ButtonNames.Next);
        h.Step();
        Assert.All(h.Gm.CoinText, l => Assert.Equal(wallet.ToString(CultureInfo.InvariantCulture), l.Text));
    }
}
