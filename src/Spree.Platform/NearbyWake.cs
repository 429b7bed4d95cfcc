using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// Components asleep until something comes near (<see cref="Component.SleepUntilNear"/>) wait in a
/// grid on the ground plane, in every cell their wake circle touches. Each frame, before the
/// per-frame steps, the cells under the watched nodes are read and whoever is within reach wakes;
/// so a frame costs what is near the watched nodes, however many sleep elsewhere.
/// </summary>
public sealed class NearbyWake
{
    private const float CellSize = 64f;
    private readonly List<SceneNode> watched = new();
    private readonly Dictionary<long, List<Component>> cells = new();
    private readonly Stack<List<Component>> spareCells = new();

    internal NearbyWake()
    {
    }

    /// <summary>Components asleep until near, in all.</summary>
    public int SleepingCount { get; private set; }

    /// <summary>Wakes what sleeps near <paramref name="node"/> from now on (until the next scene load).</summary>
    public void Watch(SceneNode node)
    {
        if (!watched.Contains(node))
        {
            watched.Add(node);
        }
    }

    internal void Add(Component c, Vector3 point, float radius)
    {
        if (c.RestsUntilNear)
        {
            Forget(c);
        }
        c.RestsUntilNear = true;
        c.RestPoint = point;
        c.RestRadius = MathF.Max(0f, radius);
        c.RestCellX0 = CellOf(point.X - c.RestRadius);
        c.RestCellX1 = CellOf(point.X + c.RestRadius);
        c.RestCellZ0 = CellOf(point.Z - c.RestRadius);
        c.RestCellZ1 = CellOf(point.Z + c.RestRadius);
        for (int x = c.RestCellX0; x <= c.RestCellX1; x++)
        {
            for (int z = c.RestCellZ0; z <= c.RestCellZ1; z++)
            {
                long key = CellKey(x, z);
                if (!cells.TryGetValue(key, out List<Component>? cell))
                {
                    cell = spareCells.Count > 0 ? spareCells.Pop() : new List<Component>();
                    cells[key] = cell;
                }
                cell.Add(c);
            }
        }
        SleepingCount++;
    }

    internal void Forget(Component c)
    {
        if (!c.RestsUntilNear)
        {
            return;
        }
        c.RestsUntilNear = false;
        SleepingCount--;
        for (int x = c.RestCellX0; x <= c.RestCellX1; x++)
        {
            for (int z = c.RestCellZ0; z <= c.RestCellZ1; z++)
            {
                long key = CellKey(x, z);
                if (cells.TryGetValue(key, out List<Component>? cell))
                {
                    cell.Remove(c);
                    if (cell.Count == 0)
                    {
                        cells.Remove(key);
                        spareCells.Push(cell);
                    }
                }
            }
        }
    }

    internal void Step()
    {
        if (SleepingCount == 0)
        {
            return;
        }
        for (int w = 0; w < watched.Count; w++)
        {
            SceneNode node = watched[w];
            if (node.Object.IsDestroyed)
            {
                continue;
            }
            Vector3 p = node.Position;
            if (!cells.TryGetValue(CellKey(CellOf(p.X), CellOf(p.Z)), out List<Component>? cell))
            {
                continue;
            }
            // Backwards: a wake takes the component out of this list.
            for (int i = cell.Count - 1; i >= 0; i--)
            {
                if (i >= cell.Count)
                {
                    continue;
                }
                Component c = cell[i];
                float dx = p.X - c.RestPoint.X;
                float dz = p.Z - c.RestPoint.Z;
                if (dx * dx + dz * dz <= c.RestRadius * c.RestRadius)
                {
                    c.Wake();
                }
            }
        }
    }

    internal void Clear()
    {
        watched.Clear();
        foreach (List<Component> cell in cells.Values)
        {
            foreach (Component c in cell)
            {
                c.RestsUntilNear = false;
            }
            cell.Clear();
            spareCells.Push(cell);
        }
        cells.Clear();
        SleepingCount = 0;
    }

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1e9f, 1e9f);

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;
}
