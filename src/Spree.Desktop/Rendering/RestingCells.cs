using System.Numerics;
using System.Runtime.CompilerServices;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Which of the flat list's things a frame looks at. A shape or label whose node has not moved for
/// <see cref="RestFrames"/> frames rests in a <see cref="CellSize"/> square of the ground (a thing
/// wider than that in the one cell for big things) and is looked at only while its cell may be
/// seen; every other thing is awake and looked at each frame. A cell's things are a list linked
/// through the things themselves, so a cell never grows storage; a new scene starts the cells
/// afresh and uses the cells made for the scenes before it again.
/// </summary>
internal sealed class RestingCells
{
    /// <summary>A shape or label whose node has not moved for this many frames rests in its cell of the ground.</summary>
    public const int RestFrames = StaticScenery.SettleFrames + 4;

    /// <summary>The side of a cell of the ground; a thing wider than this rests in the one cell for big things.</summary>
    public const float CellSize = 16f;

    // Past this gap from the camera nothing fades (NearFade is 1 from 1.8), with room for rounding.
    private const float ChunkedFarGap = 2f;

    private readonly SceneFlattener flat;

    // The cells in use are the first cellCount.
    private readonly List<RestCell> cells = new();
    private readonly Dictionary<(int X, int Z), int> cellAt = new();
    private int cellCount;
    private int bigCell = -1;

    // One bit a thing of the flat list: awake, to be looked at this frame, drawn by its chunk when last looked at.
    private ulong[] awake = new ulong[8];
    private ulong[] visit = new ulong[8];
    private ulong[] inChunk = new ulong[8];

    // The materials of the shapes left to their chunks, whose changes a walk must see, and the sum of their counts when last looked.
    private readonly List<Material> chunkMaterials = new(16);
    private long materialsSeen = -1;
    private int looksSeen = -1;

    public RestingCells(SceneFlattener flat) => this.flat = flat;

    /// <summary>This frame's things to look at, one bit each, as <see cref="ChooseVisits"/> chose them.</summary>
    public ReadOnlySpan<ulong> Visits => visit.AsSpan(0, (flat.ItemCount + 63) >> 6);

    /// <summary>A new scene: no cell holds anything, nothing is in a chunk, and there is a bit for each of <paramref name="things"/>.</summary>
    public void Reset(int things)
    {
        cellAt.Clear();
        cellCount = 0;
        bigCell = -1;
        int words = (things + 63) >> 6;
        if (awake.Length < words)
        {
            awake = new ulong[words];
            visit = new ulong[words];
            inChunk = new ulong[words];
        }
        chunkMaterials.Clear();
        looksSeen = -1;
    }

    /// <summary>After a rebuild: the cells hold the resting things again under their new places in the list, and every other thing is awake.</summary>
    public void PlaceAll()
    {
        int count = flat.ItemCount;
        int words = (count + 63) >> 6;
        if (awake.Length < words)
        {
            awake = new ulong[words * 2];
            visit = new ulong[words * 2];
            inChunk = new ulong[words * 2];
        }
        Array.Clear(awake);
        Array.Clear(inChunk);
        for (int c = 0; c < cellCount; c++)
        {
            cells[c].Clear();
        }
        FlatItem[] items = flat.Items;
        for (int i = 0; i < count; i++)
        {
            ref FlatItem item = ref items[i];
            if (item.Cell >= 0)
            {
                AddToCell(item.Cell, i, item.Kind == FlatKind.Label ? item.LabelSize : -1f);
                if (item.InChunk)
                {
                    inChunk[i >> 6] |= 1UL << i;
                }
            }
            else
            {
                awake[i >> 6] |= 1UL << i;
            }
        }
    }

    /// <summary>Thing <paramref name="k"/> moved in <paramref name="frame"/> (or no longer fits its rest): it leaves its cell and its chunk.</summary>
    public void Wake(int k, int frame)
    {
        ref FlatItem item = ref flat.Items[k];
        item.StillSince = frame;
        LeftChunk(k, ref item);
        if (item.Cell >= 0)
        {
            RemoveFromCell(k);
            item.Cell = -1;
            awake[k >> 6] |= 1UL << k;
        }
    }

    /// <summary>Thing <paramref name="k"/> (<paramref name="item"/>) is drawn as a command of its own, not by a chunk.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void LeftChunk(int k, ref FlatItem item)
    {
        item.InChunk = false;
        inChunk[k >> 6] &= ~(1UL << k);
    }

    /// <summary>Resting shape <paramref name="k"/> (<paramref name="item"/>) is drawn by its chunk: its cell passes it over while no look could have changed.</summary>
    public void JoinedChunk(int k, ref FlatItem item, Material? material)
    {
        if (!item.InChunk)
        {
            WatchMaterial(material);
        }
        item.InChunk = true;
        inChunk[k >> 6] |= 1UL << k;
    }

