namespace Spree.Platform;

/// <summary>
/// Things on the ground plane by square cell: a thing sits in every cell its box covers, so a look
/// at a place reads only the cells there. A cell holds a list while it holds something; an emptied
/// cell's list is kept for the next cell, so a grid that has been as full before makes no garbage.
/// </summary>
public sealed class GroundGrid<T>
    where T : class
{
    private readonly float cellSize;
    private readonly Dictionary<long, List<T>> cells = new();
    private readonly Stack<List<T>> spare = new();

    public GroundGrid(float cellSize)
    {
        this.cellSize = cellSize;
    }

    /// <summary>The cells that hold something.</summary>
    public int CellCount => cells.Count;

    /// <summary>The lists of the cells that hold something (each thing once per cell it covers).</summary>
    public Dictionary<long, List<T>>.ValueCollection Cells => cells.Values;

    /// <summary>The column or row of a coordinate; far beyond any level it stays at ±1e9.</summary>
    public int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / cellSize), -1e9f, 1e9f);

    /// <summary>The cells a box from (<paramref name="minX"/>, <paramref name="minZ"/>) to (<paramref name="maxX"/>, <paramref name="maxZ"/>) covers, its edges included.</summary>
    public GroundCells CellsOf(float minX, float minZ, float maxX, float maxZ) => new(CellOf(minX), CellOf(minZ), CellOf(maxX), CellOf(maxZ));

    /// <summary>The things in the cell at column <paramref name="x"/>, row <paramref name="z"/>; null when it holds none.</summary>
    public List<T>? At(int x, int z) => cells.TryGetValue(Key(x, z), out List<T>? cell) ? cell : null;

    /// <summary>Puts <paramref name="item"/> in every cell of <paramref name="at"/>.</summary>
    public void Add(T item, GroundCells at)
    {
        for (int x = at.X0; x <= at.X1; x++)
        {
            for (int z = at.Z0; z <= at.Z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out List<T>? cell))
                {
                    cell = spare.Count > 0 ? spare.Pop() : new List<T>();
                    cells[key] = cell;
                }
                cell.Add(item);
            }
        }
    }

    /// <summary>Takes <paramref name="item"/> out of every cell of <paramref name="at"/> (where it was added).</summary>
    public void Remove(T item, GroundCells at)
    {
        for (int x = at.X0; x <= at.X1; x++)
        {
            for (int z = at.Z0; z <= at.Z1; z++)
            {
                long key = Key(x, z);
                if (cells.TryGetValue(key, out List<T>? cell))
                {
                    cell.Remove(item);
                    if (cell.Count == 0)
                    {
                        cells.Remove(key);
                        spare.Push(cell);
                    }
                }
            }
        }
    }

    /// <summary>Room for <paramref name="count"/> emptied cells' lists, so that keeping them makes no garbage.</summary>
    public void ReserveSpares(int count) => spare.EnsureCapacity(count);

    /// <summary>
    /// Room for <paramref name="count"/> cells holding something, each with a list made ahead, so
    /// that filling that many later (things falling asleep in a race) makes no garbage.
    /// </summary>
    public void Prepare(int count)
    {
        cells.EnsureCapacity(count);
        spare.EnsureCapacity(count);
        for (int i = cells.Count + spare.Count; i < count; i++)
        {
            spare.Push(new List<T>(4));
        }
    }

    /// <summary>Empties every cell, keeping their lists.</summary>
    public void Clear()
    {
        foreach (List<T> cell in cells.Values)
        {
            cell.Clear();
            spare.Push(cell);
        }
        cells.Clear();
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
