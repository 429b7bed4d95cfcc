using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The screens: main, name entry, in-race, pause, settings, game over and completion.</summary>
public static class ScreensBuilder
{
    /// <summary>The in-race valuation boxes' anchored heights: the leader's sits higher.</summary>
    public const float LeaderY = -85f;
    public const float FollowerY = -138f;

    /// <summary>The valuation boxes' height.</summary>
    public const float BoxHeight = 48f;

    public static RaceHud Build(Engine e, GamesManager gm)
    {
        SceneObject ui = UiFactory.Canvas(e, "UI");
        ui.AddComponent(new BackKey { Manager = gm });
        var levelLabels = new List<Label>();
        var coinLabels = new List<Label>();

        // ----- main screen -----
        SceneObject main = UiFactory.Fill(e, ui, "MainScreen");
        main.SetActive(false);
        BackdropBuilder.MainScreen(e, main);
        UiFactory.Text(e, main, "Title", "SPREE", UiFactory.Top, new Vector2(0, -330), new Vector2(1000, 260), 230, Palette.Gold, outline: true);
        UiFactory.Text(e, main, "Tagline", "Outspend your rival. Stack the gifts.", UiFactory.Top, new Vector2(0, -500), new Vector2(1000, 90), 52, Palette.Ink);
        levelLabels.Add(UiFactory.Text(e, main, "MainLevelText", "Level 1", UiFactory.Center, new Vector2(0, 170), new Vector2(700, 110), 96, Rgba.White, outline: true));
        coinLabels.Add(UiFactory.CoinBadge(e, main, "MainCoins", UiFactory.TopRight, new Vector2(-190, -90)));
        UiFactory.Button(e, main, ButtonNames.Play, "PLAY", UiFactory.Bottom, new Vector2(0, 560), new Vector2(600, 200), Palette.Play, gm.PlayGame, 110).IsMain = true;
        UiFactory.Button(e, main, ButtonNames.Settings, "SETTINGS", UiFactory.Bottom, new Vector2(-200, 330), new Vector2(360, 120), Palette.Sky, gm.SettingButton, 52);
        UiFactory.Button(e, main, ButtonNames.Name, "NAME", UiFactory.Bottom, new Vector2(200, 330), new Vector2(360, 120), Palette.Purple, gm.NameButton, 52);
        UiFactory.Button(e, main, ButtonNames.Shop, "SHOP", UiFactory.Bottom, new Vector2(0, 165), new Vector2(440, 120), Palette.Gold.Scaled(0.85f), OutfitShopBuilder.Build(e, ui, gm).Open, 56);
        UiFactory.Button(e, main, ButtonNames.Quit, "QUIT", UiFactory.TopLeft, new Vector2(110, -90), new Vector2(180, 90), Palette.Danger, gm.QuitGame, 44);

        // ----- "Quit Spree?", over the main screen (the back key asks; the QUIT button quits at once) -----
        SceneObject quitPanel = UiFactory.Fill(e, main, "QuitConfirmPanel");
        quitPanel.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        UiFactory.Panel(e, quitPanel, "QuitConfirmCard", UiFactory.Center, new Vector2(0, 40), new Vector2(860, 520), Palette.Cream, 0.12f);
        UiFactory.Text(e, quitPanel, "QuitConfirmTitle", "Quit Spree?", UiFactory.Center, new Vector2(0, 190), new Vector2(800, 130), 90, Palette.Ink);
        UiFactory.Button(e, quitPanel, ButtonNames.QuitCancel, "STAY", UiFactory.Center, new Vector2(-200, -60), new Vector2(340, 140), Palette.Play, gm.StayInGame, 64);
        UiFactory.Button(e, quitPanel, ButtonNames.QuitConfirm, "QUIT", UiFactory.Center, new Vector2(200, -60), new Vector2(340, 140), Palette.Danger, gm.QuitGame, 64).IsMain = true;
        quitPanel.SetActive(false);

        // ----- name entry, over the main screen -----
        SceneObject namePanel = UiFactory.Fill(e, main, "PlayerNamePanel");
        namePanel.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        UiFactory.Panel(e, namePanel, "NameCard", UiFactory.Center, new Vector2(0, 80), new Vector2(900, 720), Palette.Cream, 0.12f);
        UiFactory.Text(e, namePanel, "NamePrompt", "WHAT'S YOUR NAME?", UiFactory.Center, new Vector2(0, 330), new Vector2(860, 110), 70, Palette.Ink);
        SceneObject field = UiFactory.Rect(e, namePanel, "PlayerNameField", UiFactory.Center, new Vector2(0, 150), new Vector2(760, 150));
        field.AddComponent(new Image { Color = Rgba.White, CornerRadius = 0.3f });
        // Enter is Submit, which presses the focused button: OK unless the player moved to RANDOM.
        TextInput input = field.AddComponent(new TextInput
        {
            Placeholder = "Type a name",
            CharacterLimit = 14,
            HoldsFocus = true,
            Accepts = PlayerNames.Accepts,
            OnRefused = _ => gm.NameCharacterRefused(),
        });
        Label note = UiFactory.Text(e, namePanel, "PlayerNameNote", "", UiFactory.Center, new Vector2(0, 45), new Vector2(760, 56), 38, Palette.Danger);
        UiFactory.Button(e, namePanel, ButtonNames.RandomName, "RANDOM", UiFactory.Center, new Vector2(-200, -90), new Vector2(340, 130), Palette.Purple, gm.RandomButton_PlayerName, 56);
        UiFactory.Button(e, namePanel, ButtonNames.OkayName, "OK", UiFactory.Center, new Vector2(200, -90), new Vector2(340, 130), Palette.Play, gm.OkayButton_PlayerName, 64).IsMain = true;
        // The game opens it: by itself on a first launch, and from NAME.
        namePanel.SetActive(false);

        // ----- in race -----
        SceneObject view = UiFactory.Fill(e, ui, "GameViewPanel");
        view.SetActive(false);
        levelLabels.Add(UiFactory.Text(e, view, "RaceLevelText", "Level 1", UiFactory.TopLeft, new Vector2(190, -230), new Vector2(340, 80), 54, Rgba.White, outline: true));
        UiFactory.Text(e, view, "TargetCaption", "TARGET", UiFactory.TopLeft, new Vector2(120, -290), new Vector2(200, 50), 34, Rgba.White, outline: true);
        gm.LevelTargetVal = UiFactory.Text(e, view, "LevelTargetVal", "0", UiFactory.TopLeft, new Vector2(290, -290), new Vector2(200, 50), 40, Palette.Gold, TextAlign.Left, outline: true);
        (RectNode playerBox, Label playerValuation) = ValuationBox(e, view, "PlayerValuation", Palette.PlayerBlue, LeaderY);
        (RectNode botBox, Label botValuation) = ValuationBox(e, view, "BotValuation", Palette.BotRed, FollowerY);
        view.AddComponent(new ValuationBars { Player = playerBox, Bot = botBox });
        RaceProgressBuilder.Build(e, view);
        Label playerScore = UiFactory.Text(e, view, "PlayerScore", "1000K", UiFactory.TopRight, new Vector2(-150, -230), new Vector2(260, 90), 70, Palette.Gold, outline: true);
        Label botScore = UiFactory.Text(e, view, "BotScore", "1000K", UiFactory.TopRight, new Vector2(-150, -300), new Vector2(260, 60), 40, Rgba.White, outline: true);
        Image giftIcon = UiFactory.Panel(e, view, "BoxIcon", UiFactory.TopRight, new Vector2(-200, -380), new Vector2(70, 70), Rgba.White);
        giftIcon.Sprite = new Sprite("gift", Rgba.White, SpriteKind.Gift);
        Label playerBoxes = UiFactory.Text(e, view, "PlayerBoxes", "0", UiFactory.TopRight, new Vector2(-105, -380), new Vector2(120, 70), 54, Rgba.White, TextAlign.Left, outline: true);
        Label botBoxes = UiFactory.Text(e, view, "BotBoxes", "0", UiFactory.TopRight, new Vector2(-105, -450), new Vector2(120, 50), 36, Rgba.White, TextAlign.Left, outline: true);
        botBoxes.GameObject.SetActive(false);
        // The count label follows cash pickups only, so a shown figure would lag the pile; keep it off screen.
        giftIcon.GameObject.SetActive(false);
        playerBoxes.GameObject.SetActive(false);

        SceneObject hit = UiFactory.Rect(e, view, "HitText", UiFactory.Center, Vector2.Zero, new Vector2(500, 120));
        hit.Node.LocalPosition = new Vector3(-125, 100, 0);
        hit.AddComponent(new Label { Text = "+100", FontSize = 90, Color = Palette.Money, Outline = true });
        hit.AddComponent(new HitText());
        hit.SetActive(false);
        gm.HitText = hit;

        // How to steer, shown under the runners until the player has finished a race.
        SceneObject hint = UiFactory.Rect(e, view, "SteerHint", UiFactory.Center, new Vector2(0, -600), new Vector2(860, 190));
        Image hintBack = hint.AddComponent(new Image { Color = new Rgba(0.08f, 0.06f, 0.12f, 0.55f), CornerRadius = 0.4f, BlocksClicks = false });
        Label hintTop = UiFactory.Text(e, hint, "SteerHintText", "Hold and drag to steer", UiFactory.Center, new Vector2(0, 38), new Vector2(820, 80), 62, Rgba.White, outline: true);
        Label hintKeys = UiFactory.Text(e, hint, "SteerHintKeys", "or use \u2190 \u2192 / the left stick", UiFactory.Center, new Vector2(0, -45), new Vector2(820, 64), 44, Palette.Gold, outline: true);
        hint.AddComponent(new SteerHint { Lines = [hintTop, hintKeys], Back = hintBack });

        // The start pop-up flies from the middle of the screen to the player's valuation box.
        SceneObject popUp = UiFactory.Rect(e, view, "PopUp", UiFactory.Center, new Vector2(0, -600), new Vector2(880, 460));
        popUp.AddComponent(new Image { Color = Palette.Cream, CornerRadius = 0.2f });
        UiFactory.Text(e, popUp, "PopUpTitle", "1,000,000 TO SPEND!", UiFactory.Center, new Vector2(0, 90), new Vector2(840, 110), 68, Palette.Ink);
        UiFactory.Text(e, popUp, "PopUpHint", "Run through shops to buy gifts.\nSpend more than your rival!", UiFactory.Center, new Vector2(0, -70), new Vector2(840, 180), 48, Palette.Ink);
        popUp.SetActive(false);
        SceneObject popTarget = UiFactory.Rect(e, view, "PlayerTextPos", UiFactory.Center, new Vector2(0, 960 + LeaderY), new Vector2(10, 10));
        SceneObject moneyParticle = UiFactory.Rect(e, view, "MoneyParticle", UiFactory.Top, new Vector2(-330, LeaderY), new Vector2(64, 64));
        moneyParticle.AddComponent(new Image { Color = Rgba.White, Sprite = new Sprite("coin", Palette.Gold, SpriteKind.Coin) });
        moneyParticle.SetActive(false);
        GamePlayScreen play = view.AddComponent(new GamePlayScreen());
        play.PopUp = popUp.GetComponent<RectNode>()!;
        play.PlayerTextPos = popTarget.GetComponent<RectNode>()!;
        play.MoneyParticle = moneyParticle;
        gm.playScreen = play;
        UiFactory.Button(e, view, ButtonNames.RacePause, "II", UiFactory.TopLeft, new Vector2(85, -105), new Vector2(110, 110), Palette.Sky, gm.PauseButton, 54);

        // ----- pause, over the race and under the settings it opens -----
        SceneObject pause = UiFactory.Fill(e, ui, "PausePanel");
        pause.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        UiFactory.Panel(e, pause, "PauseCard", UiFactory.Center, Vector2.Zero, new Vector2(860, 1200), Palette.Cream, 0.12f);
        UiFactory.Text(e, pause, "PauseTitle", "PAUSED", UiFactory.Center, new Vector2(0, 460), new Vector2(800, 130), 96, Palette.Ink);
        // A level folder's file, so a designer knows which one is playing.
        gm.PauseLevelFile = UiFactory.Text(e, pause, "PauseLevelFile", "", UiFactory.Center, new Vector2(0, 375), new Vector2(800, 50), 34, Palette.Ink);
        UiFactory.Button(e, pause, ButtonNames.PauseResume, "RESUME", UiFactory.Center, new Vector2(0, 270), new Vector2(560, 150), Palette.Play, gm.ResumeGame, 72).IsMain = true;
        UiFactory.Button(e, pause, ButtonNames.PauseSettings, "SETTINGS", UiFactory.Center, new Vector2(0, 95), new Vector2(480, 130), Palette.Sky, gm.SettingButton, 58);
        UiFactory.Button(e, pause, ButtonNames.PauseHome, "HOME", UiFactory.Center, new Vector2(0, -65), new Vector2(480, 130), Palette.Purple, gm.PauseHome, 58);
        UiFactory.Button(e, pause, ButtonNames.PauseSaveReplay, "SAVE REPLAY", UiFactory.Center, new Vector2(0, -225), new Vector2(480, 130), Palette.Gold, gm.SaveReplay, 52);
        UiFactory.Button(e, pause, ButtonNames.PauseQuit, "QUIT", UiFactory.Center, new Vector2(0, -385), new Vector2(480, 130), Palette.Danger, gm.QuitGame, 58);
        Label saved = UiFactory.Text(e, pause, "ReplaySavedNote", "", UiFactory.Center, new Vector2(0, -520), new Vector2(820, 110), 38, Palette.Ink);
        gm.ReplaySavedNote = saved.GameObject.AddComponent(new BriefNote { Text = saved });
        saved.GameObject.SetActive(false);
        pause.SetActive(false);

        // ----- settings -----
        SceneObject settings = UiFactory.Fill(e, ui, "SettingPanel");
        settings.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        // The card's rows stand 130 apart: the two switches, then the sliders (three volumes and the steering),
        // so the arrows go down the switches and then down the sliders, none passed over.
        UiFactory.Panel(e, settings, "SettingsCard", UiFactory.Center, new Vector2(0, 65), new Vector2(900, 1490), Palette.Cream, 0.12f);
        UiFactory.Text(e, settings, "SettingsTitle", "SETTINGS", UiFactory.Center, new Vector2(0, 730), new Vector2(800, 120), 84, Palette.Ink);
        // The best run's ghost: a row of its own over the other switches.
        gm.GhostToggle = UiFactory.Switch(e, settings, ButtonNames.GhostToggle, "Ghost", new Vector2(0, 590), _ => gm.ToggleGhost());
        gm.SoundToggle = UiFactory.Switch(e, settings, ButtonNames.SoundToggle, "Sound", new Vector2(0, 460), _ => gm.ToggleSound());
        gm.HapticToggle = UiFactory.Switch(e, settings, ButtonNames.HapticToggle, "Haptics", new Vector2(0, 330), _ => gm.ToggleVibrate());
        (gm.MasterVolumeSlider, gm.MasterVolumeText) = UiFactory.SliderRow(e, settings, ButtonNames.MasterVolumeSlider, "Master", new Vector2(0, 200),
            0, 100, GamesManager.VolumeStep, gm.ChangeMasterVolume);
        (gm.MusicVolumeSlider, gm.MusicVolumeText) = UiFactory.SliderRow(e, settings, ButtonNames.MusicVolumeSlider, "Music", new Vector2(0, 70),
            0, 100, GamesManager.VolumeStep, gm.ChangeMusicVolume);
        (gm.EffectsVolumeSlider, gm.EffectsVolumeText) = UiFactory.SliderRow(e, settings, ButtonNames.EffectsVolumeSlider, "Effects", new Vector2(0, -60),
            0, 100, GamesManager.VolumeStep, gm.ChangeEffectsVolume);
        (gm.SteeringSlider, gm.SteeringValueText) = UiFactory.SliderRow(e, settings, ButtonNames.SteeringSlider, "Steering", new Vector2(0, -190),
            GamesManager.LeastSteering, GamesManager.MostSteering, GamesManager.SteeringStep, gm.ChangeSteering);
        gm.MoneyFxPanel = MoneyFxBuilder.Build(e, ui, settings).Panel;
        UiFactory.Button(e, settings, ButtonNames.SettingClose, "CLOSE", UiFactory.Center, new Vector2(0, -490), new Vector2(420, 130), Palette.Danger, gm.SettingClose, 60).IsMain = true;
        // The version the host runs, small in the card's lower right corner, clear of CLOSE.
        UiFactory.Text(e, settings, "SettingsVersion", "v" + e.Services.App.Version, UiFactory.Center, new Vector2(330, -635), new Vector2(160, 40), 30, Palette.Ink.WithAlpha(0.55f), TextAlign.Right);
        settings.SetActive(false);

        // ----- game over -----
        SceneObject over = UiFactory.Fill(e, ui, "GameOver");
        over.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        UiFactory.Panel(e, over, "GameOverCard", UiFactory.Center, new Vector2(0, 60), new Vector2(920, 960), Palette.Cream, 0.12f);
        levelLabels.Add(UiFactory.Text(e, over, "GameOverLevelText", "Level 1", UiFactory.Center, new Vector2(0, 480), new Vector2(600, 70), 48, Palette.Ink));
        UiFactory.Text(e, over, "GameOverTitle", "OUTSPENT!", UiFactory.Center, new Vector2(0, 370), new Vector2(860, 150), 120, Palette.Danger, outline: true);
        Label playerSpent = UiFactory.Text(e, over, "GameOverPlayerSpent", "YOU SPENT 0 $", UiFactory.Center, new Vector2(0, 250), new Vector2(860, 80), 56, Palette.PlayerBlue);
        Label botSpent = UiFactory.Text(e, over, "GameOverBotSpent", "RIVAL SPENT 0 $", UiFactory.Center, new Vector2(0, 172), new Vector2(860, 80), 56, Palette.BotRed);
        UiFactory.Text(e, over, "GameOverHint", "Your rival spent more.\nBuy more gifts next time!", UiFactory.Center, new Vector2(0, 0), new Vector2(860, 130), 42, Palette.Ink);
        UiFactory.Button(e, over, ButtonNames.Replay, "REPLAY", UiFactory.Center, new Vector2(0, -165), new Vector2(560, 170), Palette.Play, gm.ReplayButton, 80).IsMain = true;
        UiFactory.Button(e, over, ButtonNames.GameOverHome, "HOME", UiFactory.Center, new Vector2(0, -350), new Vector2(400, 130), Palette.Sky, () => gm.HomeButton(false), 58);
        over.AddComponent(new GameOverScreen { PlayerSpentText = playerSpent, BotSpentText = botSpent });
        ResultLinesBuilder.GameOver(e, over);
        over.SetActive(false);

        // ----- level complete -----
        SceneObject done = UiFactory.Fill(e, ui, "GameComplete");
        done.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        UiFactory.Panel(e, done, "CompleteCard", UiFactory.Center, new Vector2(0, 40), new Vector2(940, 1280), Palette.Cream, 0.12f);
        levelLabels.Add(UiFactory.Text(e, done, "CompleteLevelText", "Level 1", UiFactory.Center, new Vector2(0, 632), new Vector2(600, 70), 48, Palette.Ink));
        UiFactory.Text(e, done, "CompleteTitle", "LEVEL COMPLETE!", UiFactory.Center, new Vector2(0, 520), new Vector2(900, 140), 92, Palette.Play, outline: true);
        gm.MoneySpentText = UiFactory.Text(e, done, "MoneySpentText", "YOU SPENT 0 $", UiFactory.Center, new Vector2(0, 395), new Vector2(900, 100), 64, Palette.Ink);
        Image coin = UiFactory.Panel(e, done, "AwardCoin", UiFactory.Center, new Vector2(-170, 225), new Vector2(100, 100), Rgba.White);
        coin.Sprite = new Sprite("coin", Palette.Gold, SpriteKind.Coin);
        gm.CoinGetinWin = UiFactory.Text(e, done, "CoinGetinWin", "+0", UiFactory.Center, new Vector2(60, 225), new Vector2(360, 110), 88, Palette.Gold, TextAlign.Left, outline: true);
        UiFactory.Text(e, done, "MeterCaption", "LIFETIME SHOPPING", UiFactory.Center, new Vector2(0, 62), new Vector2(800, 70), 46, Palette.Ink);
        SceneObject meter = UiFactory.Rect(e, done, "SpentMeter", UiFactory.Center, new Vector2(0, -20), new Vector2(760, 70));
        meter.AddComponent(new Image { Color = Rgba.FromBytes(220, 214, 200), CornerRadius = 0.5f });
        Slider slider = meter.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f });
        SceneObject fill = UiFactory.Fill(e, meter, "SpentMeterFill");
        Image bar = fill.AddComponent(new Image { Color = Palette.Money, CornerRadius = 0.5f, Fill = 0f });
        meter.AddComponent(new MeterFill { slider = slider, Bar = bar });
        Label percent = UiFactory.Text(e, done, "Text_Percentage", "0%", UiFactory.Center, new Vector2(0, -95), new Vector2(400, 80), 56, Palette.Ink);
        UiFactory.Text(e, done, "MeterGoal", "GOAL 1,000,000 $", UiFactory.Center, new Vector2(0, -148), new Vector2(600, 50), 36, Palette.Ink.WithAlpha(0.7f));
        GameCompleteScreen meterScreen = done.AddComponent(new GameCompleteScreen());
        meterScreen.slider = slider;
        meterScreen.Text_Percentage = percent;
        ResultLinesBuilder.Complete(e, done, meterScreen);
        Label wallet = UiFactory.CoinBadge(e, done, "CompleteCoins", UiFactory.TopRight, new Vector2(-190, -90));
        coinLabels.Add(wallet);
        done.AddComponent(new WalletBadge { Text = wallet });
        UiFactory.Button(e, done, ButtonNames.Next, "NEXT", UiFactory.Center, new Vector2(0, -325), new Vector2(560, 170), Palette.Play, gm.NextButton, 80).IsMain = true;
        UiFactory.Button(e, done, ButtonNames.CompleteHome, "HOME", UiFactory.Center, new Vector2(0, -500), new Vector2(400, 130), Palette.Sky, () => gm.HomeButton(true), 58);
        done.SetActive(false);

        gm.MainScreen = main;
        gm.GameViewPanel = view;
        gm.SettingPanel = settings;
        gm.PausePanel = pause;
        gm.GameOver = over;
        gm.GameComplete = done;
        gm.PlayerNamePanel = namePanel;
        gm.QuitConfirmPanel = quitPanel;
        gm.PlayerNameField = input;
        gm.PlayerNameNote = note;
        gm.LevelNumText = levelLabels.ToArray();
        gm.CoinText = coinLabels.ToArray();
        return new RaceHud(new RunnerHud(playerBox, playerValuation, playerScore, playerBoxes), new RunnerHud(botBox, botValuation, botScore, botBoxes));
    }

    /// <summary>A runner's valuation box across the top of the race screen, and the label of its figure.</summary>
    private static (RectNode Box, Label Text) ValuationBox(Engine e, SceneObject parent, string name, Rgba color, float y)
    {
        // Lower than the two resting heights are apart, so the boxes never touch at rest.
        SceneObject box = UiFactory.Rect(e, parent, name, UiFactory.Top, new Vector2(0, y), new Vector2(640, BoxHeight));
        box.AddComponent(new Image { Color = color, CornerRadius = 0.5f });
        SceneObject label = UiFactory.Fill(e, box, name + "Text");
        Label text = label.AddComponent(new Label { Text = "0", FontSize = 40, Color = Rgba.White, Outline = true });
        return (box.GetComponent<RectNode>()!, text);
    }
}
