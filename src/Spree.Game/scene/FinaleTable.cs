namespace Spree.Game;

/// <summary>
/// Every way a won race can end, one row each (<see cref="FinaleKindRow"/>), in the order of
/// <see cref="FinaleKind"/>; the first is a level's default. The checker, the track's builder,
/// the race's end and the preview know a finale by its row alone.
/// </summary>
public static class FinaleTable
{
    public static readonly IReadOnlyList<FinaleKindRow> Rows =
    [
        new(FinaleKind.Stair, "stair")
        {
            Build = FinaleSceneBuilder.BuildStair,
            Start = Finales.StartStair,
            Gate = FinaleBonus.StairGate,
            Docs = "a stair of the boxes you bought",
        },
        new(FinaleKind.Stake, "stake")
        {
            Build = FinaleSceneBuilder.BuildStake,
            Start = Finales.StartStake,
            Gate = FinaleBonus.StakeGate,
            Docs = "the runner is lifted a box at a time up steps of five",
        },
    ];

    /// <summary>The finales' names, as a file gives them, in the table's order.</summary>
    public static readonly string[] Names = Rows.Select(r => r.Name).ToArray();

    public static FinaleKindRow Of(FinaleKind kind) => Rows[(int)kind];

    /// <summary>The row of the finale a file names, or null for a name no finale has.</summary>
    public static FinaleKindRow? Named(string? name)
    {
        foreach (FinaleKindRow row in Rows)
        {
            if (row.Name == name)
            {
                return row;
            }
        }
        return null;
    }
}
