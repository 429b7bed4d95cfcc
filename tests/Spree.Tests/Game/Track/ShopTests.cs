/*
 * Tests shop purchases from the first contact to the crown, the budget labels and the boxes that
 * show who leads. Most tests set both valuations by hand, let ShopFixture.Buy run a purchase and
 * read the result, so the numbers set beforehand decide which branch is taken. A purchase by the
 * player can make a trailing bot buy the same gift at random, so tests either keep the bot ahead
 * or use numbers that hold in both cases.
 */
using System.Globalization;
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Track;

[Collection(GameStateCollection.Name)]
public class ShopTests
{
    [Fact]
    public void PlayerPurchaseRecordsThePriceLabelsBoxAndSoundAndTheShopIsGone()
    {
        var f = new ShopFixture();
        // Read before the shop exists, because the shop's own price joins the level's total.
        int levelBefore = GamesManager.LevelManagerInstance!.TotalValuOfLevel;
        SceneObject shop = f.ShopAt(f.Player);
        f.H.Step();

        Assert.False(shop.ActiveSelf);
        Assert.Equal(4000, shop.GetComponent<Props>()!.MyValue);
        Assert.Equal(levelBefore + 4000, GamesManager.LevelManagerInstance.TotalValuOfLevel);
        Assert.Equal([4000], f.Player.CollectedValues);
        Assert.Equal(4000, f.Player.MyValuation);
        Assert.Equal(1, f.Player.AmountCollected);
        Assert.True(f.Player.StakerPlayer[0].ActiveSelf);
        Assert.Equal(1, ShopFixture.Carrier(f.Player, 0).BoxNumber);
        Assert.Equal(1, f.H.Haptics.Pulses);
        Assert.Contains(f.H.Audio.Played, p => p.Clip == Sounds.CoinCollect);

        // The shop served one contact: walking through its place again buys nothing.
        ShopFixture.MoveBody(f.Player, f.Player.PlayerBody.Node.Position + new Vector3(0, 0, 5));
        f.H.Step(2);
        ShopFixture.MoveBody(f.Player, shop.Node.Position);
        f.H.Step(2);
        Assert.Equal(4000, f.Player.MyValuation);
    }

    [Fact]
    public void BotPurchaseMakesNoSoundAndLabelsTheBotByName()
    {
        var f = new ShopFixture();
        f.Buy(f.Bot, 250);

        Assert.Equal([10000], f.Bot.CollectedValues);
        Assert.Equal(10000, f.Bot.MyValuation);
        Assert.Equal(1, f.Bot.AmountCollected);
        // The budget is 1,000,000, so a purchase of 10,000 leaves 990,000.
        Assert.Equal("Ann 990,000", f.Bot.MyValuationText.Text);
        Assert.Equal("990K", f.Bot.WolrdScore.Text);
        Assert.Equal(0, f.H.Haptics.Pulses);
        Assert.DoesNotContain(f.H.Audio.Played, p => p.Clip == Sounds.CoinCollect);
        Assert.Equal(0, f.Player.MyValuation);
    }

    [Fact]
    public void BotBuysAlongInAboutOneDrawOfThreeWhenBehindAfterThePlayersPurchase()
    {
        var f = new ShopFixture(seed: 7);
        const int purchases = 240;
        int along = 0;
        for (int i = 0; i < purchases; i++)
        {
            // Ahead before the purchase, behind after it: the comparison uses the new valuation.
            f.Bot.MyValuation = f.Player.MyValuation + 2000;
            // The bot leads by 2000 here and trails by 2000 once the player has spent 4000.
            // Setting this anew in each round also cancels what the bot bought in the last one.
            int before = f.Bot.CollectedValues.Count;
            f.Buy(f.Player, 100);
            along += f.Bot.CollectedValues.Count - before;
        }
        // Buying along is buying the same gift.
        Assert.All(f.Bot.CollectedValues, v => Assert.Equal(4000, v));
        // The band is 55 to 105 around 80. The standard deviation of 240 draws at one in three is
        // about 7.3, so 25 is a little over three of them.
        Assert.InRange(along, purchases / 3 - 25, purchases / 3 + 25);
    }

