using System.Collections;

namespace Spree.Platform;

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
