/*
 * Completes a game with a chosen amount spent and follows the lifetime spending meter on the
 * completion screen. The cases imply a goal of 1,000,000: 250,000 reads as 25%, while 990,000 +
 * 20,000 stops at 100% and stores 0, so the 10,000 beyond the goal is not carried over.
 */
using System.Globalization;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game.Finale;

namespace Spree.Tests.Game.Screens;

[Collection(GameStateCollection.Name)]
public class CompletionMeterTests
{
    [Theory]
    [InlineData(990000, 20000, 0, 99f, 100f)]
    [InlineData(999000, 999, 999999, 99.9f, 99.9999f)]
    [InlineData(0, 250000, 250000, 0f, 25f)]
    public void TheLifetimeMeterFillsFromTheOldTotalAndWrapsPastTheGoal(int stored, int spent, int storedAfter, float fromPercent, float toPercent)
    {
        var prefs = new MemoryPreferences();
        // With a stored total of 0 the key is left unset, so that case starts from an empty store.
        if (stored > 0)
        {
            prefs.SetInt(PrefKeys.SpentMoney, stored);
        }
        var h = new GameHarness(prefs: prefs);
        h.Step(2);
        h.Player.MyValuation = spent;
        h.Gm.GameCompleteCall();
        Assert.True(h.StepUntil(() => h.Gm.GameComplete.ActiveInHierarchy, 3f));
        // The new total is already stored when the screen opens, before the meter has moved.
        Assert.Equal(storedAfter, prefs.GetInt(PrefKeys.SpentMoney));

        GameCompleteScreen screen = h.Gm.GameComplete.GetComponent<GameCompleteScreen>()!;
        float Shown()
        {
            string text = screen.Text_Percentage.Text;
            Assert.EndsWith("%", text);
            return float.Parse(text[..^1], CultureInfo.CurrentCulture);
        }

        // 0.25 s of stillness, then one second from the old total to the new one.
        h.Step(FinaleFixture.Frames(0.25f));
        Assert.Equal(fromPercent, Shown(), 3);
        // Stops one frame short of the full second, so the single step below is the one that must
        // reach the target.
        h.Step(FinaleFixture.Frames(1.0f) - 1);
        Assert.True(Shown() < toPercent);
        h.Step();
        Assert.Equal(toPercent, Shown(), 3);
        Assert.Equal(toPercent / 100f, screen.slider.Value, 5);
        h.Step();
        Assert.Equal(screen.slider.Value, h.Engine.Find("SpentMeterFill")!.GetComponent<Image>()!.Fill);
    }
}
