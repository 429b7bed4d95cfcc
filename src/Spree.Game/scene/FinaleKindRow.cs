using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// One way a won race can end, whole: the name a level file gives it, the builder of its area past
/// the win line (returning where the win's confetti bursts), what starts it when the player crosses
/// the line, the gate it reached (which multiplies the race's coins), and its words in docs/levels.md. <see cref="FinaleTable"/> holds one for every
/// <see cref="FinaleKind"/>; the desktop preview draws each by a painter of its own.
/// </summary>
public sealed record FinaleKindRow(FinaleKind Kind, string Name)
{
    public required Func<Engine, SceneObject, LevelLayout, FinaleKit, Vector3> Build { get; init; }

    /// <summary>Starts the finale with the boxes the player brought and the player's body.</summary>
    public required Action<int, SceneNode> Start { get; init; }

    /// <summary>The gate the finale in play reached, 1 or more once it has run (0 before): see <see cref="FinaleBonus"/>.</summary>
    public required Func<int> Gate { get; init; }

    /// <summary>What docs/levels.md says of it beside its name.</summary>
    public required string Docs { get; init; }
}
