namespace Spree.Game;

/// <summary>
/// A level's stars, from its best run: one for a win, one more for winning by a clear margin, one
/// more for a finale that reached a high gate. A level never won has none, whatever it reached.
/// </summary>
public static class LevelStars
{
    /// <summary>The margin (in $) a win must clear for its second star.</summary>
    public const int ClearMargin = 20_000;

    /// <summary>The finale gate a win must reach for its third star.</summary>
    public const int HighGate = 5;

    public static int Of(BestRun? best)
    {
        if (best is not { Margin: > 0 } b)
        {
            return 0;
        }
        return 1 + (b.Margin >= ClearMargin ? 1 : 0) + (b.Gate >= HighGate ? 1 : 0);
    }
}
