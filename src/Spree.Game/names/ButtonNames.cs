namespace Spree.Game;

/// <summary>
/// The object names of the screens' buttons and switches. The screens are built with them, and
/// the autoplay and the tests press controls by them, as a click would.
/// </summary>
public static class ButtonNames
{
    // Main screen.
    public const string Play = "PlayButton";
    public const string Settings = "SettingsButton";
    public const string Name = "NameButton";
    public const string Quit = "QuitButton";
    public const string Shop = "ShopButton";
    public const string Levels = "LevelsButton";

    // The level map, over the main screen: a tile per level (its number after the prefix, from 1).
    public const string LevelTilePrefix = "LevelTile";
    public const string LevelMapPrev = "LevelMapPrevButton";
    public const string LevelMapNext = "LevelMapNextButton";
    public const string LevelMapClose = "LevelMapCloseButton";

    // "Quit Spree?", asked over the main screen by the back key.
    public const string QuitConfirm = "QuitConfirmButton";
    public const string QuitCancel = "QuitCancelButton";

    // Name entry.
    public const string RandomName = "RandomNameButton";
    public const string OkayName = "OkayNameButton";

    // In race: "II", which pauses.
    public const string RacePause = "RacePauseButton";

    // Pause panel, over the race.
    public const string PauseResume = "PauseResumeButton";
    public const string PauseSettings = "PauseSettingsButton";
    public const string PauseHome = "PauseHomeButton";
    public const string PauseQuit = "PauseQuitButton";
    public const string PauseSaveReplay = "PauseSaveReplayButton";

    // Settings.
    public const string SettingClose = "SettingCloseButton";
    public const string SoundToggle = "SoundToggle";

    /// <summary>The settings' switch for the best run's ghost in the races.</summary>
    public const string GhostToggle = "GhostToggle";
    public const string HapticToggle = "HapticToggle";
    public const string SteeringSlider = "SteeringSlider";
    public const string MasterVolumeSlider = "MasterVolumeSlider";
    public const string MusicVolumeSlider = "MusicVolumeSlider";
    public const string EffectsVolumeSlider = "EffectsVolumeSlider";
    public const string MoneyFx = "MoneyFxButton";

    // Money effects panel: one button per effect, in the effects' order.
    public const string MoneyFx1 = "MoneyFx1";
    public const string MoneyFx2 = "MoneyFx2";
    public const string MoneyFx3 = "MoneyFx3";
    public const string MoneyFx4 = "MoneyFx4";
    public const string WindZoneToggle = "WindZoneToggle";
    public const string MoneyFxStop = "MoneyFxStop";
    public const string MoneyFxBack = "MoneyFxBack";

    public static readonly IReadOnlyList<string> MoneyFxEffects = [MoneyFx1, MoneyFx2, MoneyFx3, MoneyFx4];

    // Outfit shop: a tile per outfit (the prefix and the outfit's id), the buy or wear button, and close.
    public const string OutfitTilePrefix = "OutfitTile_";
    public const string OutfitAction = "OutfitActionButton";
    public const string OutfitClose = "OutfitCloseButton";

    // Game over.
    public const string Replay = "ReplayButton";
    public const string GameOverHome = "GameOverHomeButton";

    // Level complete.
    public const string Next = "NextButton";
    public const string CompleteHome = "CompleteHomeButton";
}