    [Theory]
    [InlineData(0)] // level with the player once it has bought
    [InlineData(500000)] // far ahead
    public void BotThatIsNotBehindNeverBuysAlong(int botLead)
    {
        var f = new ShopFixture(seed: 7);
        for (int i = 0; i < 30; i++)
        {
            // With a lead of 0 the two are exactly level after the purchase, which shows that a
            // tie does not count as behind. At one chance in three, 30 purchases without a single
            // draw succeeding would be about 1 in 190,000, so a wrong comparison would show.
            f.Bot.MyValuation = f.Player.MyValuation + 4000 + botLead;
            f.Buy(f.Player, 100);
        }
        Assert.Equal(30 * 4000, f.Player.MyValuation);
        Assert.Empty(f.Bot.CollectedValues);
    }

    [Theory]
    [InlineData(8000, 4000, false)] // player ahead
    [InlineData(0, 4000, true)] // bot ahead
    [InlineData(4000, 4000, false)] // a tie goes to the player
    public void TheLeaderWearsTheCrownAndItsBoxSitsHigher(int playerBefore, int botBefore, bool botLeads)
    {
        var f = new ShopFixture();
        // Valuations after the player's purchase of 4000; a bot buying along only draws level.
        f.Player.MyValuation = playerBefore - 4000;
        // Despite its name, playerBefore is the player's valuation after the purchase. In the
        // second case the player goes from -4000 to 0 against 4000; in the first, 8000 against
        // 4000 becomes at most a tie if the bot buys along.
        f.Bot.MyValuation = botBefore;
        f.Buy(f.Player);
        // The boxes travel to their places over several frames, so their heights are only compared
        // once they have come to rest.
        f.H.Seconds(0.4f);

        Assert.Equal(botLeads, f.Bot.Crwon.ActiveSelf);
        Assert.Equal(!botLeads, f.Player.Crwon.ActiveSelf);
        Assert.Equal(botLeads ? ScreensBuilder.LeaderY : ScreensBuilder.FollowerY, f.Bot.ValuationBox.AnchoredPosition.Y, 3);
        Assert.Equal(botLeads ? ScreensBuilder.FollowerY : ScreensBuilder.LeaderY, f.Player.ValuationBox.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TheValuationBoxesNeverOverlapWhileTheLeadChangesHandsAndBack()
    {
        var f = new ShopFixture();
        f.H.Gm.GameViewPanel.SetActive(true);
        f.H.Step();
        RectNode player = f.Player.ValuationBox;
        RectNode bot = f.Bot.ValuationBox;
        // The width at rest, taken before any swap, against which both boxes are measured at the
        // end.
        float full = player.GetScaledRect().W;

        // The bot takes the lead, then the player takes it back.
        f.Player.MyValuation = -4000;
        f.Bot.MyValuation = 4000;
        // This brings the player from -4000 to 0, below the bot's 4000.
        f.Buy(f.Player);
        AssertApartFor(f, player, bot, 0.4f);
        Assert.True(bot.AnchoredPosition.Y > player.AnchoredPosition.Y);
        // Whether or not the bot buys along, it at best draws level, and a tie goes to the player.
        f.Bot.MyValuation = 0;
        // The price is 40 a unit, as the purchases of 100 and 250 show, so the player rises from 0
        // to 8000.
        f.Buy(f.Player, 200);
        AssertApartFor(f, player, bot, 0.4f);
        Assert.True(player.AnchoredPosition.Y > bot.AnchoredPosition.Y);

        // At rest they are back in line, at full width.
        Assert.Equal(Vector3.Zero, player.Node.LocalPosition);
        Assert.Equal(full, player.GetScaledRect().W, 2);
        Assert.Equal(full, bot.GetScaledRect().W, 2);
    }

    /// <summary>
    /// Checks after each frame, because boxes that swap places could collide midway and still be
    /// apart at both ends. Both boxes are read after the same step.
    /// </summary>
    private static void AssertApartFor(ShopFixture f, RectNode a, RectNode b, float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            f.H.Step();
            UiRect ra = a.GetScaledRect();
            UiRect rb = b.GetScaledRect();
            // Two rectangles overlap only if they cross on both axes; the strict comparisons allow
            // edges that just touch.
            bool overlap = ra.X < rb.X + rb.W && rb.X < ra.X + ra.W && ra.Y < rb.Y + rb.H && rb.Y < ra.Y + ra.H;
            Assert.False(overlap, $"the boxes overlap at {t:0.000} s: {ra} and {rb}");
            // Both stay whole and on the screen.
            Assert.True(ra.W > 400f && rb.W > 400f && ra.H > 40f && rb.H > 40f);
            // Keeping the left edge at or below the reference width minus the box's width keeps
            // the right edge on the screen too.
            Assert.InRange(ra.X, 0f, Canvas.ReferenceWidth - ra.W);
            Assert.InRange(rb.X, 0f, Canvas.ReferenceWidth - rb.W);
        }
    }

    [Theory]
    [InlineData(0, "YOU 996,000", "996K")]
    [InlineData(992000, "YOU 004,000", "4K")]
    [InlineData(996000, "YOU 000,000", "0K")] // exactly the budget spent
    [InlineData(1500000, "YOU 000,000", "0K")] // more than the budget
    public void PlayerLabelsShowTheRemainingBudget(int spentBefore, string label, string thousands)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // The label's digit grouping follows the current culture, so it is pinned here and put
        // back in finally even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var f = new ShopFixture();
            f.Player.MyValuation = spentBefore;
            // Far ahead, the bot never buys along.
            f.Bot.MyValuation = int.MaxValue / 2;
            f.Buy(f.Player);
            // With 992,000 spent before, the purchase of 4000 leaves 4000, padded to 004,000.
            // Overspending shows zero and not a negative amount.
            Assert.Equal(label, f.Player.MyValuationText.Text);
            Assert.Equal(thousands, f.Player.WolrdScore.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(1000000, "", "1,000,000", "1000K")]
    [InlineData(996000, "", "996,000", "996K")]
    [InlineData(4000, "", "004,000", "4K")]
    [InlineData(999, "", "000,999", "0K")]
    [InlineData(0, "", "000,000", "0K")]
    [InlineData(996000, "de-DE", "996.000", "996K")] // the device's own digit grouping
    public void BudgetAndThousandsPatterns(int remaining, string culture, string budget, string thousands)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            Assert.Equal(budget, Formats.Budget(remaining));
            // Thousands are cut off, not rounded: 999 gives 0K, while the budget pads the same
            // number to 000,999.
            Assert.Equal(thousands, Formats.Thousands(remaining));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void PurchasesStopCountingBoxesAtFifty()
    {
        var f = new ShopFixture();
        f.Bot.MyValuation = int.MaxValue / 2;
        // Two purchases beyond the limit: each value is still recorded, while the count stays at
        // 50.
        for (int i = 0; i < 52; i++)
        {
            f.Buy(f.Player, 1);
        }
        Assert.Equal(52, f.Player.CollectedValues.Count);
        Assert.Equal(50, f.Player.AmountCollected);
    }

    [Fact]
    public void SomethingThatIsNotARunnerStillEndsTheShopButBuysNothing()
    {
        var f = new ShopFixture();
        SceneObject crate = f.E.CreateObject("Crate");
        crate.Node.Position = new Vector3(0, 0, -60);
        crate.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(0, 0.5f, 0) });
        // Kinematic and free of gravity, the crate stays where it was put and still sets off the
        // shop's contact.
        crate.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        SceneObject shop = f.ShopAt(crate.Node.Position);
        f.H.Step();
        Assert.False(shop.ActiveSelf);
        Assert.Equal(0, f.Player.MyValuation + f.Bot.MyValuation);
        // A tie gives the player the crown after a purchase, so at 0 against 0 no crown at all
        // shows that the lead was not even compared.
        Assert.False(f.Player.Crwon.ActiveSelf || f.Bot.Crwon.ActiveSelf);
    }
}
