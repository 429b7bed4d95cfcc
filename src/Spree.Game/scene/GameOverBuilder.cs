using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The game-over screen after a lost race: both runners' spending and by how much the rival outspent the player, REPLAY and HOME.</summary>
public static class GameOverBuilder
{
    public static void Build(ScreenKit kit)
    {
        GamesManager gm = kit.Gm;
        SceneObject over = kit.Shaded(kit.Ui, "GameOver");
        var column = new CardColumn(kit.E, over, "GameOverCard", top: 540, width: 920, padding: 25, gap: 35);
        kit.LevelLabels.Add(column.Text("GameOverLevelText", "Level 1", new Vector2(600, 70), 48, Palette.Ink));
        column.Text("GameOverTitle", "OUTSPENT!", new Vector2(860, 150), 120, Palette.Danger, gapAbove: 0, outline: true);
        Label playerSpent = column.Text("GameOverPlayerSpent", "YOU SPENT 0 $", new Vector2(860, 80), 56, Palette.PlayerBlue, gapAbove: 25);
        Label botSpent = column.Text("GameOverBotSpent", "RIVAL SPENT 0 $", new Vector2(860, 80), 56, Palette.BotRed, gapAbove: 0);
        ResultLinesBuilder.Margin(column, "GameOverMargin", won: false, Palette.Danger, gapAbove: -10);
        column.Text("GameOverHint", "Your rival spent more.\nBuy more gifts next time!", new Vector2(860, 150), 46, Palette.Ink, gapAbove: 5);
        column.Button(ButtonNames.Replay, "REPLAY", new Vector2(560, 170), Palette.Play, gm.ReplayButton, 80).IsMain = true;
        column.Button(ButtonNames.GameOverHome, "HOME", new Vector2(400, 130), Palette.Sky, () => gm.HomeButton(false), 58);
        column.End(5);
        over.AddComponent(new GameOverScreen { PlayerSpentText = playerSpent, BotSpentText = botSpent });
        over.SetActive(false);
        // The back key does nothing here; the autoplay plays the level again.
        kit.Panels.Add(over, back: null, autoplayAfter: 1.0f);
        gm.GameOver = over;
    }
}
