using System.Collections;

namespace Spree.Platform;

/// <summary>
/// Runs the sequences of every component; resumed once a frame after the per-frame steps. The
/// <see cref="Sequence"/> objects are kept and reused: one that has ended goes back to the pool
/// at the end of the next frame's pass, unless a sequence still waits for it.
/// </summary>
public sealed class SequenceRunner
{
    // Room for the most sequences a race keeps at once, made with the engine.
    private const int Room = 64;

    private readonly Engine engine;
    private readonly List<Sequence> running = new(Room);
    // Ended in the last pass: their handles read done through one more frame.
    private readonly List<Sequence> ended = new(Room);
    private readonly Stack<Sequence> pool = new(Room);

    internal SequenceRunner(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < Room; i++)
        {
            pool.Push(new Sequence());
        }
    }

    public int Count => running.Count;

    /// <summary>Sequence objects ready for reuse.</summary>
    public int Pooled => pool.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        if (!OwnerAlive(owner))
        {
            // As in common engines: a sequence cannot start on an inactive object.
            return Sequence.NeverStarted;
        }
        Sequence s = pool.Count > 0 ? pool.Pop() : new Sequence();
        s.Routine = routine;
        s.Owner = owner;
        s.IsDone = false;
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
            if (s.WaitingFor is not null)
            {
                StopWaiting(s);
            }
        }
        // Reused from the next pass on, like any that ended.
        ended.AddRange(running);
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
                StopWaiting(s);
            }
            else if (engine.FrameCount < s.WakeFrame || engine.Time < s.WakeTime)
            {
                continue;
            }
            Advance(s);
        }
        SweepEnded();
    }

    // The sequences that ended a pass ago go back to the pool; those that ended in this pass wait
    // a frame. In place and without a delegate, so a pass makes no garbage.
    private void SweepEnded()
    {
        Recycle(ended);
        int w = 0;
        int n = running.Count;
        for (int r = 0; r < n; r++)
        {
            Sequence s = running[r];
            if (!s.IsDone)
            {
                running[w++] = s;
                continue;
            }
            if (s.WaitingFor is not null)
            {
                StopWaiting(s);
            }
            ended.Add(s);
        }
        running.RemoveRange(w, n - w);
    }

    // Every sequence of the list to the pool, except those another still waits for, which the
    // runner lets go of: the waiter holds them, and nothing else needs them.
    private void Recycle(List<Sequence> list)
    {
        foreach (Sequence s in list)
        {
            if (s.WaitingFor is not null)
            {
                StopWaiting(s);
            }
        }
        foreach (Sequence s in list)
        {
            if (s.Waiters == 0)
            {
                s.Reset();
                pool.Push(s);
            }
        }
        list.Clear();
    }

    private static void StopWaiting(Sequence s)
    {
        s.WaitingFor!.Waiters--;
        s.WaitingFor = null;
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
                    other.Waiters++;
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
                StopWaiting(w);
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
