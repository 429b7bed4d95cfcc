using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The result screens' lines that say what the race came to: who outspent whom and by how much,
/// the finale's bonus and the lifetime meter's prize. Each is a label and the component that
/// writes it, placed on its screen's card.
/// </summary>
public static class ResultLinesBuilder
{
    /// <summary>The completion screen's margin, bonus and prize lines; <paramref name="meter"/> is the screen's meter.</summary>
    public static void Complete(Engine e, SceneObject done, GameCompleteScreen meter)
    {
        Label margin = UiFactory.Text(e, done, "CompleteMargin", "", UiFactory.Center, new Vector2(0, 312), new Vector2(900, 60), 44, Palette.PlayerBlue);
        done.AddComponent(new MarginLine { Text = margin, Won = true });
        Label bonus = UiFactory.Text(e, done, "FinaleBonus", "", UiFactory.Center, new Vector2(0, 140), new Vector2(900, 80), 60, Palette.Gold, outline: true);
        done.AddComponent(new BonusLine { Text = bonus });
        Label prize = UiFactory.Text(e, done, "MeterPrize", "", UiFactory.Center, new Vector2(0, -200), new Vector2(900, 56), 40, Palette.Play, outline: true);
        done.AddComponent(new PrizeLine { Text = prize, Meter = meter });
    }

    /// <summary>The game-over screen's margin line.</summary>
    public static void GameOver(Engine e, SceneObject over)
    {
        Label margin = UiFactory.Text(e, over, "GameOverMargin", "", UiFactory.Center, new Vector2(0, 98), new Vector2(860, 56), 44, Palette.Danger);
        over.AddComponent(new MarginLine { Text = margin, Won = false });
    }
}
