using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The result screens' lines that say what the race came to: the finale's bonus. Each is a label and the component that
/// writes it, placed on its screen's card.
/// </summary>
public static class ResultLinesBuilder
{
    /// <summary>The completion screen's bonus line.</summary>
    public static void Complete(Engine e, SceneObject done)
    {
        Label bonus = UiFactory.Text(e, done, "FinaleBonus", "", UiFactory.Center, new Vector2(0, 140), new Vector2(900, 80), 60, Palette.Gold, outline: true);
        done.AddComponent(new BonusLine { Text = bonus });
    }
}
