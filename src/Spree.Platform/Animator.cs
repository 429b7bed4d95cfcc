namespace Spree.Platform;

/// <summary>
/// An animation state machine: triggers, bools and floats, and the current state with the time
/// spent in it; the renderer poses the character from the state's pose and that time. Fired
/// triggers are counted, and the latest <see cref="TriggersKept"/> kept in order, so a test can read them.
/// </summary>
public sealed class Animator : Component
{
    // With room up front: the first bool set on a copy during a race (a carrier coming into view) makes no garbage.
    private readonly Dictionary<string, float> floats = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(4, StringComparer.Ordinal);
    /// <summary>How many of the latest fired triggers <see cref="FiredTriggers"/> keeps.</summary>
    public const int TriggersKept = 32;

    // Both sized up front, so firing a trigger during a race makes no garbage.
    private readonly List<string> fired = new(TriggersKept);
    private readonly Dictionary<string, int> firedCounts = new(16, StringComparer.Ordinal);

    // Double, as a float sum of 1/60 steps falls short of whole seconds.
    private double stateTime;

    public AnimatorGraph? Graph;

    public string State { get; private set; } = "";

    public float StateTime => (float)stateTime;

    /// <summary>The pose the graph declares for the current state.</summary>
    public BodyPose CurrentPose => Graph?.PoseOf(State) ?? BodyPose.Rest;

    /// <summary>The graph's lean float (0 when it has none).</summary>
    public float Lean => Graph?.LeanFloat is string f ? GetFloat(f) : 0f;

    /// <summary>The latest triggers fired on this machine (up to <see cref="TriggersKept"/>), oldest first.</summary>
    public IReadOnlyList<string> FiredTriggers => fired;

    public void SetTrigger(string name)
    {
        if (fired.Count == TriggersKept)
        {
            fired.RemoveAt(0);
        }
        fired.Add(name);
        firedCounts[name] = firedCounts.GetValueOrDefault(name) + 1;
        string? target = Graph?.TargetOf(name);
        if (target is not null)
        {
            Enter(target);
        }
    }

    /// <summary>How many times <paramref name="name"/> has been fired since the machine was made or last cleared.</summary>
    public int CountFired(string name) => firedCounts.GetValueOrDefault(name);

    public void ClearFired()
    {
        fired.Clear();
        firedCounts.Clear();
    }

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
