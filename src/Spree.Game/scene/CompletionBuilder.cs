using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The completion screen after a won race: the money spent and by how much the rival was outspent,
/// NEW BEST! when the race set one, the coins won and the finale's bonus, the lifetime shopping meter and its prize, the wallet, NEXT
/// and HOME.
/// </summary>
public static class CompletionBuilder
{
    public static void Build(ScreenKit kit)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject done = kit.Shaded(kit.Ui, "GameComplete");
        var column = new CardColumn(e, done, "CompleteCard", top: 680, width: 940, padding: 13, gap: 40);
        kit.LevelLabels.Add(column.Text("CompleteLevelText", "Level 1", new Vector2(600, 70), 48, Palette.Ink));
        // Over the card's top edge, so the column's rows stay where they are.
        Label best = UiFactory.Text(e, done, "NewBest", "", UiFactory.Center, new Vector2(0, 705), new Vector2(700, 100), 80, Palette.Gold, outline: true);
        done.AddComponent(new NewBestLine { Text = best });
        column.Text("CompleteTitle", "LEVEL COMPLETE!", new Vector2(900, 140), 92, Palette.Play, gapAbove: 7, outline: true);
        gm.MoneySpentText = column.Text("MoneySpentText", "YOU SPENT 0 $", new Vector2(900, 100), 64, Palette.Ink, gapAbove: 20);
        ResultLinesBuilder.Margin(column, "CompleteMargin", won: true, Palette.PlayerBlue, gapAbove: -20);
        float award = column.Row(110, gapAbove: 15);
        Image coin = UiFactory.Panel(e, done, "AwardCoin", UiFactory.Center, new Vector2(-170, award), new Vector2(100, 100), Rgba.White);
        coin.Sprite = new Sprite("coin", Palette.Gold, Pictures.Coin);
        gm.CoinGetinWin = UiFactory.Text(e, done, "CoinGetinWin", "+0", UiFactory.Center, new Vector2(60, award), new Vector2(360, 110), 88, Palette.Gold, TextAlign.Left, outline: true);
        ResultLinesBuilder.Bonus(column, gapAbove: -5);
        column.Text("MeterCaption", "LIFETIME SHOPPING", new Vector2(800, 70), 46, Palette.Ink, gapAbove: 10);
        SceneObject meter = UiFactory.Rect(e, done, "SpentMeter", UiFactory.Center, new Vector2(0, column.Row(70, gapAbove: 20)), new Vector2(760, 70));
        meter.AddComponent(new Image { Color = Rgba.FromBytes(220, 214, 200), CornerRadius = 0.5f });
        Slider slider = meter.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f });
        SceneObject fill = UiFactory.Fill(e, meter, "SpentMeterFill");
        Image bar = fill.AddComponent(new Image { Color = Palette.Money, CornerRadius = 0.5f, Fill = 0f });
        meter.AddComponent(new MeterFill { slider = slider, Bar = bar });
        Label percent = column.Text("Text_Percentage", "0%", new Vector2(400, 80), 56, Palette.Ink, gapAbove: 5);
        column.Text("MeterGoal", "GOAL 1,000,000 $", new Vector2(600, 50), 36, Palette.Ink.WithAlpha(0.7f), gapAbove: 0);
        GameCompleteScreen meterScreen = done.AddComponent(new GameCompleteScreen());
        meterScreen.slider = slider;
        meterScreen.Text_Percentage = percent;
        ResultLinesBuilder.Prize(column, meterScreen, gapAbove: 0);
        Label wallet = UiFactory.CoinBadge(e, done, "CompleteCoins", UiFactory.TopRight, new Vector2(-190, -90));
        kit.CoinLabels.Add(wallet);
        done.AddComponent(new WalletBadge { Text = wallet });
        column.Button(ButtonNames.Next, "NEXT", new Vector2(560, 170), Palette.Play, gm.NextButton, 80, gapAbove: 45).IsMain = true;
        column.Button(ButtonNames.CompleteHome, "HOME", new Vector2(400, 130), Palette.Sky, () => gm.HomeButton(true), 58);
        column.End(65);
        done.SetActive(false);
        // The back key does nothing here; the autoplay goes on to the next level.
        kit.Panels.Add(done, back: null, autoplayAfter: 1.5f);
        gm.GameComplete = done;
    }
}
