using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>What kind of thing a <see cref="FlatItem"/> draws.</summary>
internal enum FlatKind : byte
{
    Shape,
    Character,
    Particles,
    Label,
    Canvas,
}

/// <summary>
/// A thing that draws, as the scene was last flattened: its component and node, and what the
/// resting cells keep of it (its cell, its neighbours there, the bounds it came to rest with).
/// </summary>
internal struct FlatItem
{
    public Component Component;
    public int Node;
    public FlatKind Kind;

    // Kept over from the last list (set on the old list while rebuilding).
    public bool Carried;

    // The frame its node last moved, or it came into the list.
    public int StillSince;

    // Its cell while it rests (-1 while awake), its neighbours in the cell's list, and the bounds it rested with.
    public int Cell;
    public int PrevInCell;
    public int NextInCell;
    public Vector3 Center;
    public float Radius;
    public Vector3 RestSize;
    public Vector3 RestOffset;
    public float LabelSize;
    public StaticScenery.Entry? Settled;

    // Resting and drawn by its chunk when last looked at: passed over while nothing could have changed that.
    public bool InChunk;
}
