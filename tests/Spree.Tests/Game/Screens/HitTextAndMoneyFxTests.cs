/*
 * Checks two screen animations: the hit text, which rises when its object is switched on and then
 * hides itself, and the money effects panel, where one effect at a time shows with its caption in
 * red. The hit text tests run on ShopFixture and switch on the race screen by hand. The effects
 * tests reach their panel by clicking through OpenMoneyFx and check the whole set of effects and
 * captions with AssertOnly.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Screens;

[Collection(GameStateCollection.Name)]
public class HitTextAndMoneyFxTests
{
    [Fact]
    public void HitTextRisesForASecondThenHidesAtItsRestingPlace()
    {
        var f = new ShopFixture();
        f.H.Gm.GameViewPanel.SetActive(true); // the race screen that holds it
        SceneObject hit = f.H.Gm.HitText;
        // X starts at 0, away from the resting X of -125, so the last check can tell a real reset
        // from a text that only moved up and down.
        hit.Node.LocalPosition = new Vector3(0, 100, 0);
        hit.SetActive(true);
        f.H.Seconds(0.5f);
        // From a start of 100, half a second must have lifted the text by 80 to 100 units.
        Assert.InRange(hit.Node.LocalPosition.Y, 180f, 200f);
        Assert.Equal(0f, hit.Node.LocalPosition.X);
        // Brings the total to 1.05 s, just past the end of the rise.
        f.H.Seconds(0.55f);
        Assert.False(hit.ActiveSelf);
        Assert.Equal(new Vector3(-125, 100, 0), hit.Node.LocalPosition);
    }

    [Fact]
    public void HidingTheHitTextMidRiseStopsItAndPutsItBack()
    {
        var f = new ShopFixture();
        f.H.Gm.GameViewPanel.SetActive(true); // the race screen that holds it
        SceneObject hit = f.H.Gm.HitText;
        hit.Node.LocalPosition = new Vector3(0, 100, 0);
        hit.SetActive(true);
        f.H.Seconds(0.5f);
        hit.SetActive(false);
        Assert.Equal(new Vector3(-125, 100, 0), hit.Node.LocalPosition);
        // A rise that was still running after the switch-off would move the text away from its
        // resting place during this wait.
        f.H.Seconds(0.5f);
        Assert.Equal(new Vector3(-125, 100, 0), hit.Node.LocalPosition);
    }

    [Fact]
    public void EachEffectButtonLeavesOneEffectAndOneRedCaption()
    {
        (GameHarness h, ShowMoney fx) = OpenMoneyFx();

        // The operations themselves always show their effect, however often they run.
        fx.ShowEffect2();
        fx.ShowEffect2();
        // The names count from 1 and the arrays from 0, so effect 2 is index 1 and the fourth
        // button is index 3.
        AssertOnly(fx, 1);
        h.Click(ButtonNames.MoneyFx4);
        AssertOnly(fx, 3);

        // The wind sways the effect's parent node, not the effect itself, and switching the wind
        // off must bring its X back to 0.
        SceneNode swayed = fx.prefabs[3].Node.Parent!;
        h.Click(ButtonNames.WindZoneToggle);
        Assert.True(fx.objWindzone.ActiveSelf);
        h.Step(20);
        Assert.NotEqual(0f, swayed.LocalPosition.X);
        h.Click(ButtonNames.WindZoneToggle);
        Assert.False(fx.objWindzone.ActiveSelf);
        Assert.Equal(0f, swayed.LocalPosition.X);

        h.Click(ButtonNames.MoneyFxBack);
        Assert.True(h.Gm.SettingPanel.ActiveSelf);
    }

    [Fact]
    public void StopEndsTheEffectAndNoneOutlivesThePanel()
    {
        (GameHarness h, ShowMoney fx) = OpenMoneyFx();
        h.Click(ButtonNames.MoneyFx2);
        h.Click(ButtonNames.MoneyFx2);
        AssertOnly(fx, 1);
        h.Click(ButtonNames.MoneyFxStop);
        AssertOnly(fx, -1);

        // Leaving by BACK stops what is showing; so does the panel going away any other way.
        h.Click(ButtonNames.MoneyFx4);
        h.Click(ButtonNames.MoneyFxBack);
        h.Step();
        AssertOnly(fx, -1);
        // BACK has returned to the settings panel, so the effects button can be clicked again
        // without opening the settings first.
        h.Click(ButtonNames.MoneyFx);
        h.Step();
        h.Click(ButtonNames.MoneyFx1);
        AssertOnly(fx, 0);
        // However the panel goes away (a screen change, a pause panel closing over it).
        fx.GameObject.SetActive(false);
        h.Step();
        AssertOnly(fx, -1);
    }

    /// <summary>
    /// The name panel is closed before the settings are opened. Single also fails the test unless
    /// the scene holds exactly one ShowMoney.
    /// </summary>
    private static (GameHarness H, ShowMoney Fx) OpenMoneyFx()
    {
        var h = new GameHarness();
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Settings);
        h.Step();
        h.Click(ButtonNames.MoneyFx);
        h.Step();
        return (h, h.Engine.FindAll<ShowMoney>().Single());
    }

    /// <summary>
    /// Checks every effect, not just the expected one. An index of -1 matches no entry, so it
    /// demands that all effects are off and all captions grey.
    /// </summary>
    private static void AssertOnly(ShowMoney fx, int index)
    {
        var grey = new Rgba(50 / 255f, 50 / 255f, 50 / 255f, 1f);
        for (int i = 0; i < fx.prefabs.Length; i++)
        {
            Assert.Equal(i == index, fx.prefabs[i].ActiveSelf);
            Rgba c = fx.buttonText[i].Color;
            Assert.Equal(i == index ? Rgba.Red : grey, c);
        }
    }
}
