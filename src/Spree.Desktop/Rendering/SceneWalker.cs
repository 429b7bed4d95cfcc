using System.Numerics;
using System.Runtime.CompilerServices;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Turns the scene into this frame's draw commands: world shapes, characters and particles first,
/// then world-space labels and canvases (far to near), then the screen canvases by sort order.
/// Pure C#, no graphics calls, and no garbage once the lists have grown to the scene's size.
/// </summary>
public sealed class SceneWalker
{
    private readonly DrawList list = new();
    private readonly CharacterRig rig = new();
    private WorldItem[] worldItems = new WorldItem[32];
    private bool[] labelHidden = new bool[32];
    private RectF[] labelRects = new RectF[32];
    private int worldCount;
    private Canvas[] screenCanvases = new Canvas[16];
    private int screenCount;
    private Component? focusRing;
    // The cells of the ground in use are the first cellCount; a new scene starts them afresh and
    // uses the cells made for the scenes before it again, so the list grows only to the biggest scene's.
    private readonly List<Cell> cells = new();
    private readonly Dictionary<(int X, int Z), int> cellAt = new();
    private int cellCount;
    private FlatNode[] nodes = new FlatNode[256];
    private FlatNode[] oldNodes = new FlatNode[256];
    private int nodeCount;

    // The nodes' matrices, each node's in a slot of its own that stays while the node is in the list:
    // a rebuild copies the small FlatNodes, not their matrices.
    private Matrix4x4[] worlds = new Matrix4x4[256];
    private Matrix4x4[] locals = new Matrix4x4[256];
    private int[] freeSlots = new int[256];
    private int freeCount;
    private int slotCount;
    private FlatItem[] items = new FlatItem[256];
    private FlatItem[] oldItems = new FlatItem[256];
    private int itemCount;
    private ulong[] awake = new ulong[8];
    private ulong[] visit = new ulong[8];
    private ulong[] inChunk = new ulong[8];
    private ShapeLooks? shapeLooks;
    private int looksSeen = -1;

    // The materials of the shapes left to their chunks, whose changes a walk must see, and the sum of their counts when last looked.
    private readonly List<Material> chunkMaterials = new(16);
    private long materialsSeen = -1;
    private int bigCell = -1;
    private Engine? builtFor;
    private int builtVersion;
    private int builtLoads;
    private int frame;

    public DrawList Commands => list;

    /// <summary>When set, settled scenery is left to its chunk meshes instead of becoming commands.</summary>
    public StaticScenery? Scenery { get; set; }

    /// <summary>Nothing past this depth is drawn: the fog's end when there is fog, else the far plane.</summary>
    public float CullDistance { get; private set; }

    public ViewProjection View => view;

    // Kept in a field: a method called on the property's value would copy the view each time.
    private ViewProjection view;

    /// <summary>Game time of the frame being drawn (particles, blinking caret).</summary>
    public double Time { get; private set; }

    /// <summary>Builds the commands for a viewport of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public DrawList Build(Engine engine, float width, float height)
    {
        list.Clear();
        Array.Clear(worldItems, 0, worldCount);
        Array.Clear(screenCanvases, 0, screenCount);
        worldCount = 0;
        screenCount = 0;
        Time = engine.Time;
        focusRing = engine.Ui.FocusRing;
        view = new ViewProjection(Shaken(engine), width, height);
        CullDistance = engine.Render.Fog ? engine.Render.FogEnd : 1000f;

        frame++;
        Scenery?.BeginFrame(engine.SceneLoads);
        shapeLooks = engine.ShapeLooks;
        if (engine.StructureVersion != builtVersion || engine.SceneLoads != builtLoads || !ReferenceEquals(engine, builtFor))
        {
            Flatten(engine);
        }
        PlaceNodes();
        ChooseVisits();
        EmitItems();

        SortWorldItems();
        Declutter();
        LayBanners();
        for (int i = 0; i < worldCount; i++)
        {
            if (!labelHidden[i])
            {
                EmitWorldItem(in worldItems[i]);
            }
        }

        SortScreenCanvases();
        var screenMap = new UiMap(0f, height, width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        for (int i = 0; i < screenCount; i++)
        {
            EmitRectTree(screenCanvases[i].GameObject, in screenMap, skipOwnRect: false);
        }
        return list;
    }

    /// <summary>The cameras' final pose moved by the screen shake, along its own right and up axes.</summary>
    public static CameraPose Shaken(Engine engine)
    {
        CameraPose pose = engine.Cameras.Pose;
        Vector2 shake = engine.Render.Kick.ShakeOffset(engine.Time);
        if (shake == Vector2.Zero)
        {
            return pose;
        }
        Vector3 moved = pose.Position + MathX.Right(pose.Rotation) * shake.X + MathX.Up(pose.Rotation) * shake.Y;
        return pose with { Position = moved };
    }

    /// <summary>A canvas rectangle (reference pixels, y up) in viewport pixels (y down).</summary>
    public static RectF ToScreen(UiRect r, in UiMap map) =>
        new(map.OriginX + r.X * map.ScaleX, map.OriginY - (r.Y + r.H) * map.ScaleY, r.W * map.ScaleX, r.H * map.ScaleY);

    public static Matrix4x4 LocalMatrix(SceneNode n) =>
        Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);

    /// <summary>Times the flat list of what draws was built again (the scene's structure changed).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Things looked at in the last frame: those awake, and those resting in cells that may be in view.</summary>
    public int Visited { get; private set; }

    /// <summary>A shape or label whose node has not moved for this many frames rests in its cell of the ground.</summary>
    public const int RestFrames = StaticScenery.SettleFrames + 4;

    /// <summary>The side of a cell of the ground; a thing wider than this rests in the one cell for big things.</summary>
    public const float CellSize = 16f;

