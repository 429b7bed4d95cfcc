using System.Collections;
using System.Reflection;

namespace Spree.Platform;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in the hierarchy
/// (for a scene being built: after the whole scene is built);</item>
/// <item><see cref="OnEnable"/> right after Awake and every time the object becomes active again;</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which the component is enabled,
/// before its first <see cref="Update"/>;</item>
/// <item>each frame (unless paused): physics contacts (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>),
/// due delayed calls, <see cref="Update"/>, sequences, tweens, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when the object goes inactive or the component is disabled;</item>
/// <item><see cref="OnDestroy"/> once, when the object is destroyed (after OnDisable).</item>
/// </list>
/// <see cref="OnApplicationPause"/> comes from the host when the program goes to or returns from the background.
/// While the engine is paused, the frame steps (Start, Update, LateUpdate) run only for
/// components that override <see cref="RunsWhilePaused"/> to say so: screens and whatever
/// must answer keys while the game stands still.
/// Deactivating or destroying the object ends its sequences; switching only the component off
/// does not. Delayed calls survive deactivation and end with destruction.
/// </summary>
public abstract class Component
{
    // A method called by name, as a delegate made once per type and name: a delayed call is then a plain call.
    private static readonly Dictionary<(Type, string), Action<Component>?> MethodCache = new();
    private bool enabled = true;
    private SceneObject? owner;

    public SceneObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public SceneNode Node => GameObject.Node;

    public Engine Engine => GameObject.Engine;

    public bool IsDestroyed { get; private set; }

    /// <summary>True for a component whose frame steps run while the engine is paused; false for the rest of the game.</summary>
    public virtual bool RunsWhilePaused => false;

    internal bool Awoken { get; private set; }

    internal bool IsAttached => owner is not null;

    internal bool Started { get; set; }

    internal bool StartPending { get; set; }

    internal int Order { get; set; }

    internal bool OnEnableRan { get; private set; }

    /// <summary>Which of the frame steps the component's type has.</summary>
    internal FrameSteps Steps { get; set; }

    /// <summary>True while the component sits out its frame steps (<see cref="Sleep"/>) until woken.</summary>
    public bool IsSleeping { get; private set; }

    // Where a component asleep until a runner comes near waits, and the cells of the wake's grid it sits in.
    internal System.Numerics.Vector3 RestPoint;
    internal float RestRadius;
    internal GroundCells RestCells;
    internal bool RestsUntilNear;

    /// <summary>True when the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => owner is not null && enabled && !IsDestroyed && owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            owner?.Engine.StructureChanged();
            if (owner is null || !owner.ActiveInHierarchy || Engine.IsLoading)
            {
                return;
            }
            if (value)
            {
                RunAwake();
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Sits out the frame steps (<see cref="Update"/>, <see cref="LateUpdate"/>) from now on, costing
    /// nothing in a frame, until <see cref="Wake"/>. For a component whose steps would do nothing
    /// meanwhile: trigger contacts, delayed calls and sequences still reach it, and one of them may
    /// wake it. Switching it off and on does not wake it.
    /// </summary>
    public void Sleep()
    {
        if (IsSleeping || IsDestroyed)
        {
            return;
        }
        IsSleeping = true;
        if (OnEnableRan)
        {
            Engine.LeaveFrameSteps(this);
        }
    }

    /// <summary>
    /// Sleeps until one of the nodes the engine watches (<see cref="NearbyWake.Watch"/>) comes within
    /// <paramref name="radius"/> of <paramref name="point"/> on the ground plane; the check runs each
    /// frame just before the per-frame steps, so a component woken then steps in that same frame.
    /// </summary>
    public void SleepUntilNear(System.Numerics.Vector3 point, float radius)
    {
        if (IsDestroyed)
        {
            return;
        }
        Sleep();
        Engine.Nearby.Add(this, point, radius);
    }

    /// <summary>Takes up the frame steps again, in its place in creation order (this frame, if their turn has not passed).</summary>
    public void Wake()
    {
        if (RestsUntilNear)
        {
            Engine.Nearby.Forget(this);
        }
        if (!IsSleeping)
        {
            return;
        }
        IsSleeping = false;
        if (OnEnableRan && !IsDestroyed)
        {
            Engine.JoinFrameSteps(this);
        }
    }

    /// <summary>Starts a sequence; it runs to its first wait at once.</summary>
    public Sequence StartCoroutine(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopAllCoroutines() => Engine.Sequences.StopAll(this);

    public void StopCoroutine(Sequence sequence) => Engine.Sequences.Stop(sequence);

    /// <summary>Calls the public or private method <paramref name="methodName"/> (no arguments) after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        Action<Component> call = FindMethod(GetType(), methodName);
        Engine.Delayed.Schedule(this, methodName, call, delay);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.Delayed.CancelAll(this);

    public bool IsInvoking(string methodName) => Engine.Delayed.IsPending(this, methodName);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{owner?.Name ?? "?"}:{GetType().Name}";

    internal void Attach(SceneObject o) => owner = o;

    // The engine's entry points into the protected hooks.
    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunAwake()
    {
        if (Awoken || IsDestroyed)
        {
            return;
        }
        Awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        if (IsDestroyed || OnEnableRan || !enabled)
        {
            return;
        }
        OnEnableRan = true;
        if (!IsSleeping)
        {
            Engine.JoinFrameSteps(this);
        }
        if (!Started && !StartPending)
        {
            StartPending = true;
            Engine.QueueStart(this);
        }
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!OnEnableRan)
        {
            return;
        }
        OnEnableRan = false;
        if (!IsSleeping)
        {
            Engine.LeaveFrameSteps(this);
        }
        OnDisable();
    }

    internal void RunStart()
    {
        StartPending = false;
        if (Started || IsDestroyed)
        {
            return;
        }
        Started = true;
        Start();
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        RunDisable();
        if (Awoken)
        {
            OnDestroy();
        }
        IsDestroyed = true;
        if (RestsUntilNear)
        {
            Engine.Nearby.Forget(this);
        }
        Engine.Sequences.StopAll(this);
        Engine.Delayed.CancelAll(this);
        Engine.ForgetDestroyed();
    }

    /// <summary>A copy of this component for a cloned object; references are remapped by the caller.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.StartPending = false;
        copy.OnEnableRan = false;
        copy.IsDestroyed = false;
        copy.IsSleeping = false;
        copy.RestsUntilNear = false;
        return copy;
    }

    /// <summary>Makes the calls of the methods of <paramref name="type"/> and its bases marked <see cref="DelayedCallAttribute"/>.</summary>
    internal static void PrepareDelayedCalls(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length == 0 && m.IsDefined(typeof(DelayedCallAttribute), inherit: false))
                {
                    _ = FindMethod(type, m.Name);
                }
            }
        }
    }

    private static Action<Component> FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out Action<Component>? call))
            {
                MethodInfo? m = null;
                // Private methods of base classes are not returned for the derived type, so walk up.
                for (Type? t = type; m is null && t is not null && t != typeof(Component); t = t.BaseType)
                {
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }
                if (m is not null)
                {
                    MethodInfo open = typeof(Component).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(m.DeclaringType!);
                    call = (Action<Component>)open.Invoke(null, [m])!;
                }
                MethodCache[(type, name)] = call;
            }
            return call ?? throw new MissingMethodException(type.Name, name);
        }
    }

    // The method as a delegate that takes its component: no reflection nor boxing at the call.
    private static Action<Component> OpenCall<T>(MethodInfo method) where T : Component
    {
        Action<T> typed = method.CreateDelegate<Action<T>>();
        return c => typed((T)c);
    }
}
