/*
 * Tests two timed pieces of the interface: the pop-up that plays between PlayGame and the start of
 * the race, and the meter on the completion screen that adds a race's spending to a lifetime
 * total. The harness is stepped frame by frame at 60 frames a second, so the tests turn frame
 * counts into seconds. The pop-up is watched through its position, scale and active flag. The
 * meter runs when its screen is activated, and is checked through its label, its slider and the
 * stored total.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// The tests read and change static game state, so they share a collection, which keeps them from
/// running in parallel with the other classes in it.
/// </summary>
[Collection(GameStateCollection.Name)]
public class PopUpTests
{
    /// <summary>
    /// The timeline checked here: in the middle after about 0.3 seconds, held until about 1.3, at
    /// the money by about 1.8, and the race starts one second later.
    /// </summary>
    [Fact]
    public void ThePopUpSlidesInHoldsFliesToTheMoneyAndThenStartsTheRace()
    {
        var h = new GameHarness();
        h.Step();
        GamePlayScreen screen = h.Gm.playScreen;
        RectNode popUp = screen.PopUp;
        Vector2 start = popUp.AnchoredPosition;
        Vector2 target = screen.PlayerTextPos.AnchoredPosition;
        // The start must be off the middle and away from the target, or the checks for arriving
        // and returning would pass without any movement.
        Assert.NotEqual(0f, start.Y);
        Assert.NotEqual(start, target);

        h.Gm.PlayGame();
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.False(screen.MoneyParticle.ActiveSelf);
        Assert.Equal(0.1f, popUp.Node.LocalScale.X, 5);

        int frame = 0;
        int slidIn = -1;
        int done = -1;
        int raceStart = -1;
        // The limit of 240 frames is four seconds. If the race never starts, raceStart stays -1
        // and the range check after the loop fails.
        while (raceStart < 0 && frame < 240)
        {
            h.Step();
            frame++;
            float t = frame / 60f;
            if (slidIn < 0 && popUp.AnchoredPosition.Y == 0f)
            {
                slidIn = frame;
            }
            // The window stays a little inside the hold, so a frame of rounding at either end does
            // not matter.
            if (t > 0.35f && t < 1.25f)
            {
                // Holding in the middle, full size.
                Assert.Equal(new Vector2(start.X, 0f), popUp.AnchoredPosition);
                Assert.Equal(Vector3.One, popUp.Node.LocalScale);
            }
            if (t > 1.4f && t < 1.75f)
            {
                Assert.True(popUp.GameObject.ActiveSelf);
                // Min and Max let the target lie above or below the middle. The margin of 1 shuts
                // out both ends, so the pop-up must really be on its way.
                Assert.InRange(popUp.AnchoredPosition.Y, MathF.Min(0f, target.Y) + 1f, MathF.Max(0f, target.Y) - 1f);
                Assert.InRange(popUp.Node.LocalScale.X, 0.01f, 0.99f);
            }
            // In the first frame that shows the money particles the pop-up must already be hidden
            // and back at its start, with the race still waiting.
            if (done < 0 && screen.MoneyParticle.ActiveSelf)
            {
                done = frame;
                Assert.False(popUp.GameObject.ActiveSelf);
                Assert.Equal(start, popUp.AnchoredPosition);
                Assert.False(GamesManager.isGameStart);
            }
            if (GamesManager.isGameStart)
            {
                raceStart = frame;
            }
        }
        // Each range allows four frames; 0.28 to 0.34 seconds, for example, means frames 17 to 20.
        // A step that never came is still -1 and fails.
        Assert.InRange(slidIn / 60f, 0.28f, 0.34f);
        Assert.InRange(done / 60f, 1.78f, 1.84f);
        Assert.InRange(raceStart / 60f, 2.78f, 2.84f);

        // The shrink ends on the hidden pop-up; its place stays restored.
        h.Seconds(0.2f);
        Assert.Equal(Vector3.Zero, popUp.Node.LocalScale);
        Assert.Equal(start, popUp.AnchoredPosition);
        Assert.True(screen.MoneyParticle.ActiveSelf);
    }

    [Fact]
    public void TheCompletionActionRunsOnce()
    {
        var h = new GameHarness();
        h.Step();
        int calls = 0;
        h.Gm.playScreen.SetPopUpAnimation(() => calls++);
        // Four seconds outlast the whole animation, so a second call would be counted.
        h.Seconds(4f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The percentage is the total divided by 10000. 990000 + 20000 passes 999999, so 0 is stored
    /// while the meter shows 100%; 999000 + 999 = 999999 is the largest total that is kept. A
    /// stored value of -1 means that the key is left unset, which counts as 0.
    /// </summary>
    [Theory]
    [InlineData(990000, 20000, 0, "99", "100%", 1.0f)]
    [InlineData(999000, 999, 999999, "99.9", "99.9999%", 0.999999f)]
    [InlineData(-1, 250000, 250000, "0", "25%", 0.25f)]
    [InlineData(120000, 0, 120000, "12", "12%", 0.12f)]
    public void TheMeterAddsTheRaceToTheLifetimeTotalAndFillsFromTheOldTotal(int stored, int spent, int total, string firstShown, string lastShown, float slider)
    {
        // Pins the decimal point, because the labels are compared as text and parsed below.
        using var culture = new CultureScope();
        var prefs = new MemoryPreferences();
        if (stored >= 0)
        {
            prefs.SetInt(PrefKeys.SpentMoney, stored);
        }
        var h = new GameHarness(prefs: prefs);
        h.Step();
        h.Player.MyValuation = spent;
        GameCompleteScreen meter = h.Gm.GameComplete.GetComponent<GameCompleteScreen>()!;
        string before = meter.Text_Percentage.Text;
        int saves = prefs.Saves;

        h.Gm.GameComplete.SetActive(true);
        // The default of -1 tells a total reset to 0 from a key that was never written.
        Assert.Equal(total, prefs.GetInt(PrefKeys.SpentMoney, -1));
        // The total is left for the next save, except when the meter fills: its prize and its reset are saved at once.
        Assert.Equal(stored + spent > 999999 ? saves + 1 : saves, prefs.Saves);

        var shown = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            // The figure must not move during the first 13 frames, the delay before the filling
            // starts.
            if (shown.Count == 0 && i < 13)
            {
                Assert.Equal(before, meter.Text_Percentage.Text);
            }
            // Keeps each new figure once, in order, so the first and last entries are the ends of
            // the count.
            if (meter.Text_Percentage.Text != before && (shown.Count == 0 || shown[^1] != meter.Text_Percentage.Text))
            {
                shown.Add(meter.Text_Percentage.Text);
            }
        }
        Assert.NotEmpty(shown);
        // The first figure is the old total's share, give or take the fraction of a frame past the delay.
        Assert.EndsWith("%", shown[0]);
        float first = float.Parse(shown[0].TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(first, float.Parse(firstShown, System.Globalization.CultureInfo.InvariantCulture), float.Parse(firstShown, System.Globalization.CultureInfo.InvariantCulture) + 0.01f);
        Assert.Equal(lastShown, shown[^1]);
        Assert.Equal(slider, meter.slider.Value, 5);
    }

    /// <summary>
    /// The screen does not remember that a race was counted, so each activation adds the same
    /// 300000: 600000 after two, 900000 after three. The fourth would make 1200000 and starts over
    /// at 0.
    /// </summary>
    [Fact]
    public void EveryEnablingOfTheCompletionScreenAddsTheRaceAgain()
    {
        var h = new GameHarness();
        h.Step();
        h.Player.MyValuation = 300000;
        h.Gm.GameComplete.SetActive(true);
        h.Gm.GameComplete.SetActive(false);
        h.Gm.GameComplete.SetActive(true);
        Assert.Equal(600000, h.Prefs.GetInt(PrefKeys.SpentMoney));
        h.Gm.GameComplete.SetActive(false);
        h.Gm.GameComplete.SetActive(true);
        Assert.Equal(900000, h.Prefs.GetInt(PrefKeys.SpentMoney));
        // Past 999999 the total starts over at 0, not at the remainder.
        h.Gm.GameComplete.SetActive(false);
        h.Gm.GameComplete.SetActive(true);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.SpentMoney));
    }
}