    // The tree as last flattened: the active nodes in visiting order (a node's subtree runs from it
    // to its End), each with its parent's place in the list and its world matrix, and the things
    // that draw in the order the tree walk met them. Rebuilt when the engine's structure version
    // moves, keeping what it knew of the nodes and things still there (a node's RendererSlot is its
    // place in the last list); a node's matrix is worked out again only when it or a node above it
    // moved, and a subtree in which nothing moved is passed over whole.
    private void Flatten(Engine engine)
    {
        (oldNodes, nodes) = (nodes, oldNodes);
        (oldItems, items) = (items, oldItems);
        int oldNodeCount = nodeCount;
        int oldItemCount = itemCount;
        bool sameScene = ReferenceEquals(engine, builtFor) && engine.SceneLoads == builtLoads;
        if (!sameScene)
        {
            slotCount = 0;
            freeCount = 0;
            // Nothing of the last scene is carried over: both lists let go of it whole (the one written
            // now would keep whatever lies past the new scene's count), and its cells are emptied.
            Array.Clear(nodes);
            Array.Clear(oldNodes);
            Array.Clear(items);
            Array.Clear(oldItems);
            cellAt.Clear();
            cellCount = 0;
            bigCell = -1;
            ReserveFor(engine);
            // Nothing of the new scene is in a chunk yet, and no banner has risen.
            chunkMaterials.Clear();
            Array.Clear(liftOwners);
            looksSeen = -1;
        }
        nodeCount = 0;
        itemCount = 0;
        IReadOnlyList<SceneObject> roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            FlattenFrom(roots[i], -1, sameScene ? oldNodeCount : 0);
        }
        // The matrices of nodes no longer in the list are free for new ones.
        if (sameScene)
        {
            for (int i = 0; i < oldNodeCount; i++)
            {
                if (!oldNodes[i].Carried)
                {
                    freeSlots[freeCount++] = oldNodes[i].Slot;
                }
            }
        }
        // Shapes no longer in the scene (destroyed, switched off) leave their chunks.
        if (Scenery is not null)
        {
            for (int i = 0; i < oldItemCount; i++)
            {
                if (!oldItems[i].Carried && oldItems[i].Settled is { } gone && oldItems[i].Component is MeshShape shape)
                {
                    Scenery.Forget(shape, gone);
                }
            }
        }
        PlaceInCells();
        builtFor = engine;
        builtVersion = engine.StructureVersion;
        builtLoads = engine.SceneLoads;
        Rebuilds++;
    }

    private void FlattenFrom(SceneObject o, int parent, int oldCount)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (nodeCount == nodes.Length)
        {
            GrowPair(ref nodes, ref oldNodes, nodes.Length * 2);
        }
        int me = nodeCount++;
        SceneNode node = o.Node;
        int old = node.RendererSlot;
        bool carried = (uint)old < (uint)oldCount && ReferenceEquals(oldNodes[old].Node, node) && SameParent(in oldNodes[old], parent);
        if (carried)
        {
            nodes[me] = oldNodes[old];
            nodes[me].Parent = parent;
            oldNodes[old].Carried = true;
        }
        else
        {
            // Counts that never match make the first frame work the matrix out.
            nodes[me] = new FlatNode { Node = node, Parent = parent, Moves = node.Moves - 1, MovesBelow = node.MovesBelow - 1, Slot = NewSlot() };
            for (int k = me; k >= 0 && !nodes[k].Dirty; k = nodes[k].Parent)
            {
                nodes[k].Dirty = true;
            }
            old = -1;
        }
        node.RendererSlot = me;
        nodes[me].FirstItem = itemCount;
        IReadOnlyList<Component> comps = o.Components;
        bool canvas = false;
        for (int i = 0; i < comps.Count && !canvas; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case MeshShape:
                    AddItem(c, ItemKind.Shape, me, old);
                    break;
                case CharacterModel:
                    AddItem(c, ItemKind.Character, me, old);
                    break;
                case ParticleBurst:
                    AddItem(c, ItemKind.Particles, me, old);
                    break;
                case WorldLabel:
                    AddItem(c, ItemKind.Label, me, old);
                    break;
                case Canvas:
                    AddItem(c, ItemKind.Canvas, me, old);
                    // The canvas's rectangles are drawn with the canvas, not as world objects.
                    canvas = true;
                    break;
            }
        }
        nodes[me].ItemEnd = itemCount;
        if (!canvas)
        {
            IReadOnlyList<SceneNode> kids = node.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                FlattenFrom(kids[i].Object, me, oldCount);
            }
        }
        nodes[me].End = nodeCount;
    }

    private int NewSlot()
    {
        if (freeCount > 0)
        {
            return freeSlots[--freeCount];
        }
        if (slotCount == worlds.Length)
        {
            Array.Resize(ref worlds, slotCount * 2);
            Array.Resize(ref locals, slotCount * 2);
            Array.Resize(ref freeSlots, slotCount * 2);
        }
        return slotCount++;
    }

    // A new scene's lists get room at once for every object and every thing that could draw in it,
    // switched on or not, so what a race switches on later (a finale's boxes, effects) fits.
    private void ReserveFor(Engine engine)
    {
        int objects = 0;
        int things = 0;
        IReadOnlyList<SceneObject> roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CountFrom(roots[i], ref objects, ref things);
        }
        // Room for what is made during a race besides.
        objects += objects / 4 + 64;
        things += things / 4 + 64;
        if (nodes.Length < objects)
        {
            GrowPair(ref nodes, ref oldNodes, objects);
        }
        if (worlds.Length < objects)
        {
            Array.Resize(ref worlds, objects);
            Array.Resize(ref locals, objects);
            Array.Resize(ref freeSlots, objects);
        }
        if (items.Length < things)
        {
            GrowPair(ref items, ref oldItems, things);
        }
        int words = (items.Length + 63) >> 6;
        if (awake.Length < words)
        {
            awake = new ulong[words];
            visit = new ulong[words];
            inChunk = new ulong[words];
        }
        // A frame's commands: about one a thing in view (a character's several, and a particle's each, are
        // made up for by what is out of view or switched off).
        list.Reserve(things);
        Scenery?.Reserve(things);
        if (worldItems.Length < things)
        {
            Array.Resize(ref worldItems, things);
            Array.Resize(ref labelHidden, things);
            Array.Resize(ref labelRects, things);
        }
    }

    private static void CountFrom(SceneObject o, ref int objects, ref int things)
    {
        objects++;
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshShape or CharacterModel or ParticleBurst or WorldLabel or Canvas)
            {
                things++;
            }
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            CountFrom(kids[i].Object, ref objects, ref things);
        }
    }

    // The list and the one it swaps with grow together, so the swap never brings back a short one.
    private static void GrowPair<T>(ref T[] a, ref T[] b, int size)
    {
        Array.Resize(ref a, size);
        if (b.Length < size)
        {
            // The other may be read while this one is written (a rebuild): it keeps what it holds.
            Array.Resize(ref b, size);
        }
    }

    private bool SameParent(in FlatNode was, int parent) =>
        was.Parent < 0 ? parent < 0 : parent >= 0 && ReferenceEquals(oldNodes[was.Parent].Node, nodes[parent].Node);

    private void AddItem(Component c, ItemKind kind, int node, int oldNode)
    {
        if (itemCount == items.Length)
        {
            GrowPair(ref items, ref oldItems, items.Length * 2);
        }
        int me = itemCount++;
        if (oldNode >= 0)
        {
            for (int k = oldNodes[oldNode].FirstItem; k < oldNodes[oldNode].ItemEnd; k++)
            {
                ref FlatItem was = ref oldItems[k];
                if (!was.Carried && ReferenceEquals(was.Component, c))
                {
                    was.Carried = true;
                    items[me] = was;
                    items[me].Carried = false;
                    items[me].Node = node;
                    return;
                }
            }
        }
        items[me] = new FlatItem { Component = c, Kind = kind, Node = node, StillSince = frame, Cell = -1 };
    }

    // After a rebuild: the cells hold the resting things again under their new places in the list,
    // and every other thing is awake.
    private void PlaceInCells()
    {
        int words = (itemCount + 63) >> 6;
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
        for (int i = 0; i < itemCount; i++)
        {
            ref FlatItem item = ref items[i];
            if (item.Cell >= 0)
            {
                AddToCell(item.Cell, i, item.Kind == ItemKind.Label ? item.LabelSize : -1f);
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

    private void PlaceNodes()
    {
        int i = 0;
        while (i < nodeCount)
        {
            ref FlatNode n = ref nodes[i];
            bool parentMoved = n.Parent >= 0 && nodes[n.Parent].MovedIn == frame;
            int below = n.Node.MovesBelow;
            if (!parentMoved && !n.Dirty && below == n.MovesBelow)
            {
                i = n.End;
                continue;
            }
            n.Dirty = false;
            n.MovesBelow = below;
            int moves = n.Node.Moves;
            if (moves != n.Moves || parentMoved)
            {
                if (moves != n.Moves)
                {
                    // Only a node's own move changes its local matrix: one carried by a moving parent
                    // (a box on a carrier's pile) keeps it, and its world costs one multiply.
                    locals[n.Slot] = LocalMatrix(n.Node);
                    n.Moves = moves;
                }
                n.MovedIn = frame;
                worlds[n.Slot] = n.Parent >= 0 ? locals[n.Slot] * worlds[nodes[n.Parent].Slot] : locals[n.Slot];
                for (int k = n.FirstItem; k < n.ItemEnd; k++)
                {
                    Wake(k);
                }
            }
            i++;
        }
    }

    private void Wake(int k)
    {
        ref FlatItem item = ref items[k];
        item.StillSince = frame;
        LeftChunk(k);
        if (item.Cell >= 0)
        {
            RemoveFromCell(k);
            item.Cell = -1;
            awake[k >> 6] |= 1UL << k;
        }
    }

    // This frame's things: the awake ones (a shape or label still long enough comes to rest in its
    // cell) and those of every cell that may be seen. A resting shape is drawn only if its sphere
    // is in view, so a cell whose sphere is not holds none; a label is drawn only while it is at
    // least LabelGoneAt pixels high, so a cell farther than its biggest label could be seen from
    // holds none that shows, nor one that could hide one that shows (labels hide farther ones).
    private void ChooseVisits()
    {
        int words = (itemCount + 63) >> 6;
        Array.Copy(awake, visit, words);
        for (int w = 0; w < words; w++)
        {
            ulong bits = awake[w];
            while (bits != 0)
            {
                int k = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                ref FlatItem item = ref items[k];
                if (item.Kind is ItemKind.Shape or ItemKind.Label && frame - item.StillSince >= RestFrames)
                {
                    Rest(k);
                }
            }
        }
        float labelReach = view.FocalPixels / LabelGoneAt;
        // While no shape's look changed, nor a material of a shape in a chunk, a shape its chunk draws
        // stays there until its node moves (it wakes) or the camera comes near enough to fade it: a
        // cell farther than that passes its chunked shapes over.
        int looks = shapeLooks!.Version;
        long materials = MaterialChanges();
        bool looksSame = looks == looksSeen && materials == materialsSeen;
        looksSeen = looks;
        materialsSeen = materials;
        for (int c = 0; c < cellCount; c++)
        {
            Cell cell = cells[c];
            if (cell.Count == 0)
            {
                continue;
            }
            float depth = view.Depth(cell.Center);
            bool seen = (cell.HasShapes && view.SphereVisible(cell.Center, cell.Radius, CullDistance))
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

    // Past this gap from the camera nothing fades (NearFade is 1 from 1.8), with room for rounding.
    private const float ChunkedFarGap = 2f;

    private void LeftChunk(int k)
    {
        items[k].InChunk = false;
        inChunk[k >> 6] &= ~(1UL << k);
    }

    private void Rest(int k)
    {
        ref FlatItem item = ref items[k];
        Matrix4x4 world = worlds[nodes[item.Node].Slot];
        if (item.Kind == ItemKind.Shape)
        {
            var m = Unsafe.As<MeshShape>(item.Component);
            Matrix4x4 placed = Matrix4x4.CreateTranslation(m.Offset) * world;
            item.Center = placed.Translation;
            item.Radius = BoundingRadius(m.Size, in placed);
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
            cells.Add(new Cell());
        }
        else
        {
            cells[cellCount].Clear();
        }
        return cellCount++;
    }

    // A cell's things are a list linked through the things themselves, so a cell never grows storage.
    private void AddToCell(int cellIndex, int k, float labelSize)
    {
        Cell cell = cells[cellIndex];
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
        ref FlatItem item = ref items[k];
        Cell cell = cells[item.Cell];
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

    private void EmitItems()
    {
        int words = (itemCount + 63) >> 6;
        int count = 0;
        for (int w = 0; w < words; w++)
        {
            ulong bits = visit[w];
            while (bits != 0)
            {
                int k = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                EmitItem(k);
                count++;
            }
        }
        Visited = count;
    }

    private void EmitItem(int k)
    {
        ref FlatItem item = ref items[k];
        ref readonly Matrix4x4 world = ref worlds[nodes[item.Node].Slot];
        switch (item.Kind)
        {
            case ItemKind.Shape:
                {
                    var m = Unsafe.As<MeshShape>(item.Component);
                    if (item.Cell >= 0 && (m.Size != item.RestSize || m.Offset != item.RestOffset))
                    {
                        // Resized in place: its cell no longer bounds it. (A shape resized while its
                        // cell is out of view is seen when the cell next is: the game sizes shapes
                        // only as it builds them.)
                        Wake(k);
                    }
                    if (StillSettled(m, ref item, nodes[item.Node].MovedIn == frame))
                    {
                        if (item.Cell >= 0)
                        {
                            if (!item.InChunk)
                            {
                                WatchMaterial(m.Material);
                            }
                            item.InChunk = true;
                            inChunk[k >> 6] |= 1UL << k;
                        }
                    }
                    else
                    {
                        LeftChunk(k);
                        EmitShape(m, in world, ref item);
                        // The look is read only while the shape is in a chunk, and it joins one only here.
                        if (item.Settled is { Chunk: not null } settled)
                        {
                            settled.Shape = new ShapeLook(m);
                        }
                    }
                    break;
                }
            case ItemKind.Character:
                {
                    var cm = Unsafe.As<CharacterModel>(item.Component);
                    if (CharacterInView(cm, in world))
                    {
                        int first = list.Count;
                        rig.Emit(list, cm, world, castShadow: cm.CastsShadow);
                        if (cm.ShowsThrough)
                        {
                            for (int i = first; i < list.Count; i++)
                            {
                                list[i].ShowsThrough = true;
                            }
                        }
                        if (cm.Opacity < 1f)
                        {
                            float opacity = MathX.Clamp01(cm.Opacity);
                            for (int i = first; i < list.Count; i++)
                            {
                                list[i].Color = list[i].Color.WithAlpha(list[i].Color.A * opacity);
                            }
                        }
                    }
                    break;
                }
            case ItemKind.Particles:
                EmitParticles(Unsafe.As<ParticleBurst>(item.Component), in world);
                break;
            case ItemKind.Label:
                {
                    var w = Unsafe.As<WorldLabel>(item.Component);
                    if (item.Cell >= 0 && w.Size != item.LabelSize)
                    {
                        Wake(k);
                    }
                    AddWorldItem(w, world.Translation, 1f);
                    break;
                }
            case ItemKind.Canvas:
                {
                    var canvas = Unsafe.As<Canvas>(item.Component);
                    if (canvas.WorldSpace)
                    {
                        Vector3 s = canvas.GameObject.Node.LossyScale;
                        AddWorldItem(canvas, world.Translation, MathF.Abs(s.X + s.Y) * 0.5f);
                    }
                    else
                    {
                        AddScreenCanvas(canvas);
                    }
                    break;
                }
        }
    }

    /// <summary>How far any part of a character (arms raised in a win jump, lying after a fall) reaches from a point at its waist, in heights.</summary>
    public const float CharacterReach = 1.5f;

    // A character wholly behind the camera or beyond a side of the picture makes no commands.
    // Fogged ones are still drawn, as they always were.
    private bool CharacterInView(CharacterModel cm, in Matrix4x4 world)
    {
        float height = cm.Height > 0f ? cm.Height : 1.7f;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        Vector3 waist = Vector3.Transform(new Vector3(0f, height * 0.5f, 0f), world);
        return view.SphereVisible(waist, height * CharacterReach * scale);
    }

    // Every shape fits in its transformed half-size box.
    private static float BoundingRadius(Vector3 size, in Matrix4x4 placed)
    {
        Vector3 h = size * 0.5f;
        return MathF.Abs(h.X) * new Vector3(placed.M11, placed.M12, placed.M13).Length()
            + MathF.Abs(h.Y) * new Vector3(placed.M21, placed.M22, placed.M23).Length()
            + MathF.Abs(h.Z) * new Vector3(placed.M31, placed.M32, placed.M33).Length();
    }

    private enum ItemKind : byte
    {
        Shape,
        Character,
        Particles,
        Label,
        Canvas,
    }

    private struct FlatNode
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

    private struct FlatItem
    {
        public Component Component;
        public int Node;
        public ItemKind Kind;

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

    // Resting things of one square of the ground, and a sphere round them all.
    private sealed class Cell
    {
        private Vector3 lo = new(float.MaxValue);
        private Vector3 hi = new(float.MinValue);

        // The first thing of its list (-1 for none).
        public int First { get; set; } = -1;

        public int Count { get; private set; }

        public bool HasShapes { get; private set; }

        // The biggest label resting here (-1 for none).
        public float LabelSize { get; private set; } = -1f;

        // The sphere round lo and hi, worked out when next read: a rebuild links in every resting thing at once.
        private Vector3 sphereCenter;
        private float sphereRadius;
        private bool boundsMoved;

        public Vector3 Center
        {
            get
            {
                FitSphere();
                return sphereCenter;
            }
        }

        public float Radius
        {
            get
            {
                FitSphere();
                return sphereRadius;
            }
        }

        private void FitSphere()
        {
            if (boundsMoved)
            {
                sphereCenter = (lo + hi) * 0.5f;
                sphereRadius = (hi - lo).Length() * 0.5f;
                boundsMoved = false;
            }
        }

        public void Clear()
        {
            Count = 0;
            First = -1;
            HasShapes = false;
            LabelSize = -1f;
            lo = new Vector3(float.MaxValue);
            hi = new Vector3(float.MinValue);
        }

        // Counts a thing linked in (a label when labelSize >= 0); the bounds only grow until the next rebuild.
        public void Add(Vector3 center, float radius, float labelSize)
        {
            if (labelSize >= 0f)
            {
                LabelSize = MathF.Max(LabelSize, labelSize);
            }
            else
            {
                HasShapes = true;
            }
            lo = Vector3.Min(lo, center - new Vector3(radius));
            hi = Vector3.Max(hi, center + new Vector3(radius));
            boundsMoved = true;
            Count++;
        }

        // A thing was unlinked; the bounds stay until the next rebuild.
        public void Removed() => Count--;
    }

    // What a shape's draw command is made of besides its node's place (kept with its chunk entry).
    internal readonly record struct ShapeLook(ShapeKind Kind, Vector3 Size, Vector3 Offset, Rgba Color, Material? Material, Rgba MaterialColor, Texture? Texture, bool Unlit)
    {
        public ShapeLook(MeshShape m)
            : this(m.Kind, m.Size, m.Offset, m.Color, m.Material, m.Material?.Color ?? default, m.Material?.MainTexture, m.Unlit)
        {
        }
    }

    // A shape in a chunk whose node has not moved and whose look is as it was stays in its
    // chunk without its command being made again, unless the camera came near enough to fade it.
    private bool StillSettled(MeshShape m, ref FlatItem item, bool moved)
    {
        StaticScenery.Entry? e = item.Settled;
        if (moved || Scenery is null || e is null || !e.Holds(m) || e.Chunk is null || e.Shape != new ShapeLook(m))
        {
            return false;
        }
        return !(e.Radius < NearFadeMaxRadius && NearFade(Vector3.Distance(e.Look.World.Translation, view.Position) - e.Radius) < 1f);
    }

    /// <summary>The largest a world label is drawn, in pixels of the 540 × 960 picture (a bigger picture scales it).</summary>
    public const float MaxWorldLabelPixels = 64f;

    private void EmitShape(MeshShape m, in Matrix4x4 world, ref FlatItem item)
    {
        ref StaticScenery.Entry? settled = ref item.Settled;
        Rgba color = m.Color;
        Texture? texture = null;
        if (m.Material is not null)
        {
            Rgba mc = m.Material.Color;
            color = new Rgba(color.R * mc.R, color.G * mc.G, color.B * mc.B, color.A * mc.A);
            texture = m.Material.MainTexture;
        }
        if (color.A <= 0.003f)
        {
            // Gone from sight: it leaves its chunk too.
            if (settled is not null)
            {
                Scenery?.Forget(m, settled);
                settled = null;
            }
            return;
        }
        // Most of a track lies behind the camera or off the picture's sides: those shapes cost
        // vertices and are never seen. A resting shape keeps the sphere it came to rest with
        // (the same numbers as worked out here), so one out of view costs no matrix.
        if (Scenery is null && item.Cell >= 0 && !view.SphereVisible(item.Center, item.Radius, CullDistance))
        {
            return;
        }
        // Most shapes sit at their node (a pile's box, its ribbons): their matrix is the node's.
        Vector3 offset = m.Offset;
        Matrix4x4 placed = offset == Vector3.Zero ? world : Matrix4x4.CreateTranslation(offset) * world;
        float radius = BoundingRadius(m.Size, in placed);
        bool small = radius < NearFadeMaxRadius;
        // Something small flying at the camera would cross the near plane as a huge flat shape: it
        // fades out before it gets there.
        float near = small ? NearFade(Vector3.Distance(placed.Translation, view.Position) - radius) : 1f;
        DrawKind kind = ToDrawKind(m.Kind);
        Vector3 size = m.Size;
        bool unlit = m.Unlit;
        // A plane is the ground the rest stands on: one quad, drawn after the solid things (see the
        // renderer), so it stays out of the chunks.
        if (Scenery is not null && kind != DrawKind.Plane && Scenery.Observe(m, ref settled, kind, in placed, size, color, texture, unlit, radius, near < 1f || color.A < 0.995f))
        {
            return;
        }
        if (near <= 0f || !view.SphereVisible(placed.Translation, radius, CullDistance))
        {
            return;
        }
        ref DrawCommand c = ref list.Add(kind);
        c.World = placed;
        c.Size = size;
        c.Color = small ? color.WithAlpha(color.A * near) : color;
        c.Texture = texture;
        c.Unlit = unlit;
    }

    /// <summary>Shapes up to this radius fade as they come near the camera; bigger ones are scenery.</summary>
    public const float NearFadeMaxRadius = 2.5f;

    /// <summary>Opacity of a small thing whose nearest surface is <paramref name="gap"/> from the camera: 0 within 0.3, 1 from 1.8.</summary>
    public static float NearFade(float gap) => MathX.Clamp01((gap - 0.3f) / 1.5f);

    private static DrawKind ToDrawKind(ShapeKind k) => k switch
    {
        ShapeKind.Sphere => DrawKind.Sphere,
        ShapeKind.Capsule => DrawKind.Capsule,
        ShapeKind.Cylinder => DrawKind.Cylinder,
        ShapeKind.Cone => DrawKind.Cone,
        ShapeKind.Plane => DrawKind.Plane,
        _ => DrawKind.Box,
    };

    private void EmitParticles(ParticleBurst p, in Matrix4x4 world)
    {
        float life = p.Lifetime > 0.01f ? p.Lifetime : 0.01f;
        float age = (float)(Time - p.StartTime);
        if (age < 0f || (!p.Loop && age > life) || p.Count <= 0)
        {
            return;
        }
        Vector3 origin = world.Translation;
        DrawKind kind = p.Kind == ShapeKind.Sphere ? DrawKind.Sphere : DrawKind.Box;
        int count = Math.Min(p.Count, 512);
        for (int i = 0; i < count; i++)
        {
            uint h = Hash((uint)p.Seed, (uint)i);
            float r0 = Unit(h);
            float r1 = Unit(h = Hash(h, 1));
            float r2 = Unit(h = Hash(h, 2));
            float r3 = Unit(h = Hash(h, 3));
            float t = age;
            if (p.Loop)
            {
                // A looping burst emits continuously: each particle runs its own staggered life.
                t = (age + r3 * life) % life;
            }
            float f = t / life;
            float heading = r0 * MathF.Tau;
            float elevation = (20f + r1 * 65f) * MathX.Deg2Rad;
            float speed = p.Speed * (0.45f + 0.55f * r2);
            var v = new Vector3(MathF.Cos(elevation) * MathF.Cos(heading), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(heading)) * speed;
            Vector3 pos = origin + v * t + new Vector3(0f, -0.5f * p.Gravity * t * t, 0f);
            float fade = f > 0.7f ? 1f - (f - 0.7f) / 0.3f : 1f;
            Rgba a = p.Color;
            Rgba b = p.Color2;
            float mix = r1;
            var color = new Rgba(a.R + (b.R - a.R) * mix, a.G + (b.G - a.G) * mix, a.B + (b.B - a.B) * mix, (a.A + (b.A - a.A) * mix) * fade);
            if (p.Banknotes)
            {
                // Paper has drag: the note drifts down at its own pace and sways as it falls.
                pos = origin + v * (0.6f * t) + new Vector3(MathF.Sin(t * (2.5f + 2f * r2) + r0 * 6f) * 0.35f, -0.5f * p.Gravity * 0.45f * t * t, 0f);
            }
            color = color.WithAlpha(color.A * NearFade(Vector3.Distance(pos, view.Position) - p.Size));
            if (color.A <= 0.01f)
            {
                continue;
            }
            if (p.Banknotes)
            {
                EmitBanknote(pos, t, r0, r2, p.Size, color);
                continue;
            }
            float size = p.Size * (1f - 0.6f * f) * (0.7f + 0.6f * r3);
            ref DrawCommand c = ref list.Add(kind);
            c.World = Matrix4x4.CreateFromYawPitchRoll(t * (3f + 6f * r0), t * (2f + 5f * r2), 0f) * Matrix4x4.CreateTranslation(pos);
            c.Size = new Vector3(size);
            c.Color = color;
            c.Unlit = true;
        }
    }

    // A note twice as long as wide, a paler panel in its middle, tumbling like a leaf.
    private void EmitBanknote(Vector3 pos, float t, float r0, float r2, float size, Rgba color)
    {
        float rock = MathF.Sin(t * (4f + 3f * r2) + r0 * 9f) * 0.9f;
        Matrix4x4 world = Matrix4x4.CreateFromYawPitchRoll(r0 * MathF.Tau + t * 1.5f, 0.5f + rock, rock * 0.6f) * Matrix4x4.CreateTranslation(pos);
        ref DrawCommand note = ref list.Add(DrawKind.Box);
        note.World = world;
        note.Size = new Vector3(size * 2f, size * 0.06f, size);
        note.Color = color;
        note.Unlit = true;
        ref DrawCommand seal = ref list.Add(DrawKind.Box);
        seal.World = Matrix4x4.CreateTranslation(0f, size * 0.035f, 0f) * world;
        seal.Size = new Vector3(size * 1.1f, size * 0.02f, size * 0.62f);
        seal.Color = new Rgba(0.86f, 0.95f, 0.82f, color.A);
        seal.Unlit = true;
    }

    private void AddWorldItem(Component c, Vector3 position, float scale)
    {
        if (!view.TryProject(position, out Vector2 screen, out float depth))
        {
            return;
        }
        if (worldCount == worldItems.Length)
        {
            Array.Resize(ref worldItems, worldItems.Length * 2);
            Array.Resize(ref labelHidden, worldItems.Length);
            Array.Resize(ref labelRects, worldItems.Length);
        }
        worldItems[worldCount++] = new WorldItem(c, screen, depth, view.PixelsPerUnitAt(depth) * scale);
    }

    private void AddScreenCanvas(Canvas canvas)
    {
        if (screenCount == screenCanvases.Length)
        {
            Array.Resize(ref screenCanvases, screenCanvases.Length * 2);
        }
        screenCanvases[screenCount++] = canvas;
    }

    // Far to near, so nearer labels cover farther ones; insertion sort keeps equal depths in order.
    private void SortWorldItems()
    {
        for (int i = 1; i < worldCount; i++)
        {
            WorldItem x = worldItems[i];
            int j = i - 1;
            while (j >= 0 && worldItems[j].Depth < x.Depth)
            {
                worldItems[j + 1] = worldItems[j];
                j--;
            }
            worldItems[j + 1] = x;
        }
    }

    /// <summary>World labels fade out as they shrink between these pixel heights: far tags would only clutter the picture.</summary>
    public const float LabelFadeFrom = 14f;
    public const float LabelGoneAt = 8f;

    /// <summary>
    /// Nearest first, a label whose box would overlap a nearer label's is left out, so a row of
    /// shops shows its nearest tags whole instead of a column of half-covered ones.
    /// </summary>
    private void Declutter()
    {
        int kept = 0;
        keptLabels = 0;
        for (int i = worldCount - 1; i >= 0; i--)
        {
            labelHidden[i] = false;
            ref readonly WorldItem item = ref worldItems[i];
            if (item.Component is not WorldLabel label || label.Chars.Length == 0)
            {
                continue;
            }
            RectF box = LabelBox(label, in item);
            for (int k = 0; k < kept; k++)
            {
                if (Overlaps(in box, in labelRects[k]))
                {
                    labelHidden[i] = true;
                    break;
                }
            }
            if (!labelHidden[i])
            {
                labelRects[kept++] = box;
            }
        }
        keptLabels = kept;
    }

    /// <summary>The boxes of the world labels drawn this frame, nearest first.</summary>
    public ReadOnlySpan<RectF> Labels => labelRects.AsSpan(0, keptLabels);

    /// <summary>Where the world canvases in the picture (the runners' head banners) are drawn this frame, nearest first.</summary>
    public ReadOnlySpan<RectF> Banners => bannerRects.AsSpan(0, bannerCount);

    /// <summary>The room kept between a banner and what it keeps clear of, in pixels of a 960-high picture.</summary>
    public const float BannerGap = 3f;

    /// <summary>How fast a banner settles back towards its place once nothing is in the way, in picture heights a second.</summary>
    public const float BannerSettle = 0.6f;

    /// <summary>The most a banner rises to keep clear, in picture heights.</summary>
    public const float BannerMostLift = 0.3f;

    private int keptLabels;
    private RectF[] bannerRects = new RectF[4];
    private int bannerCount;
    private Canvas?[] liftOwners = new Canvas?[4];
    private float[] lifts = new float[4];
    private int[] liftSeen = new int[4];
    private double lastLayTime;

    /// <summary>
    /// The head banners, nearest first, move on screen just clear of the labels drawn (a shop's price
    /// tag) and of the nearer banners, up or a little down, whichever is the shorter way, so no banner
    /// covers a tag or another banner in any lane; once nothing is in the way a banner glides back to
    /// its place over its runner, as long as it stays clear on the way.
    /// </summary>
    private void LayBanners()
    {
        bannerCount = 0;
        float dt = (float)Math.Clamp(Time - lastLayTime, 0.0, 0.1);
        lastLayTime = Time;
        float gap = BannerGap * view.Height / RaylibRenderer.TargetHeight;
        float most = BannerMostLift * view.Height;
        for (int i = worldCount - 1; i >= 0; i--)
        {
            ref WorldItem item = ref worldItems[i];
            if (item.Component is not Canvas canvas)
            {
                continue;
            }
            RectF rest = CanvasBox(canvas, in item);
            ref float lift = ref LiftOf(canvas);
            if (!OnScreen(in rest))
            {
                lift = 0f;
                continue;
            }
            // The nearer of the clear places above and just below; a banner sinks at most a little,
            // over its runner's head.
            float up = ClearShift(rest, 0f, gap, most, upwards: true);
            float down = ClearShift(rest, 0f, gap, rest.H * BannerMostDrop, upwards: false);
            float want = float.IsNaN(up) ? (float.IsNaN(down) ? most : down) : float.IsNaN(down) || up <= -down ? up : down;
            if (!IsClear(rest, lift, gap))
            {
                lift = want;
            }
            else if (lift != want)
            {
                float step = BannerSettle * view.Height * dt;
                float next = lift > want ? MathF.Max(want, lift - step) : MathF.Min(want, lift + step);
                if (IsClear(rest, next, gap))
                {
                    lift = next;
                }
            }
            item = item with { Screen = item.Screen - new Vector2(0f, lift) };
            if (bannerCount == bannerRects.Length)
            {
                Array.Resize(ref bannerRects, bannerCount * 2);
            }
            bannerRects[bannerCount++] = Raised(rest, lift);
        }
    }

    /// <summary>How far below its place a banner may sink to keep clear, in its own heights.</summary>
    public const float BannerMostDrop = 0.6f;

    private bool IsClear(RectF rest, float lift, float gap) => Blocking(Raised(rest, lift), gap, upwards: true) < 0f;

    // The least shift (up positive, down negative) from `from` at which the banner overlaps no
    // readable label and no nearer banner, going one way; NaN when that takes more than `most`.
    private float ClearShift(RectF rest, float from, float gap, float most, bool upwards)
    {
        float lift = from;
        for (int guard = 0; guard <= keptLabels + bannerCount; guard++)
        {
            float by = Blocking(Raised(rest, lift), gap, upwards);
            if (by < 0f)
            {
                return lift;
            }
            lift += upwards ? by : -by;
            if (MathF.Abs(lift) > most)
            {
                return float.NaN;
            }
        }
        return float.NaN;
    }

    // How far the box must move (up, or down) to clear what it overlaps, with a gap; negative when it overlaps nothing.
    private float Blocking(RectF at, float gap, bool upwards)
    {
        float by = -1f;
        foreach (RectF label in Labels)
        {
            if (label.H >= LabelFadeFrom && Overlaps(in at, in label) && OnScreen(in label))
            {
                by = MathF.Max(by, upwards ? at.Bottom - label.Y + gap : label.Bottom - at.Y + gap);
            }
        }
        foreach (RectF banner in Banners)
        {
            if (Overlaps(in at, in banner))
            {
                by = MathF.Max(by, upwards ? at.Bottom - banner.Y + gap : banner.Bottom - at.Y + gap);
            }
        }
        return by;
    }

    private static RectF Raised(RectF r, float lift) => r with { Y = r.Y - lift };

    private bool OnScreen(in RectF r) => r.Right > 0f && r.X < view.Width && r.Bottom > 0f && r.Y < view.Height;

    /// <summary>The box a world canvas takes on screen, as <see cref="EmitWorldItem"/> places it.</summary>
    public static RectF CanvasBox(Canvas canvas, in WorldItem item)
    {
        float ppu = canvas.PixelsPerUnit > 0f ? canvas.PixelsPerUnit : 100f;
        Vector2 size = canvas.WorldSize * (item.PixelsPerUnit / ppu);
        return new RectF(item.Screen.X - size.X * 0.5f, item.Screen.Y - size.Y * 0.5f, size.X, size.Y);
    }

    // A banner's lift, kept from frame to frame; a slot not used in the last frame goes to a new banner.
    private ref float LiftOf(Canvas canvas)
    {
        int free = -1;
        for (int k = 0; k < liftOwners.Length; k++)
        {
            if (ReferenceEquals(liftOwners[k], canvas))
            {
                liftSeen[k] = frame;
                return ref lifts[k];
            }
            if (free < 0 && (liftOwners[k] is null || liftSeen[k] < frame - 1))
            {
                free = k;
            }
        }
        if (free < 0)
        {
            free = liftOwners.Length;
            Array.Resize(ref liftOwners, free * 2);
            Array.Resize(ref lifts, free * 2);
            Array.Resize(ref liftSeen, free * 2);
        }
        liftOwners[free] = canvas;
        lifts[free] = 0f;
        liftSeen[free] = frame;
        return ref lifts[free];
    }

    /// <summary>The box a label's text and plate take on screen, from the font's average advance.</summary>
    public static RectF LabelBox(WorldLabel label, in WorldItem item)
    {
        float px = MathF.Min(label.Size * item.PixelsPerUnit, MaxWorldLabelPixels);
        float w = px * (0.62f * label.Chars.Length + 0.5f);
        float h = px * 1.15f;
        return new RectF(item.Screen.X - w * 0.5f, item.Screen.Y - h * 0.5f, w, h);
    }

    private static bool Overlaps(in RectF a, in RectF b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>1 from <see cref="LabelFadeFrom"/> pixels up, 0 at <see cref="LabelGoneAt"/> and below.</summary>
    public static float LabelFade(float pixels) => MathX.Clamp01((pixels - LabelGoneAt) / (LabelFadeFrom - LabelGoneAt));

    private void SortScreenCanvases()
    {
        for (int i = 1; i < screenCount; i++)
        {
            Canvas x = screenCanvases[i];
            int j = i - 1;
            while (j >= 0 && screenCanvases[j].SortOrder > x.SortOrder)
            {
                screenCanvases[j + 1] = screenCanvases[j];
                j--;
            }
            screenCanvases[j + 1] = x;
        }
    }

    private void EmitWorldItem(in WorldItem item)
    {
        if (item.Component is WorldLabel label)
        {
            if (label.Chars.Length == 0)
            {
                return;
            }
            float px = label.Size * item.PixelsPerUnit;
            if (px < 2f)
            {
                return;
            }
            float fade = LabelFade(px);
            if (fade <= 0.01f)
            {
                return;
            }
            // A label the camera is about to pass would fill the screen; keep it to a headline's size.
            px = MathF.Min(px, MaxWorldLabelPixels * view.Height / RaylibRenderer.TargetHeight);
            ref DrawCommand c = ref list.Add(DrawKind.Text);
            c.Rect = new RectF(item.Screen.X, item.Screen.Y - px * 0.5f, 0f, px);
            c.Text = label.Chars;
            c.FontSize = px;
            c.Align = TextAlign.Center;
            c.Color = label.Color.WithAlpha(label.Color.A * fade);
            c.Outline = label.Background.A <= 0f;
            c.Color2 = c.Outline ? new Rgba(0.08f, 0.06f, 0.12f, 0.85f * label.Color.A * fade) : label.Background.WithAlpha(label.Background.A * fade);
            return;
        }
        var canvas = (Canvas)item.Component;
        float ppu = canvas.PixelsPerUnit > 0f ? canvas.PixelsPerUnit : 100f;
        float s = item.PixelsPerUnit / ppu;
        if (s <= 0.0005f)
        {
            return;
        }
        Vector2 size = canvas.WorldSize;
        var map = new UiMap(item.Screen.X - size.X * 0.5f * s, item.Screen.Y + size.Y * 0.5f * s, s, s);
        // A world canvas's own rectangle is its WorldSize, already placed by the map.
        EmitRectTree(canvas.GameObject, in map, skipOwnRect: true);
    }

    private void EmitRectTree(SceneObject o, in UiMap map, bool skipOwnRect)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        RectNode? rect = o.GetComponent<RectNode>();
        if (rect is not null && !skipOwnRect)
        {
            EmitRectContent(o, rect, in map);
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            EmitRectTree(kids[i].Object, in map, skipOwnRect: false);
        }
    }

    private void EmitRectContent(SceneObject o, RectNode rectNode, in UiMap map)
    {
        UiRect scaled = rectNode.GetScaledRect();
        if (scaled.W == 0f && scaled.H == 0f)
        {
            return;
        }
        RectF r = ToScreen(scaled, in map);
        UiRect plain = rectNode.GetRect();
        float zoom = plain.H != 0f ? scaled.H / plain.H : plain.W != 0f ? scaled.W / plain.W : 1f;
        zoom = MathF.Abs(zoom);

        Button? button = o.GetComponent<Button>();
        bool dimmed = button is not null && !button.Interactable;

        IReadOnlyList<Component> comps = o.Components;
        Label? label = null;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case Image img:
                    EmitImage(img, r, dimmed);
                    break;
                case Toggle t:
                    {
                        ref DrawCommand d = ref list.Add(DrawKind.Toggle);
                        d.Rect = r;
                        d.Value = t.IsOn ? 1f : 0f;
                        d.Color = t.IsOn ? new Rgba(0.3f, 0.82f, 0.42f) : new Rgba(0.62f, 0.64f, 0.7f);
                        break;
                    }
                case Slider s:
                    {
                        ref DrawCommand d = ref list.Add(DrawKind.Bar);
                        d.Rect = r;
                        d.Value = MathX.Clamp01(s.Normalized);
                        // One the player sets has a knob to take hold of.
                        d.Variant = s.Interactable ? 1 : 0;
                        d.Color = new Rgba(1f, 0.76f, 0.18f);
                        d.Color2 = new Rgba(0.1f, 0.12f, 0.2f, 0.55f);
                        break;
                    }
                case TextInput ti:
                    EmitTextInput(ti, r);
                    break;
                case Label l:
                    label = l;
                    break;
            }
        }
        if (label is not null && label.Chars.Length > 0 && label.Color.A > 0.003f)
        {
            ref DrawCommand d = ref list.Add(DrawKind.Text);
            d.Rect = r;
            d.Text = label.Chars;
            d.FontSize = label.FontSize * map.ScaleY * zoom;
            d.Align = label.Align;
            d.Color = dimmed ? label.Color.WithAlpha(label.Color.A * 0.6f) : label.Color;
            d.Outline = label.Outline;
            if (label.Outline)
            {
                d.Color2 = new Rgba(0.08f, 0.06f, 0.12f, 0.85f * label.Color.A);
            }
        }
        if (focusRing is not null && focusRing.GameObject == o)
        {
            ref DrawCommand d = ref list.Add(DrawKind.FocusRing);
            d.Rect = r;
            // Follow the control's own corners: a switch or a slider is a pill.
            d.Value = focusRing is Toggle or Slider ? 1f : MathX.Clamp01(o.GetComponent<Image>()?.CornerRadius ?? 0.45f);
            d.Color = new Rgba(1f, 0.78f, 0.16f);
            d.Color2 = new Rgba(0.1f, 0.08f, 0.16f, 0.95f);
        }
    }

    private void EmitImage(Image img, RectF r, bool dimmed)
    {
        Rgba color = img.Color;
        if (img.Sprite is not null)
        {
            Rgba t = img.Sprite.Tint;
            color = new Rgba(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
        if (dimmed)
        {
            color = color.Scaled(0.7f).WithAlpha(color.A * 0.8f);
        }
        if (color.A <= 0.003f || img.Fill <= 0f)
        {
            return;
        }
        if (img.Sprite is null)
        {
            ref DrawCommand p = ref list.Add(DrawKind.Panel);
            p.Rect = r;
            p.Color = color;
            p.Value = MathX.Clamp01(img.CornerRadius);
            p.Fill = MathX.Clamp01(img.Fill);
            return;
        }
        ref DrawCommand s = ref list.Add(DrawKind.Sprite);
        s.Rect = r;
        s.Color = color;
        s.Sprite = img.Sprite.Kind;
        s.Variant = img.Sprite.Index;
        s.Value = MathX.Clamp01(img.CornerRadius);
        s.Fill = MathX.Clamp01(img.Fill);
    }

    private void EmitTextInput(TextInput ti, RectF r)
    {
        ref DrawCommand f = ref list.Add(DrawKind.Field);
        f.Rect = r;
        f.Value = ti.Focused ? 1f : 0f;
        f.Color = Rgba.White;
        f.Color2 = ti.Focused ? new Rgba(1f, 0.6f, 0.1f) : new Rgba(0.55f, 0.58f, 0.66f);

        bool empty = ti.Text.Length == 0;
        float px = r.H * 0.5f;
        var inner = new RectF(r.X + r.H * 0.3f, r.Y, MathF.Max(0f, r.W - r.H * 0.6f), r.H);
        if (!empty || ti.Placeholder.Length > 0)
        {
            ref DrawCommand t = ref list.Add(DrawKind.Text);
            t.Rect = inner;
            t.Text = (empty ? ti.Placeholder : ti.Text).AsMemory();
            t.FontSize = px;
            t.Align = TextAlign.Left;
            t.Color = empty ? new Rgba(0.6f, 0.62f, 0.68f) : new Rgba(0.12f, 0.12f, 0.18f);
        }
        // The caret blinks twice a second while the field has the focus.
        if (ti.Focused && (Time * 2.0) % 2.0 < 1.0)
        {
            ref DrawCommand c = ref list.Add(DrawKind.Caret);
            c.Rect = inner;
            c.Text = ti.Text.AsMemory();
            c.FontSize = px;
            c.Color = new Rgba(0.12f, 0.12f, 0.18f);
        }
    }

    private static uint Hash(uint a, uint b)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    private static float Unit(uint h) => (h & 0xFFFFFF) / 16777216f;

    public readonly record struct WorldItem(Component Component, Vector2 Screen, float Depth, float PixelsPerUnit);
}

/// <summary>How canvas reference pixels (y up) land in the viewport (y down): the viewport point of reference (0, 0) and the scale.</summary>
public readonly record struct UiMap(float OriginX, float OriginY, float ScaleX, float ScaleY);
