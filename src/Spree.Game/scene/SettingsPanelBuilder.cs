using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The settings: the ghost, sound and haptics switches, the three volumes, the steering, the money effects and CLOSE.</summary>
public static class SettingsPanelBuilder
{
    private const float RowHeight = 130;

    public static void Build(ScreenKit kit)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject settings = kit.Shaded(kit.Ui, "SettingPanel");
        // The rows stand 130 apart: the three switches, then the sliders (three volumes and the steering),
        // so the arrows go down the switches and then down the sliders, none passed over.
        // The ghost's row stands over the others, the card one row taller upwards: what is under it stays put.
        var column = new CardColumn(e, settings, "SettingsCard", top: 680 + RowHeight, width: 900, padding: 20, gap: 0);
        column.Text("SettingsTitle", "SETTINGS", new Vector2(800, 120), 84, Palette.Ink);
        gm.GhostToggle = UiFactory.Switch(e, settings, ButtonNames.GhostToggle, "Ghost", Row(column, gapAbove: 15), _ => gm.ToggleGhost());
        gm.SoundToggle = UiFactory.Switch(e, settings, ButtonNames.SoundToggle, "Sound", Row(column), _ => gm.ToggleSound());
        gm.HapticToggle = UiFactory.Switch(e, settings, ButtonNames.HapticToggle, "Haptics", Row(column), _ => gm.ToggleVibrate());
        (gm.MasterVolumeSlider, gm.MasterVolumeText) = UiFactory.SliderRow(e, settings, ButtonNames.MasterVolumeSlider, "Master", Row(column),
            0, 100, GamesManager.VolumeStep, gm.ChangeMasterVolume);
        (gm.MusicVolumeSlider, gm.MusicVolumeText) = UiFactory.SliderRow(e, settings, ButtonNames.MusicVolumeSlider, "Music", Row(column),
            0, 100, GamesManager.VolumeStep, gm.ChangeMusicVolume);
        (gm.EffectsVolumeSlider, gm.EffectsVolumeText) = UiFactory.SliderRow(e, settings, ButtonNames.EffectsVolumeSlider, "Effects", Row(column),
            0, 100, GamesManager.VolumeStep, gm.ChangeEffectsVolume);
        (gm.SteeringSlider, gm.SteeringValueText) = UiFactory.SliderRow(e, settings, ButtonNames.SteeringSlider, "Steering", Row(column),
            GamesManager.LeastSteering, GamesManager.MostSteering, GamesManager.SteeringStep, gm.ChangeSteering);
        gm.MoneyFxPanel = MoneyFxBuilder.Build(kit, column).Panel;
        column.Button(ButtonNames.SettingClose, "CLOSE", new Vector2(420, 130), Palette.Danger, gm.SettingClose, 60, gapAbove: 30).IsMain = true;
        column.End(125);
        // The version the host runs, small in the card's lower right corner, clear of CLOSE.
        UiFactory.Text(e, settings, "SettingsVersion", "v" + e.Services.App.Version, UiFactory.Center, new Vector2(330, column.Bottom + 45), new Vector2(160, 40), 30, Palette.Ink.WithAlpha(0.55f), TextAlign.Right);
        settings.SetActive(false);
        kit.Panels.Add(settings, back: gm.SettingClose, autoplayAfter: 0.3f);
        gm.SettingPanel = settings;
    }

    private static Vector2 Row(CardColumn column, float? gapAbove = null) => new(0, column.Row(RowHeight, gapAbove));
}
