using System.Numerics;
using System.Reflection;

namespace Spree.Platform;

/// <summary>
/// The headless engine core: one scene, one clock, one frame loop. The host passes the frame
/// time to <see cref="Step"/>; nothing here reads a clock of its own.
/// One frame runs, in order: clock; the user interface's focus moves and presses;
/// before-first-frame steps; physics and trigger contacts;
/// due delayed calls; per-frame steps in creation order; sequences; tweens; after-frame steps;
/// camera evaluation; destroys that are due, then a requested scene load; the focus is
/// settled for the picture.
/// While <see cref="Paused"/>, a frame keeps game time still and runs only the focus, the steps
/// of the components that run while paused (<see cref="Component.RunsWhilePaused"/>), then the
/// end of the frame.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();
    // The components whose type has a per-frame or after-frame step and that are enabled on an
    // active object and not asleep, in creation order: a frame visits only these, so switched-off
    // levels and items asleep until a runner comes near cost nothing. The cursors are the places
    // of the loops going through them (-1 outside), kept right when one joins or leaves mid-loop.
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private int updateCursor = -1;
    private int lateCursor = -1;
    private readonly List<Component> startQueue = new();
    private readonly List<(SceneObject Obj, double Due)> destroyQueue = new();
    private readonly SceneObject templateRoot;
    private int objectIds;
    private int componentOrder;
    private bool loadRequested;
    private bool componentsDirty;
    private bool paused;
    private bool framePaused;

    public Engine(EngineServices services, int seed)
    {
        Services = services;
        // A list's Contains or Remove makes its type's default comparer the first time in the run:
        // made here for the scene's own types, not by a race's first lookup.
        _ = EqualityComparer<SceneObject>.Default;
        _ = EqualityComparer<SceneNode>.Default;
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Collider>.Default;
        Random = new GameRandom(seed);
        Sequences = new SequenceRunner(this);
        Delayed = new DelayedCalls(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld();
        Nearby = new NearbyWake();
        Cameras = new CameraBrain();
        Ui = new UiSystem(this);
        Input = new InputState();
        templateRoot = new SceneObject(this, "[templates]");
        templateRoot.MarkTemplate();
    }

    public EngineServices Services { get; }

    public GameRandom Random { get; }

    public SequenceRunner Sequences { get; }

    public DelayedCalls Delayed { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Wakes components asleep until one of the watched nodes (the runners) comes near.</summary>
    public NearbyWake Nearby { get; }

    public CameraBrain Cameras { get; }

    public UiSystem Ui { get; }

    public InputState Input { get; }

    public RenderSettings Render { get; } = new();

    public IPreferences Prefs => Services.Prefs;

    public ILog Log => Services.Log;

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the engine started; it stands still while paused.</summary>
    public double Time { get; private set; }

    /// <summary>Frames stepped so far, paused ones too; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// True while game time stands still: no physics, delayed calls, sequences, tweens or camera
    /// blends, and only the components that run while paused are stepped. <see cref="Pause"/> and
    /// <see cref="Resume"/> take effect from the next frame, so a frame always runs whole; a
    /// scene load lifts the pause.
    /// </summary>
    public bool Paused => paused;

    /// <summary>True while a scene is being built; creation steps wait until the build is done.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Builds the scene; run at start and on every scene load.</summary>
    public Action<Engine>? SceneBuilder { get; set; }

    public int SceneLoads { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Counts changes to what the scene holds and shows: an object made, destroyed, moved in the
    /// tree, (de)activated, a component added, enabled, disabled or destroyed. Moves of nodes do
    /// not count (a node's <see cref="SceneNode.Moves"/> does). A renderer rebuilds what it keeps
    /// of the tree when this changes.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Goes up at every move of a node: a node keeps its world values with the count they were worked out at.</summary>
    internal long MoveClock { get; set; }

    /// <summary>Counts changes to how this engine's shapes look (a material counts its own).</summary>
    public ShapeLooks ShapeLooks { get; } = new();

    public int ComponentCount => components.Count;

    public int NextObjectId() => ++objectIds;

    // ----- objects -----

    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent is null)
        {
            roots.Add(o);
        }
        else
        {
            o.Node.SetParentForNew(parent);
            o.IsTemplate = parent.Object.IsTemplate;
        }
        o.RefreshActiveInHierarchy();
        return o;
    }

    /// <summary>A template: an object outside the scene, never active, to be copied with <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name) => CreateObject(name, templateRoot.Node);

    /// <summary>Copies a template or scene object with all its children and components.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CloneTree(original, parent, map);
        foreach ((object from, object to) in map)
        {
            if (from is Component && to is Component c)
            {
                CopiedReferences.Remap(c, map);
            }
        }
        copy.Node.Position = position;
        copy.Node.Rotation = rotation;
        copy.RefreshActiveInHierarchy();
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        destroyQueue.Add((obj, Time + delay - 1e-7));
    }

    /// <summary>Destroys at once, running disable and destroy steps; pairs with the object's colliders end silently.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<SceneNode> kids = obj.Node.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(kids[i].Object);
        }
        for (int i = obj.Components.Count - 1; i >= 0; i--)
        {
            obj.Components[i].RunDestroy();
        }
        obj.IsDestroyed = true;
        Physics.Forget(obj);
        if (obj.Node.Parent is not null)
        {
            obj.Node.Parent.RemoveChildSilently(obj.Node);
        }
        else
        {
            roots.Remove(obj);
        }
    }

    /// <summary>
    /// Builds the scene anew at the end of the current frame. Static fields keep their values.
    /// Templates go with the old scene too: the builder makes the ones it needs again.
    /// </summary>
    public void LoadScene() => loadRequested = true;

    /// <summary>Builds the first scene now (hosts and tests call this once before stepping).</summary>
    public void LoadSceneNow()
    {
        DoLoad();
    }

    public SceneObject? Find(string name)
    {
        foreach (SceneObject r in roots)
        {
            SceneObject? f = FindIn(r, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="FindAll{T}(bool)"/> would yield, without an enumerator.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : Component
    {
        into.Clear();
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (c is T t && !c.IsDestroyed && !c.GameObject.IsTemplate && (includeInactive || c.IsActiveAndEnabled))
            {
                into.Add(t);
            }
        }
    }

    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : Component
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed && !c.GameObject.IsTemplate && (includeInactive || c.IsActiveAndEnabled))
            {
                yield return t;
            }
        }
    }

    // ----- the frame -----

    /// <summary>Stops game time from the next frame on, and holds the music and sounds.</summary>
    public void Pause()
    {
        if (paused)
        {
            return;
        }
        paused = true;
        Services.Audio.SetPaused(true);
    }

    /// <summary>Lets game time go on from the next frame, where it stopped, and the sounds with it.</summary>
    public void Resume()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        Services.Audio.SetPaused(false);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (of game time unless paused).</summary>
    public void Step(float deltaTime)
    {
        framePaused = paused;
        DeltaTime = deltaTime;
        if (!framePaused)
        {
            Time += deltaTime;
        }
        FrameCount++;

        Ui.Navigate(Input);
        RunStarts();
        if (!framePaused)
        {
            Physics.Step(deltaTime);
            Delayed.Step();
        }

        if (!framePaused)
        {
            Nearby.Step();
        }

        // Components that join during the loop are visited if they come later in creation order,
        // as they would be if they had been in the list all along.
        for (updateCursor = 0; updateCursor < updaters.Count; updateCursor++)
        {
            Component c = updaters[updateCursor];
            if (c.Started && c.IsActiveAndEnabled && (!framePaused || c.RunsWhilePaused))
            {
                c.InvokeUpdate();
            }
        }
        updateCursor = -1;

        if (!framePaused)
        {
            Sequences.Step();
            Tweens.Step(deltaTime);
        }

        for (lateCursor = 0; lateCursor < lateUpdaters.Count; lateCursor++)
        {
            Component c = lateUpdaters[lateCursor];
            if (c.Started && c.IsActiveAndEnabled && (!framePaused || c.RunsWhilePaused))
            {
                c.InvokeLateUpdate();
            }
        }
        lateCursor = -1;

        if (!framePaused)
        {
            Cameras.Evaluate(deltaTime);
        }
        Input.EndFrame();
        EndOfFrame();
        // What the frame opened or closed decides the focus the picture shows.
        Ui.Refresh();
    }

    public void SendApplicationPause(bool paused)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (c.IsActiveAndEnabled)
            {
                c.InvokeApplicationPause(paused);
            }
        }
    }

    /// <summary>Destroys the whole scene (as on program exit), running every destroy step.</summary>
    public void Shutdown()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(roots[i]);
        }
        CompactComponents();
    }

    // ----- internals -----

    internal void Register(Component c)
    {
        c.Order = componentOrder++;
        c.Steps = FrameStepsOf(c.GetType());
        components.Add(c);
    }

    /// <summary>An enabled component on an active object that is not asleep takes its frame steps from now on.</summary>
    internal void JoinFrameSteps(Component c)
    {
        if ((c.Steps & FrameSteps.Update) != 0)
        {
            Insert(updaters, c, ref updateCursor);
        }
        if ((c.Steps & FrameSteps.LateUpdate) != 0)
        {
            Insert(lateUpdaters, c, ref lateCursor);
        }
    }

    /// <summary>A component switched off, put away or asleep leaves the frame steps.</summary>
    internal void LeaveFrameSteps(Component c)
    {
        if ((c.Steps & FrameSteps.Update) != 0)
        {
            Remove(updaters, c, ref updateCursor);
        }
        if ((c.Steps & FrameSteps.LateUpdate) != 0)
        {
            Remove(lateUpdaters, c, ref lateCursor);
        }
    }

    // The lists are in creation order, which is the order of Component.Order.
    private static int PlaceOf(List<Component> list, int order)
    {
        int lo = 0;
        int hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Order < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private static void Insert(List<Component> list, Component c, ref int cursor)
    {
        int at = PlaceOf(list, c.Order);
        if (at < list.Count && list[at] == c)
        {
            return;
        }
        list.Insert(at, c);
        // Before the one being visited: the loop's place moves on with it.
        if (at <= cursor)
        {
            cursor++;
        }
    }

    private static void Remove(List<Component> list, Component c, ref int cursor)
    {
        int at = PlaceOf(list, c.Order);
        if (at >= list.Count || list[at] != c)
        {
            return;
        }
        list.RemoveAt(at);
        // At or before the one being visited: the loop goes on with the one that followed it.
        if (at <= cursor)
        {
            cursor--;
        }
    }

    /// <summary>A destroyed component leaves the update list at the next sweep.</summary>
    internal void ForgetDestroyed()
    {
        componentsDirty = true;
        StructureChanged();
    }

    internal void QueueStart(Component c) => startQueue.Add(c);

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        StructureChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        StructureChanged();
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        StructureChanged();
        if (roots.Remove(o))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        }
    }

    internal void OnDeactivated(SceneObject o) => Physics.OnDeactivated(o);

    private void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }
        // Components enabled during these steps start next frame; while paused, only those that
        // run while paused start, and the rest keep their places in the queue.
        int count = startQueue.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Component c = startQueue[i];
            if (framePaused && !c.RunsWhilePaused && c.IsActiveAndEnabled)
            {
                startQueue[kept++] = c;
            }
            else if (c.IsActiveAndEnabled)
            {
                c.RunStart();
            }
            else
            {
                c.StartPending = false;
            }
        }
        startQueue.RemoveRange(kept, count - kept);
    }

    private void EndOfFrame()
    {
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                (SceneObject obj, double due) = destroyQueue[i];
                if (due <= Time)
                {
                    DestroyImmediate(obj);
                    destroyQueue.RemoveAt(i);
                    i--;
                }
            }
        }
        if (loadRequested)
        {
            DoLoad();
        }
        else if (componentsDirty)
        {
            CompactComponents();
        }
    }

    private void DoLoad()
    {
        StructureChanged();
        loadRequested = false;
        // A new scene starts running.
        Resume();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(roots[i]);
        }
        IReadOnlyList<SceneNode> templates = templateRoot.Node.Children;
        for (int i = templates.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(templates[i].Object);
        }
        destroyQueue.Clear();
        Sequences.Clear();
        Delayed.Clear();
        Tweens.Clear();
        Physics.Clear();
        Nearby.Clear();
        Cameras.Clear();
        Ui.Clear();
        startQueue.Clear();
        CompactComponents();

        IsLoading = true;
        try
        {
            SceneBuilder?.Invoke(this);
        }
        finally
        {
            IsLoading = false;
        }
        SceneLoads++;
        // Every component of the scene may take its frame steps, and wait for its start, before the
        // race is out; room for all of them (and for what is made during it) now, not as they wake.
        int count = components.Count;
        int room = count + count / 4 + 64;
        updaters.EnsureCapacity(room);
        lateUpdaters.EnsureCapacity(room);
        startQueue.EnsureCapacity(room);
        int colliders = 0;
        int bodies = 0;
        for (int i = 0; i < count; i++)
        {
            colliders += components[i] is Collider ? 1 : 0;
            bodies += components[i] is Rigidbody ? 1 : 0;
        }
        Physics.Reserve(colliders + colliders / 4 + 64, bodies + bodies / 4 + 16);
        // Creation and enable steps of the new scene, in creation order.
        for (int i = 0; i < count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                c.RunAwake();
                if (c.Enabled && c.GameObject.ActiveInHierarchy)
                {
                    c.RunEnable();
                }
            }
        }
    }

    private void CompactComponents()
    {
        RemoveDestroyed(components);
        RemoveDestroyed(updaters);
        RemoveDestroyed(lateUpdaters);
        RemoveDestroyed(startQueue);
        componentsDirty = false;
    }

    // In place and keeping the order; no delegate, so a sweep makes no garbage.
    private static void RemoveDestroyed(List<Component> list)
    {
        int w = 0;
        int n = list.Count;
        for (int r = 0; r < n; r++)
        {
            Component c = list[r];
            if (!c.IsDestroyed)
            {
                list[w++] = c;
            }
        }
        if (w < n)
        {
            list.RemoveRange(w, n - w);
        }
    }

    private static readonly Dictionary<Type, FrameSteps> StepsCache = new();

    /// <summary>Which of the frame steps a component type overrides, found once per type.</summary>
    internal static FrameSteps FrameStepsOf(Type t)
    {
        lock (StepsCache)
        {
            if (!StepsCache.TryGetValue(t, out FrameSteps steps))
            {
                if (Overrides(t, "Update"))
                {
                    steps |= FrameSteps.Update;
                }
                if (Overrides(t, "LateUpdate"))
                {
                    steps |= FrameSteps.LateUpdate;
                }
                StepsCache[t] = steps;
                // Once per type, as its first component is made.
                Component.PrepareDelayedCalls(t);
            }
            return steps;
        }
    }

    private static bool Overrides(Type t, string hook)
    {
        MethodInfo? m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // The most derived override of the hook; the base's own empty one means there is none.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }
        foreach (SceneNode c in o.Node.Children)
        {
            SceneObject? f = FindIn(c.Object, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private SceneObject CloneTree(SceneObject src, SceneNode? parent, Dictionary<object, object> map)
    {
        var o = new SceneObject(this, src.Name) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfSilently(src.ActiveSelf);
        if (parent is null)
        {
            roots.Add(o);
        }
        else
        {
            o.Node.SetParentForNew(parent);
            o.IsTemplate = parent.Object.IsTemplate;
        }
        o.Node.LocalPosition = src.Node.LocalPosition;
        o.Node.LocalRotation = src.Node.LocalRotation;
        o.Node.LocalScale = src.Node.LocalScale;
        map[src] = o;
        map[src.Node] = o.Node;
        foreach (Component c in src.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            Component copy = c.CloneShallow();
            o.AddClonedComponent(copy);
            map[c] = copy;
        }
        foreach (SceneNode child in src.Node.Children)
        {
            CloneTree(child.Object, o.Node, map);
        }
        return o;
    }
}
