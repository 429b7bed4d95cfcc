/*
 * Drives the wallet, the lifetime total, valuations and stacks to their limits, once through a
 * whole won race and once through shops and cash in a fixture.
 */
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game.Finale;

namespace Spree.Tests.Game.Flow;

/// <summary>Money, boxes and coins at the ends of int: they stop there, never wrap round to negative.</summary>
[Collection(GameStateCollection.Name)]
public class SaturationTests
{
    /// <summary>
    /// Three boxes earn 30 coins. In the first case that exceeds the 5 left below the top, so the
    /// wallet stops at int.MaxValue. In the last, negative stored values count as 0, giving 30
    /// coins and 900,000 spent. A lifetime total already at the top is expected to end at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 0, 3, int.MaxValue, 900_000)]
    [InlineData(0, int.MaxValue, 3, 30, 0)]
    [InlineData(-40, -7, 3, 30, 900_000)]
    public void AWonRaceWithAWalletOrLifetimeTotalNearTheTopKeepsThemNonNegative(int coins, int spentBefore, int boxes, int coinsAfter, int spentAfter)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Coin, coins);
        prefs.SetInt(PrefKeys.SpentMoney, spentBefore);
        GameHarness h = FinaleFixture.AtWinLine(boxes, playerSpent: 900_000, prefs: prefs);

        Assert.True(h.StepUntil(() => h.Gm.GameComplete.ActiveInHierarchy, 30f));

        Assert.Equal(coinsAfter, GamesManager.CoinValue);
        Assert.Equal(coinsAfter, prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(spentAfter, prefs.GetInt(PrefKeys.SpentMoney));
        Assert.Equal(coins < 0, h.Log.Warnings.Exists(w => w.Contains("wallet", StringComparison.Ordinal)));
    }

    [Fact]
    public void PricesValuationsAndStacksStopAtTheirTops()
    {
        var f = new ShopFixture();
        f.Player.MyValuation = int.MaxValue - 100;
        f.ShopAt(f.Player, price: int.MaxValue / 2);
        f.H.Step(2);
        Assert.Equal(int.MaxValue, f.Player.MyValuation);
        Assert.Equal("YOU 000,000", f.Player.MyValuationText.Text);
        Assert.Equal(int.MaxValue, GamesManager.LevelManagerInstance!.TotalValuOfLevel);
        // int.MaxValue / 20 is 107,374,182, and the tag shows 40 times that, which is more than an
        // int can hold.
        Assert.Equal("$4,294,967,280", ShopBuilder.PriceTag(int.MaxValue / 20));

        f.CashAt(f.Player, int.MaxValue);
        f.H.Step();
        Assert.Equal(PlayerManager.MaxStack, f.Player.AmountCollected);
    }
}
