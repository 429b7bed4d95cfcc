using System.Collections;
using System.Collections.Concurrent;

namespace Spree.Platform;

/// <summary>
/// What a sequence can yield: <c>null</c> waits one frame, <see cref="Wait.Seconds"/> waits game
/// seconds, a <see cref="Sequence"/> waits until that sequence has ended.
/// </summary>
public static class Wait
{
    // A wait is immutable and kept per duration: after its first use a duration allocates
    // nothing, and engines on other threads share the objects safely.
    private const int MaxCached = 4096;
    private static readonly ConcurrentDictionary<float, WaitSeconds> Cache = new();

    public static object Seconds(float seconds)
    {
        if (Cache.TryGetValue(seconds, out WaitSeconds? w))
        {
            return w;
        }
        // Durations worked out at run time could grow the cache without end; past the cap they allocate.
        return Cache.Count < MaxCached ? Cache.GetOrAdd(seconds, static s => new WaitSeconds(s)) : new WaitSeconds(seconds);
    }

    internal sealed class WaitSeconds(float duration)
    {
        public readonly float Duration = duration;
    }
}

/// <summary>A running sequence (a C# iterator started on a component).</summary>
public sealed class Sequence
{
    internal IEnumerator? Routine;
    internal Component? Owner;
    internal double WakeTime;
    internal int WakeFrame;
    internal Sequence? WaitingFor;

    public bool IsDone { get; internal set; }
}

/// <summary>Runs the sequences of every component; resumed once a frame after the per-frame steps.</summary>
public sealed class SequenceRunner
{
    private readonly Engine engine;
    private readonly List<Sequence> running = new();

    internal SequenceRunner(Engine engine)
    {
        this.engine = engine;
    }

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence { Routine = routine, Owner = owner };
        if (!OwnerAlive(owner))
        {
            // As in common engines: a sequence cannot start on an inactive object.
            s.IsDone = true;
            return s;
        }
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
            {
                running[i].IsDone = true;
            }
        }
    }

    internal void Stop(Sequence s) => s.IsDone = true;

    internal void Clear()
    {
        foreach (Sequence s in running)
        {
            s.IsDone = true;
        }
        running.Clear();
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started during this pass wait for the next frame.</summary>
    internal void Step()
    {
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            Sequence s = running[i];
            if (s.IsDone)
            {
                continue;
            }
            if (s.Owner is null || !OwnerAlive(s.Owner))
            {
                s.IsDone = true;
                continue;
            }
            if (s.WaitingFor is not null)
            {
                if (!s.WaitingFor.IsDone)
                {
                    continue;
                }
                s.WaitingFor = null;
            }
            else if (engine.FrameCount < s.WakeFrame || engine.Time < s.WakeTime)
            {
                continue;
            }
            Advance(s);
        }
        running.RemoveAll(static s => s.IsDone);
    }

    // As in common engines, a sequence lives while its object is active, even with the component switched off.
    private static bool OwnerAlive(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private void Advance(Sequence s)
    {
        while (true)
        {
            if (s.Routine is null || !s.Routine.MoveNext())
            {
                Finish(s);
                return;
            }
            if (s.IsDone)
            {
                return;
            }
            object? y = s.Routine.Current;
            switch (y)
            {
                case null:
                    s.WakeFrame = engine.FrameCount + 1;
                    s.WakeTime = 0;
                    return;
                case Wait.WaitSeconds w:
                    s.WakeFrame = engine.FrameCount + 1;
                    // A small tolerance so that a wait of exactly N frames at a fixed step ends on frame N.
                    s.WakeTime = engine.Time + w.Duration - 1e-7;
                    return;
                case Sequence other:
                    if (other.IsDone)
                    {
                        // Already over (it ended within its start): nothing to wait for.
                        continue;
                    }
                    s.WaitingFor = other;
                    return;
                default:
                    throw new InvalidOperationException($"A sequence of {s.Owner} yielded {y.GetType().Name}; yield null, Wait.Seconds or a Sequence");
            }
        }
    }

    /// <summary>Ends a sequence; those waiting for it go on at once, in the same frame.</summary>
    private void Finish(Sequence s)
    {
        s.IsDone = true;
        for (int i = 0; i < running.Count; i++)
        {
            Sequence w = running[i];
            if (w.WaitingFor == s && !w.IsDone)
            {
                w.WaitingFor = null;
                if (w.Owner is not null && OwnerAlive(w.Owner))
                {
                    Advance(w);
                }
                else
                {
                    w.IsDone = true;
                }
            }
        }
    }
}

/// <summary>Delayed calls of a component's method by name.</summary>
public sealed class DelayedCalls
{
    private readonly Engine engine;
    private readonly List<Entry> pending = new();
    private long nextOrder;

    internal DelayedCalls(Engine engine)
    {
        this.engine = engine;
    }

    public int Count => pending.Count;

    internal void Schedule(Component owner, string name, System.Reflection.MethodInfo method, float delay)
    {
        pending.Add(new Entry { Owner = owner, Name = name, Method = method, Due = engine.Time + Math.Max(0f, delay) - 1e-7, Order = nextOrder++, Frame = engine.FrameCount });
    }

    internal void CancelAll(Component owner) => pending.RemoveAll(e => e.Owner == owner);

    internal bool IsPending(Component owner, string name)
    {
        foreach (Entry e in pending)
        {
            if (e.Owner == owner && e.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    internal void Clear() => pending.Clear();

    /// <summary>Runs the calls that are due, earliest first; calls scheduled by them wait for a later frame.</summary>
    internal void Step()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                Entry e = pending[i];
                if (e.Due > engine.Time || e.Frame >= engine.FrameCount)
                {
                    continue;
                }
                if (best < 0 || e.Due < pending[best].Due || (e.Due == pending[best].Due && e.Order < pending[best].Order))
                {
                    best = i;
                }
            }
            if (best < 0)
            {
                return;
            }
            Entry due = pending[best];
            pending.RemoveAt(best);
            if (!due.Owner.IsDestroyed)
            {
                due.Method.Invoke(due.Owner, null);
            }
        }
    }

    private struct Entry
    {
        public Component Owner;
        public string Name;
        public System.Reflection.MethodInfo Method;
        public double Due;
        public long Order;
        public int Frame;
    }
}
