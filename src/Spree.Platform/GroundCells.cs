namespace Spree.Platform;

/// <summary>The cells of a <see cref="GroundGrid{T}"/> that a box on the ground plane covers: columns <see cref="X0"/> to <see cref="X1"/>, rows <see cref="Z0"/> to <see cref="Z1"/>.</summary>
public readonly struct GroundCells
{
    public GroundCells(int x0, int z0, int x1, int z1)
    {
        X0 = x0;
        Z0 = z0;
        X1 = x1;
        Z1 = z1;
    }

    public int X0 { get; }

    public int Z0 { get; }

    public int X1 { get; }

    public int Z1 { get; }

    /// <summary>How many cells; a long, as a box across the whole ground would overflow an int.</summary>
    public long Count => (long)(X1 - X0 + 1) * (Z1 - Z0 + 1);
}
