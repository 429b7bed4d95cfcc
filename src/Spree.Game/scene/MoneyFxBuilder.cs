/*
 * Sets up a small effects viewer in two halves: particle effects in the world, held in front of
 * the camera, and a panel of buttons in the interface. A ShowMoney component on the panel joins
 * them, as it holds the effect objects and the wind zone and receives the button presses. Effects,
 * wind and panel all start inactive. The panel and the settings replace each other: the MONEY FX
 * button hides one and shows the other, and BACK reverses that.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The money-effect panel reached from the settings: four buttons that each show one effect in
/// front of the camera, and a switch for a wind zone that sways them.
/// </summary>
public static class MoneyFxBuilder
{
    public static readonly string[] Captions = ["CASH", "COINS", "BURST", "CONFETTI"];

    /// <summary>Builds the panel, and its MONEY FX button as the settings column's next row.</summary>
    public static MoneyFxPanel Build(ScreenKit kit, CardColumn settingsColumn)
    {
        Engine e = kit.E;
        SceneObject settings = settingsColumn.Panel;
        SceneObject stage = e.CreateObject("MoneyFx");
        stage.AddComponent(new InFrontOfCamera());
        // The effects hang under this child, not directly under the stage, so the wind zone can
        // target it alone while the stage keeps its place before the camera.
        SceneObject sway = e.CreateObject("MoneyFxSway", stage.Node);
        var effects = new SceneObject[]
        {
            Effect(e, sway, "CashRain", new ParticleBurst { Count = 36, Speed = 2f, Gravity = 2.5f, Lifetime = 2.6f, Size = 0.3f, Loop = true, Banknotes = true, Color = Palette.Money, Color2 = Rgba.FromBytes(70, 170, 80) }, new Vector3(0f, 2.5f, 0f)),
            Effect(e, sway, "CoinFountain", new ParticleBurst { Count = 30, Speed = 5f, Gravity = 8f, Lifetime = 1.4f, Size = 0.2f, Loop = true, Kind = ShapeKind.Cylinder, Color = Palette.Gold, Color2 = Rgba.FromBytes(255, 230, 140) }, new Vector3(0f, -1f, 0f)),
            Effect(e, sway, "DollarBurst", new ParticleBurst { Count = 40, Speed = 6f, Gravity = 3f, Lifetime = 1.4f, Size = 0.22f, Loop = true, Banknotes = true, Color = Palette.Money, Color2 = Rgba.FromBytes(70, 170, 80) }, Vector3.Zero),
            Effect(e, sway, "Confetti", new ParticleBurst { Count = 70, Speed = 4f, Gravity = 1.5f, Lifetime = 2.5f, Size = 0.14f, Loop = true, Color = Rgba.FromBytes(255, 90, 160), Color2 = Rgba.FromBytes(80, 200, 255) }, new Vector3(0f, 1.5f, 0f)),
        };
        SceneObject wind = e.CreateObject("WindZone", stage.Node);
        wind.AddComponent(new WindZone { Targets = [sway.Node] });
        wind.SetActive(false);

        SceneObject panel = UiFactory.Fill(e, kit.Ui, "MoneyFxPanel");
        Image card = UiFactory.Panel(e, panel, "MoneyFxCard", UiFactory.Bottom, new Vector2(0, 340), new Vector2(1000, 620), Palette.Cream, 0.12f);
        SceneObject c = card.GameObject;
        UiFactory.Text(e, c, "MoneyFxTitle", "MONEY FX", UiFactory.Center, new Vector2(0, 240), new Vector2(900, 100), 72, Palette.Ink);
        ShowMoney show = panel.AddComponent(new ShowMoney { prefabs = effects, objWindzone = wind });
        // Press, caption and button name are paired by index. The loop runs over presses, so a
        // fifth press needs a fifth entry in Captions and in ButtonNames.MoneyFxEffects, or the
        // indexing throws.
        Action[] presses = [show.ShowEffect1, show.ShowEffect2, show.ShowEffect3, show.ShowEffect4];
        var captions = new Label[presses.Length];
        for (int i = 0; i < presses.Length; i++)
        {
            // Two by two, filled row by row: 0 and 1 land at x -230 and 230 on y 120, 2 and 3 at
            // the same x on y 0.
            var at = new Vector2(i % 2 == 0 ? -230 : 230, i < 2 ? 120 : 0);
            captions[i] = UiFactory.CaptionedButton(e, c, ButtonNames.MoneyFxEffects[i], Captions[i], UiFactory.Center, at, new Vector2(420, 105), Rgba.White, presses[i], 52).Caption;
            // Each channel is 50 / 255, a dark grey to read on the white button; the outline is
            // turned off with it.
            captions[i].Color = new Rgba(0.19607843f, 0.19607843f, 0.19607843f);
            captions[i].Outline = false;
        }
        show.buttonText = captions;
        Toggle windToggle = UiFactory.Switch(e, c, ButtonNames.WindZoneToggle, "Wind", new Vector2(0, -125), show.SwitchWindzone);
        // The wind starts still, and the switch says so.
        windToggle.SetIsOnWithoutNotify(false);
        MoneyFxStop stop = panel.AddComponent(new MoneyFxStop { Show = show });
        UiFactory.Button(e, c, ButtonNames.MoneyFxStop, "STOP", UiFactory.Center, new Vector2(200, -240), new Vector2(360, 100), Palette.Ink, stop.Stop, 52);
        // One action for both BACK and the back key, so the two ways out cannot drift apart.
        Action back = () =>
        {
            panel.SetActive(false);
            settings.SetActive(true);
        };
        UiFactory.Button(e, c, ButtonNames.MoneyFxBack, "BACK", UiFactory.Center, new Vector2(-200, -240), new Vector2(360, 100), Palette.Danger, back, 52).IsMain = true;
        panel.SetActive(false);
        // The back key, like BACK, goes back to the settings.
        kit.Panels.Add(panel, back: back);

        settingsColumn.Button(ButtonNames.MoneyFx, "MONEY FX", new Vector2(420, 110), Palette.Gold, () =>
        {
            settings.SetActive(false);
            panel.SetActive(true);
        }, 52, gapAbove: 30);
        return new MoneyFxPanel(panel, show);
    }

    /// <summary>
    /// Makes one effect under the given parent, placed relative to it. It is left inactive, so even
    /// the looping bursts stay unseen until their object is activated.
    /// </summary>
    private static SceneObject Effect(Engine e, SceneObject parent, string name, ParticleBurst burst, Vector3 at)
    {
        SceneObject o = e.CreateObject(name, parent.Node);
        o.Node.LocalPosition = at;
        o.AddComponent(burst);
        o.SetActive(false);
        return o;
    }
}
