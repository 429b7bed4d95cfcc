namespace Spree.Game;

/// <summary>
/// What the finale adds to a won race's coins: the gate it reached multiplies the race's credit,
/// so the bonus is the credit once for every gate past the first ("x5 BONUS" pays four credits
/// more). The stair's gate is the multiplier of the last win marker it entered; the staircase's
/// is the step it climbed to, as its score over the runner shows it.
/// </summary>
public static class FinaleBonus
{
    /// <summary>The gate the finale in play reached: 1 or more once it has run, 0 before.</summary>
    public static int Gate()
    {
        if (GamesManager.LevelManagerInstance?.Finale == FinaleKind.Stake && StakeHandler.Instance is { IsDestroyed: false, Climbing: true } stake)
        {
            return StakeShow.Step(stake.BoxesPlaced);
        }
        return StairHandler.Instance is { IsDestroyed: false } stair ? stair.MarkersReached : 0;
    }

    /// <summary>The bonus on top of <paramref name="credited"/> coins at <paramref name="gate"/>.</summary>
    public static int Coins(int credited, int gate) => Tally.Times(Math.Max(0, credited), Math.Max(0, gate - 1));
}
