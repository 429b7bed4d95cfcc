namespace Spree.Platform;

/// <summary>The cells of a <see cref="GroundGrid{T}"/> that a box on the ground plane covers: columns <see cref="X0"/> to <see cref="X1"/>, rows <see cref="Z0"/> to <see cref="Z1"/>.</summary>
public readonly record struct GroundCells(int X0, int Z0, int X1, int Z1)
{
    /// <summary>How many cells; a long, as a box across the whole ground would overflow an int.</summary>
    public long Count => (long)(X1 - X0 + 1) * (Z1 - Z0 + 1);
}
