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
    private readonly GroundGrid<Component> grid = new(CellSize);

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

    /// <summary>True when a watched node is within <paramref name="radius"/> of <paramref name="point"/> on the ground plane (as a wake counts it).</summary>
    public bool AnyWatchedWithin(Vector3 point, float radius)
    {
        for (int w = 0; w < watched.Count; w++)
        {
            SceneNode node = watched[w];
            if (node.Object.IsDestroyed)
            {
                continue;
            }
            Vector3 p = node.Position;
            float dx = p.X - point.X;
            float dz = p.Z - point.Z;
            if (dx * dx + dz * dz <= radius * radius)
            {
                return true;
            }
        }
        return false;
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
        c.RestCells = grid.CellsOf(point.X - c.RestRadius, point.Z - c.RestRadius, point.X + c.RestRadius, point.Z + c.RestRadius);
        grid.Add(c, c.RestCells);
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
        grid.Remove(c, c.RestCells);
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
            List<Component>? cell = grid.At(grid.CellOf(p.X), grid.CellOf(p.Z));
            if (cell is null)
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
        foreach (List<Component> cell in grid.Cells)
        {
            foreach (Component c in cell)
            {
                c.RestsUntilNear = false;
            }
        }
        grid.Clear();
        SleepingCount = 0;
    }
}
