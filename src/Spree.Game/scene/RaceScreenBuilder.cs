using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The race screen: the level and its target, both runners' valuation boxes and scores, the
/// progress bar, the floating hit text, the steering hint, the start pop-up and the pause button.
/// </summary>
public static class RaceScreenBuilder
{
    public static RaceHud Build(ScreenKit kit)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject view = UiFactory.Fill(e, kit.Ui, "GameViewPanel");
        view.SetActive(false);
        kit.LevelLabels.Add(UiFactory.Text(e, view, "RaceLevelText", "Level 1", UiFactory.TopLeft, new Vector2(190, -230), new Vector2(340, 80), 54, Rgba.White, outline: true));
        UiFactory.Text(e, view, "TargetCaption", "TARGET", UiFactory.TopLeft, new Vector2(120, -290), new Vector2(200, 50), 34, Rgba.White, outline: true);
        gm.LevelTargetVal = UiFactory.Text(e, view, "LevelTargetVal", "0", UiFactory.TopLeft, new Vector2(290, -290), new Vector2(200, 50), 40, Palette.Gold, TextAlign.Left, outline: true);
        (RectNode playerBox, Label playerValuation) = ValuationBox(e, view, "PlayerValuation", Palette.PlayerBlue, ScreensBuilder.LeaderY);
        (RectNode botBox, Label botValuation) = ValuationBox(e, view, "BotValuation", Palette.BotRed, ScreensBuilder.FollowerY);
        view.AddComponent(new ValuationBars { Player = playerBox, Bot = botBox });
        RaceProgressBuilder.Build(e, view);
        Label playerScore = UiFactory.Text(e, view, "PlayerScore", "1000K", UiFactory.TopRight, new Vector2(-150, -230), new Vector2(260, 90), 70, Palette.Gold, outline: true);
        Label botScore = UiFactory.Text(e, view, "BotScore", "1000K", UiFactory.TopRight, new Vector2(-150, -300), new Vector2(260, 60), 40, Rgba.White, outline: true);
        Image giftIcon = UiFactory.Panel(e, view, "BoxIcon", UiFactory.TopRight, new Vector2(-200, -380), new Vector2(70, 70), Rgba.White);
        giftIcon.Sprite = new Sprite("gift", Rgba.White, Pictures.Gift);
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
        SceneObject popTarget = UiFactory.Rect(e, view, "PlayerTextPos", UiFactory.Center, new Vector2(0, 960 + ScreensBuilder.LeaderY), new Vector2(10, 10));
        SceneObject moneyParticle = UiFactory.Rect(e, view, "MoneyParticle", UiFactory.Top, new Vector2(-330, ScreensBuilder.LeaderY), new Vector2(64, 64));
        moneyParticle.AddComponent(new Image { Color = Rgba.White, Sprite = new Sprite("coin", Palette.Gold, Pictures.Coin) });
        moneyParticle.SetActive(false);
        GamePlayScreen play = view.AddComponent(new GamePlayScreen());
        play.PopUp = popUp.GetComponent<RectNode>()!;
        play.PlayerTextPos = popTarget.GetComponent<RectNode>()!;
        play.MoneyParticle = moneyParticle;
        gm.playScreen = play;
        UiFactory.Button(e, view, ButtonNames.RacePause, "II", UiFactory.TopLeft, new Vector2(85, -105), new Vector2(110, 110), Palette.Sky, gm.PauseButton, 54);
        // The back key pauses the race; the autoplay steers it.
        kit.Panels.Add(view, back: gm.PauseGame, autoplayWaits: true);
        gm.GameViewPanel = view;
        return new RaceHud(new RunnerHud(playerBox, playerValuation, playerScore, playerBoxes), new RunnerHud(botBox, botValuation, botScore, botBoxes));
    }

    /// <summary>A runner's valuation box across the top of the race screen, and the label of its figure.</summary>
    private static (RectNode Box, Label Text) ValuationBox(Engine e, SceneObject parent, string name, Rgba color, float y)
    {
        // Lower than the two resting heights are apart, so the boxes never touch at rest.
        SceneObject box = UiFactory.Rect(e, parent, name, UiFactory.Top, new Vector2(0, y), new Vector2(640, ScreensBuilder.BoxHeight));
        box.AddComponent(new Image { Color = color, CornerRadius = 0.5f });
        SceneObject label = UiFactory.Fill(e, box, name + "Text");
        Label text = label.AddComponent(new Label { Text = "0", FontSize = 40, Color = Rgba.White, Outline = true });
        return (box.GetComponent<RectNode>()!, text);
    }
}
