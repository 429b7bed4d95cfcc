using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The screens: main, "Quit Spree?", name entry, in-race, pause, settings, game over and completion,
/// each made by a builder of its own on the one canvas, and each on the <see cref="PanelStack"/> while on screen.
/// </summary>
public static class ScreensBuilder
{
    /// <summary>The in-race valuation boxes' anchored heights: the leader's sits higher.</summary>
    public const float LeaderY = -85f;
    /// <summary>
    /// The boxes rest 53 apart (-85 against -138) and are 48 high, which leaves a gap of 5.
    /// Changing a height here or BoxHeight must keep that difference above the box height.
    /// </summary>
    public const float FollowerY = -138f;

    /// <summary>The valuation boxes' height.</summary>
    public const float BoxHeight = 48f;

    /// <summary>Builds every screen and panel in drawing order (a later one lies over an earlier one) and returns the race's HUD.</summary>
    public static RaceHud Build(Engine e, GamesManager gm)
    {
        SceneObject ui = UiFactory.Canvas(e, "UI");
        ui.AddComponent(new BackKey { Manager = gm });
        var kit = new ScreenKit(e, ui, gm);
        // The keyboard focus stays on the panel on top.
        e.Ui.FocusScope = gm.Panels.TopObject;

        SceneObject main = MainScreenBuilder.Build(kit);
        QuitConfirmBuilder.Build(kit, main);
        NamePanelBuilder.Build(kit, main);
        RaceHud hud = RaceScreenBuilder.Build(kit);
        PauseCardBuilder.Build(kit);
        SettingsPanelBuilder.Build(kit);
        GameOverBuilder.Build(kit);
        CompletionBuilder.Build(kit);

        gm.LevelNumText = kit.LevelLabels.ToArray();
        gm.CoinText = kit.CoinLabels.ToArray();
        return hud;
    }
}
