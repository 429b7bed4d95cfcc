using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// An active node as the scene was last flattened: its place in the visiting order (its subtree
/// runs from it to <see cref="End"/>), its parent's place, its things, and the counts it was last
/// placed with.
/// </summary>
internal struct FlatNode
{
    public SceneNode Node;
    public int Parent;
    public int End;
    public int FirstItem;
    public int ItemEnd;
    public int Moves;
    public int MovesBelow;
    public int MovedIn;

    // Something new lies at or below it: the next placing looks inside.
    public bool Dirty;

    // Kept over from the last list (set on the old list while rebuilding).
    public bool Carried;

    // Where its matrices are kept.
    public int Slot;
}
