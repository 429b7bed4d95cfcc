using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// One kind of track item, whole: the name a level file gives it, its own fields (after "kind",
/// "at" and "lane") with their ranges and defaults, how far it reaches across and along the road,
/// the most a level may hold, what it sets in <see cref="ItemData"/>, its builder, what the autoplay
/// makes of it, and its line in docs/levels.md. <see cref="ItemTable"/> holds one for every
/// <see cref="ItemKind"/>: the checker, <see cref="TrackBuilder"/> and <see cref="Autoplay"/> know a
/// kind by its row alone, and the desktop preview draws each kind by a painter of its own.
/// </summary>
public sealed record ItemKindRow(ItemKind Kind, string Name)
{
    /// <summary>The fields of this kind beyond "kind", "at" and "lane", in the order the checker reads them.</summary>
    public required IReadOnlyList<LevelField> Fields { get; init; }

    /// <summary>The item with what the file gave for <see cref="Fields"/> (each read, in range, or its default).</summary>
    public required Func<ItemValues, ItemData, ItemData> Read { get; init; }

    /// <summary>Builds the item under the level's items and returns its object.</summary>
    public required Func<ItemContext, SceneObject> Build { get; init; }

    /// <summary>Whether an object holding a trigger is one this kind built, as the autoplay tells it: by what the thing does.</summary>
    public required Func<SceneObject, bool> Built { get; init; }

    /// <summary>What it is worth to the autoplay: above 0 it steers for it, below 0 away, 0 it pays no heed.</summary>
    public required float Worth { get; init; }

    /// <summary>
    /// For a thing that moves on its own, where the autoplay should expect it the given seconds from
    /// now (it judges the lanes by where the thing will be as the runner gets there); null for one
    /// that stands still.
    /// </summary>
    public Func<SceneObject, float, Vector3>? Ahead { get; init; }

    /// <summary>The line docs/levels.md shows of the kind, a whole item as a file writes it.</summary>
    public required string Example { get; init; }

    /// <summary>What a problem calls one of them.</summary>
    public required string Noun { get; init; }

    /// <summary>The most a level may hold of the kind, when there is a cap.</summary>
    public ItemCap? Cap { get; init; }

    /// <summary>How far it reaches across the road beyond its lane, when it does: |lane| plus this stays within the half-width.</summary>
    public Func<ItemValues, decimal>? Reach { get; init; }

    /// <summary>How the reach reads in a problem ("|lane| + span").</summary>
    public string ReachWords { get; init; } = "";

    /// <summary>The most seconds it can add to a race (a fall, a slow stretch): the checker's bound on how long a race may take counts them.</summary>
    public Func<ItemData, float>? Seconds { get; init; }

    /// <summary>The field that says how far along the road it runs from "at", when it runs on: the whole of it stays short of the win line.</summary>
    public LevelField? Extent { get; init; }
}
