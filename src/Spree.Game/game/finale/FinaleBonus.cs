namespace Spree.Game;

/// <summary>
/// What the finale adds to a won race's coins: the gate it reached multiplies the race's credit,
/// so the bonus is the credit once for every gate past the first ("x5 BONUS" pays four credits
/// more). The stair's gate is the multiplier of the last win marker it entered; the staircase's
/// is the step it climbed to, as its score over the runner shows it.
/// </summary>
public static class FinaleBonus
{
    /// <summary>The gate the finale in play reached, by its row of <see cref="FinaleTable"/>: 1 or more once it has run, 0 before.</summary>
    public static int Gate() => FinaleTable.Of(GamesManager.LevelManagerInstance?.Finale ?? FinaleKind.Stair).Gate();

    /// <summary>The stair's gate: the multiplier of the last win marker it entered.</summary>
    public static int StairGate() => StairHandler.Instance is { IsDestroyed: false } stair ? stair.MarkersReached : 0;

    /// <summary>The staircase's gate: the step it climbed to; a level without its handler ends on the stair.</summary>
    public static int StakeGate() => StakeHandler.Instance is { IsDestroyed: false } stake
        ? (stake.Climbing ? StakeShow.Step(stake.BoxesPlaced) : 0)
        : StairGate();

    /// <summary>The bonus on top of <paramref name="credited"/> coins at <paramref name="gate"/>.</summary>
    public static int Coins(int credited, int gate) => Tally.Times(Math.Max(0, credited), Math.Max(0, gate - 1));
}
