namespace Spree.Tests.Game;

/// <summary>
/// Tests that touch the game's static state (its managers' shared fields, the host entry, the
/// touch facade): they run one at a time, while the rest of the suite runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