    /// <summary>
    /// This frame's things: the awake ones (a shape or label still long enough comes to rest in its
    /// cell) and those of every cell that may be seen. A resting shape is drawn only if its sphere
    /// is in view, so a cell whose sphere is not holds none; a label is drawn only while it is at
    /// least <see cref="WorldLabelLayout.LabelGoneAt"/> pixels high, so a cell farther than its
    /// biggest label could be seen from holds none that shows, nor one that could hide one that
    /// shows (labels hide farther ones).
    /// </summary>
    public void ChooseVisits(in ViewProjection view, float cullDistance, ShapeLooks shapeLooks, int frame)
    {
        FlatItem[] items = flat.Items;
        int words = (flat.ItemCount + 63) >> 6;
        Array.Copy(awake, visit, words);
        for (int w = 0; w < words; w++)
        {
            ulong bits = awake[w];
            while (bits != 0)
            {
                int k = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                ref FlatItem item = ref items[k];
                if (item.Kind is FlatKind.Shape or FlatKind.Label && frame - item.StillSince >= RestFrames)
                {
                    Rest(k);
                }
            }
        }
        float labelReach = view.FocalPixels / WorldLabelLayout.LabelGoneAt;
        // While no shape's look changed, nor a material of a shape in a chunk, a shape its chunk draws
        // stays there until its node moves (it wakes) or the camera comes near enough to fade it: a
        // cell farther than that passes its chunked shapes over.
        int looks = shapeLooks.Version;
        long materials = MaterialChanges();
        bool looksSame = looks == looksSeen && materials == materialsSeen;
        looksSeen = looks;
        materialsSeen = materials;
        for (int c = 0; c < cellCount; c++)
        {
            RestCell cell = cells[c];
            if (cell.Count == 0)
            {
                continue;
            }
            float depth = view.Depth(cell.Center);
            bool seen = (cell.HasShapes && view.SphereVisible(cell.Center, cell.Radius, cullDistance))
                || (cell.LabelSize >= 0f && depth - cell.Radius <= cell.LabelSize * labelReach && depth + cell.Radius >= 0.05f);
            if (!seen)
            {
                continue;
            }
            if (looksSame && Vector3.Distance(cell.Center, view.Position) - cell.Radius > ChunkedFarGap)
            {
                for (int k = cell.First; k >= 0; k = items[k].NextInCell)
                {
                    visit[k >> 6] |= ~inChunk[k >> 6] & (1UL << k);
                }
                continue;
            }
            for (int k = cell.First; k >= 0; k = items[k].NextInCell)
            {
                visit[k >> 6] |= 1UL << k;
            }
        }
    }

    // The counts only grow, so their sum moves whenever one of them does.
    private long MaterialChanges()
    {
        long sum = 0;
        foreach (Material m in chunkMaterials)
        {
            sum += m.Version;
        }
        return sum;
    }

    // A scene has a handful of materials: a look through the list is cheaper than a set.
    private void WatchMaterial(Material? m)
    {
        if (m is not null && !chunkMaterials.Contains(m))
        {
            chunkMaterials.Add(m);
            // Watched from now: a change before this is in the look the shape settled with.
            materialsSeen += m.Version;
        }
    }

    private void Rest(int k)
    {
        ref FlatItem item = ref flat.Items[k];
        Matrix4x4 world = flat.World(item.Node);
        if (item.Kind == FlatKind.Shape)
        {
            var m = Unsafe.As<MeshShape>(item.Component);
            Matrix4x4 placed = Matrix4x4.CreateTranslation(m.Offset) * world;
            item.Center = placed.Translation;
            item.Radius = ShapeEmitter.BoundingRadius(m.Size, in placed);
            item.RestSize = m.Size;
            item.RestOffset = m.Offset;
            item.LabelSize = -1f;
        }
        else
        {
            item.Center = world.Translation;
            item.Radius = 0f;
            item.LabelSize = Unsafe.As<WorldLabel>(item.Component).Size;
        }
        Vector3 c = item.Center;
        int cellIndex;
        if (item.Radius > CellSize)
        {
            if (bigCell < 0)
            {
                bigCell = NewCell();
            }
            cellIndex = bigCell;
        }
        else
        {
            var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!cellAt.TryGetValue(key, out cellIndex))
            {
                cellIndex = NewCell();
                cellAt[key] = cellIndex;
            }
        }
        item.Cell = cellIndex;
        AddToCell(cellIndex, k, item.LabelSize);
        awake[k >> 6] &= ~(1UL << k);
    }

    private int NewCell()
    {
        if (cellCount == cells.Count)
        {
            cells.Add(new RestCell());
        }
        else
        {
            cells[cellCount].Clear();
        }
        return cellCount++;
    }

    private void AddToCell(int cellIndex, int k, float labelSize)
    {
        FlatItem[] items = flat.Items;
        RestCell cell = cells[cellIndex];
        ref FlatItem item = ref items[k];
        item.PrevInCell = -1;
        item.NextInCell = cell.First;
        if (cell.First >= 0)
        {
            items[cell.First].PrevInCell = k;
        }
        cell.First = k;
        cell.Add(item.Center, item.Radius, labelSize);
    }

    private void RemoveFromCell(int k)
    {
        FlatItem[] items = flat.Items;
        ref FlatItem item = ref items[k];
        RestCell cell = cells[item.Cell];
        if (item.PrevInCell >= 0)
        {
            items[item.PrevInCell].NextInCell = item.NextInCell;
        }
        else
        {
            cell.First = item.NextInCell;
        }
        if (item.NextInCell >= 0)
        {
            items[item.NextInCell].PrevInCell = item.PrevInCell;
        }
        cell.Removed();
    }
}
