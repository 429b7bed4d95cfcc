/*
 * Covers what happens when a runner touches cash: the fixture places it at a runner, one step lets
 * the contact happen, and the test reads the count, label, effects, sound and haptics. The player
 * gets the full feedback, a bot only the count and its own effect, and a contact on the wrong
 * layer uses the cash up without counting it.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Track;

[Collection(GameStateCollection.Name)]
public class CashTests
{
    [Fact]
    public void PlayerPickupAddsItsWholeAmountAndShowsTheGreenPlusText()
    {
        var f = new ShopFixture();
        // 49 + 3 passes 50, the count at which shop purchases stop adding.
        f.Player.AmountCollected = 49;
        SceneObject cash = f.CashAt(f.Player, 3);
        Vector3 at = cash.Node.Position;
        f.H.Step();

        Assert.False(cash.ActiveSelf);
        Assert.Equal(52, f.Player.AmountCollected); // no cap for pickups
        Assert.Equal("52", f.Player.AmountCollectedText.Text);
        Assert.Equal(0, f.Player.MyValuation);
        SceneObject hit = f.H.Gm.HitText;
        Assert.True(hit.ActiveSelf);
        Label text = hit.GetComponent<Label>()!;
        Assert.Equal("+3", text.Text);
        Assert.Equal(new Rgba(0f, 0.6f, 0f, 1f), text.Color);
        Assert.True(f.H.Gm.DollarPS.ActiveSelf);
        Assert.Equal(at, f.H.Gm.DollarPS.Node.Position);
        Assert.True(f.Player.VFXObject.ActiveSelf);
        Assert.Equal(1, f.H.Haptics.Pulses);
        Assert.Contains(f.H.Audio.Played, p => p.Clip == Sounds.CoinCollect);
    }

    [Fact]
    public void BotPickupCountsQuietly()
    {
        var f = new ShopFixture();
        f.CashAt(f.Bot, 2);
        f.H.Step();

        Assert.Equal(2, f.Bot.AmountCollected);
        Assert.Equal("2", f.Bot.AmountCollectedText.Text);
        Assert.True(f.Bot.VFXObject.ActiveSelf);
        Assert.False(f.H.Gm.HitText.ActiveSelf);
        Assert.False(f.H.Gm.DollarPS.ActiveSelf);
        Assert.Equal(0, f.H.Haptics.Pulses);
    }

    [Fact]
    public void APickupTouchedByTheBodyRatherThanThePickupSensorVanishesUncounted()
    {
        var f = new ShopFixture();
        // Only the layer differs from a normal pickup, so the missing count must come from it.
        SceneObject cash = f.CashAt(f.Player, 2, layer: Layers.Default);
        f.H.Step();
        Assert.False(cash.ActiveSelf);
        Assert.Equal(0, f.Player.AmountCollected);
        Assert.False(f.H.Gm.HitText.ActiveSelf);
    }
}
