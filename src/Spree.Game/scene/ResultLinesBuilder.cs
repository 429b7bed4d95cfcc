using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The result screens' lines that say what the race came to: who outspent whom and by how much,
/// the finale's bonus and the lifetime meter's prize. Each is one row of its card's column: a
/// label and the component that writes it.
/// </summary>
public static class ResultLinesBuilder
{
    /// <summary>"You outspent Eli by 35,000" (or the other way round on the game-over screen).</summary>
    public static void Margin(CardColumn column, string name, bool won, Rgba color, float? gapAbove = null)
    {
        Label text = column.Text(name, "", new Vector2(900, 60), 44, color, gapAbove);
        column.Panel.AddComponent(new MarginLine { Text = text, Won = won });
    }

    /// <summary>The finale's bonus, "x5 BONUS +1,160", counted after the race's award.</summary>
    public static void Bonus(CardColumn column, float? gapAbove = null)
    {
        Label text = column.Text("FinaleBonus", "", new Vector2(900, 80), 60, Palette.Gold, gapAbove, outline: true);
        column.Panel.AddComponent(new BonusLine { Text = text });
    }

    /// <summary>What a full lifetime meter gave, under the meter.</summary>
    public static void Prize(CardColumn column, GameCompleteScreen meter, float? gapAbove = null)
    {
        Label text = column.Text("MeterPrize", "", new Vector2(900, 56), 40, Palette.Play, gapAbove, outline: true);
        column.Panel.AddComponent(new PrizeLine { Text = text, Meter = meter });
    }
}
