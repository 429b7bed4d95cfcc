using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The scene's tree as a flat list: the active nodes in visiting order (a node's subtree runs from
/// it to its End), each with its parent's place in the list and its world matrix, and the things
/// that draw in the order the tree walk met them. Rebuilt when the engine's structure version
/// moves, keeping what it knew of the nodes and things still there (a node's RendererSlot is its
/// place in the last list); a node's matrix is worked out again only when it or a node above it
/// moved, and a subtree in which nothing moved is passed over whole.
/// </summary>
internal sealed class SceneFlattener
{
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
    private int oldItemCount;
    private Engine? builtFor;
    private int builtVersion;
    private int builtLoads;
    private int frame;

    /// <summary>The things that draw; the first <see cref="ItemCount"/> are this list's. A rebuild may replace the array.</summary>
    public FlatItem[] Items => items;

    public int ItemCount => itemCount;

    public FlatNode[] Nodes => nodes;

    public int NodeCount => nodeCount;

    /// <summary>Times the list was built again (the scene's structure changed).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Room for the things of the scene last loaded, besides what a race makes: what the other lists reserve.</summary>
    public int ThingRoom { get; private set; }

    /// <summary>The list is of this engine's scene as its structure is now.</summary>
    public bool IsCurrent(Engine engine) =>
        engine.StructureVersion == builtVersion && engine.SceneLoads == builtLoads && ReferenceEquals(engine, builtFor);

    /// <summary>The list was built for this engine's scene, if not for its structure as it is now.</summary>
    public bool Holds(Engine engine) => ReferenceEquals(engine, builtFor) && engine.SceneLoads == builtLoads;

    /// <summary>The world matrix of the node at <paramref name="node"/> in the list, as last placed.</summary>
    public ref readonly Matrix4x4 World(int node) => ref worlds[nodes[node].Slot];

    public static Matrix4x4 LocalMatrix(SceneNode n) =>
        Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);

    /// <summary>
    /// Builds the list again for the scene as it is in <paramref name="frame"/>. For a new scene
    /// nothing of the last is carried over, and room is made for all it could draw.
    /// </summary>
    public void Flatten(Engine engine, int frame)
    {
        this.frame = frame;
        (oldNodes, nodes) = (nodes, oldNodes);
        (oldItems, items) = (items, oldItems);
        int oldNodeCount = nodeCount;
        oldItemCount = itemCount;
        bool sameScene = Holds(engine);
        if (!sameScene)
        {
            slotCount = 0;
            freeCount = 0;
            // Nothing of the last scene is carried over: both lists let go of it whole (the one written
            // now would keep whatever lies past the new scene's count).
            Array.Clear(nodes);
            Array.Clear(oldNodes);
            Array.Clear(items);
            Array.Clear(oldItems);
            oldItemCount = 0;
            ReserveFor(engine);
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
        builtFor = engine;
        builtVersion = engine.StructureVersion;
        builtLoads = engine.SceneLoads;
        Rebuilds++;
    }

    /// <summary>Shapes of the last list no longer in this one (destroyed, switched off) leave their chunks.</summary>
    public void ForgetDropped(StaticScenery scenery)
    {
        for (int i = 0; i < oldItemCount; i++)
        {
            if (!oldItems[i].Carried && oldItems[i].Settled is { } gone && oldItems[i].Component is MeshShape shape)
            {
                scenery.Forget(shape, gone);
            }
        }
    }

    /// <summary>
    /// Works out the matrices of the nodes that moved, or whose parent did, in <paramref name="frame"/>,
    /// passing over each subtree in which nothing moved; the things of a node that moved wake.
    /// </summary>
    public void PlaceNodes(int frame, RestingCells cells)
    {
        FlatNode[] nodes = this.nodes;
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
                    cells.Wake(k, frame);
                }
            }
            i++;
        }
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
                    AddItem(c, FlatKind.Shape, me, old);
                    break;
                case CharacterModel:
                    AddItem(c, FlatKind.Character, me, old);
                    break;
                case ParticleBurst:
                    AddItem(c, FlatKind.Particles, me, old);
                    break;
                case WorldLabel:
                    AddItem(c, FlatKind.Label, me, old);
                    break;
                case Canvas:
                    AddItem(c, FlatKind.Canvas, me, old);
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
        ThingRoom = things;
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

    private void AddItem(Component c, FlatKind kind, int node, int oldNode)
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
}
