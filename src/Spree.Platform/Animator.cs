namespace Spree.Platform;

/// <summary>The movement a character's body shows. The renderer draws each pose its own way.</summary>
public enum BodyPose : byte
{
    Idle,
    Walk,
    Run,
    FallLeft,
    FallRight,
    Spin,
    Win,
}

/// <summary>
/// The states of one kind of character and the triggers that move between them. A state may
/// end by itself after a time and go on to another state; a bool may pick between two states.
/// Each state declares the pose the body shows in it, so a state's name means nothing to the
/// renderer.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Dictionary<string, BodyPose> poses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> onTrigger = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float After, string Next)> exits = new(StringComparer.Ordinal);
    private readonly List<(string Bool, bool Value, string From, string To)> boolRules = new();

    public AnimatorGraph(string name, string entryState)
    {
        Name = name;
        EntryState = entryState;
    }

    public string Name { get; }

    public string EntryState { get; }

    /// <summary>The float parameter that leans the body sideways, if the graph has one.</summary>
    public string? LeanFloat { get; private set; }

    /// <summary>Declares <paramref name="state"/> and the pose the body shows in it.</summary>
    public AnimatorGraph State(string state, BodyPose pose)
    {
        poses[state] = pose;
        return this;
    }

    /// <summary>The float <paramref name="name"/> leans the body: 0.25 left, 0.5 straight, 0.75 right.</summary>
    public AnimatorGraph LeansWith(string name)
    {
        LeanFloat = name;
        return this;
    }

    /// <summary>The pose declared for <paramref name="state"/>, or Idle for a state declared without one.</summary>
    public BodyPose PoseOf(string state) => poses.TryGetValue(state, out BodyPose p) ? p : BodyPose.Idle;

    public bool HasPose(string state) => poses.ContainsKey(state);

    /// <summary>Every state the graph names: the entry, the targets of triggers, bools and timed exits, and the declared ones.</summary>
    public IReadOnlyCollection<string> States
    {
        get
        {
            var all = new HashSet<string>(StringComparer.Ordinal) { EntryState };
            all.UnionWith(poses.Keys);
            all.UnionWith(onTrigger.Values);
            foreach ((string state, (float _, string next)) in exits)
            {
                all.Add(state);
                all.Add(next);
            }
            foreach ((string _, bool _, string from, string to) in boolRules)
            {
                all.Add(from);
                all.Add(to);
            }
            return all;
        }
    }

    /// <summary>Firing <paramref name="trigger"/> in any state goes to <paramref name="state"/>.</summary>
    public AnimatorGraph OnTrigger(string trigger, string state)
    {
        onTrigger[trigger] = state;
        return this;
    }

    /// <summary><paramref name="state"/> ends by itself after <paramref name="seconds"/> and goes on to <paramref name="next"/>.</summary>
    public AnimatorGraph ExitAfter(string state, float seconds, string next)
    {
        exits[state] = (seconds, next);
        return this;
    }

    /// <summary>While in <paramref name="from"/>, the bool <paramref name="name"/> taking <paramref name="value"/> goes to <paramref name="to"/>.</summary>
    public AnimatorGraph OnBool(string name, bool value, string from, string to)
    {
        boolRules.Add((name, value, from, to));
        return this;
    }

    internal string? TargetOf(string trigger) => onTrigger.TryGetValue(trigger, out string? s) ? s : null;

    internal bool TryExit(string state, double time, out string next)
    {
        // The same small tolerance as timed waits, so an exit after N whole frames comes on frame N.
        if (exits.TryGetValue(state, out (float After, string Next) e) && time >= e.After - 1e-7)
        {
            next = e.Next;
            return true;
        }
        next = state;
        return false;
    }

    internal string? BoolTarget(string state, Animator a)
    {
        foreach ((string name, bool value, string from, string to) in boolRules)
        {
            if (from == state && a.GetBool(name) == value)
            {
                return to;
            }
        }
        return null;
    }
}

/// <summary>
/// An animation state machine: triggers, bools and floats, and the current state with the time
/// spent in it; the renderer poses the character from the state's pose and that time. Fired
/// triggers are recorded so a test can read them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly List<string> fired = new();

    // Double, as a float sum of 1/60 steps falls short of whole seconds.
    private double stateTime;

    public AnimatorGraph? Graph;

    public string State { get; private set; } = "";

    public float StateTime => (float)stateTime;

    /// <summary>The pose the graph declares for the current state.</summary>
    public BodyPose CurrentPose => Graph?.PoseOf(State) ?? BodyPose.Idle;

    /// <summary>The graph's lean float (0 when it has none).</summary>
    public float Lean => Graph?.LeanFloat is string f ? GetFloat(f) : 0f;

    /// <summary>Every trigger fired on this machine, oldest first.</summary>
    public IReadOnlyList<string> FiredTriggers => fired;

    public void SetTrigger(string name)
    {
        fired.Add(name);
        string? target = Graph?.TargetOf(name);
        if (target is not null)
        {
            Enter(target);
        }
    }

    public int CountFired(string name)
    {
        int n = 0;
        foreach (string f in fired)
        {
            if (f == name)
            {
                n++;
            }
        }
        return n;
    }

    public void ClearFired() => fired.Clear();

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        ApplyBools();
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    // Triggers fired before the first wake stay recorded; a copy gets its own lists and
    // dictionaries from Instantiate, so it never shares parameters with its template.
    protected override void Awake() => EnterEntryState();

    // The graph may have been given after the component was added to an active object.
    protected override void Start() => EnterEntryState();

    protected override void Update()
    {
        EnterEntryState();
        stateTime += Engine.DeltaTime;
        if (Graph is not null && Graph.TryExit(State, stateTime, out string next))
        {
            Enter(next);
        }
        // Bool rules hold like conditions: a state entered while its bool is already set follows it.
        ApplyBools();
    }

    private void EnterEntryState()
    {
        if (State.Length == 0 && Graph is not null)
        {
            State = Graph.EntryState;
        }
    }

    private void Enter(string state)
    {
        State = state;
        stateTime = 0;
    }

    private void ApplyBools()
    {
        string? to = Graph?.BoolTarget(State, this);
        if (to is not null && to != State)
        {
            Enter(to);
        }
    }
}
