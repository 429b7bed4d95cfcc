namespace Spree.Platform;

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

    /// <summary>The pose declared for <paramref name="state"/>, or <see cref="BodyPose.Rest"/> for a state declared without one.</summary>
    public BodyPose PoseOf(string state) => poses.TryGetValue(state, out BodyPose? p) ? p : BodyPose.Rest;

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
