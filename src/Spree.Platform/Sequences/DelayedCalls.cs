/*
 * Keeps a list of named calls, each bound to an owning component, and runs them once their game
 * time has come. Schedule stamps an entry with its due time, its order and the current frame; Step
 * then picks out due entries one at a time until none is left. CancelAll drops an owner's entries,
 * and Step discards those whose owner was destroyed.
 */
namespace Spree.Platform;

/// <summary>Delayed calls of a component's method by name.</summary>
public sealed class DelayedCalls
{
    private readonly Engine engine;
    private readonly List<Entry> pending = new(64);
    private long nextOrder;

    internal DelayedCalls(Engine engine)
    {
        this.engine = engine;
    }

    public int Count => pending.Count;

    internal void Schedule(Component owner, string name, Action<Component> call, float delay)
    {
        // A negative delay counts as zero. At time 2 a delay of 0.5 is due at 2.4999999, the small
        // margin absorbing rounding in the summed frame times.
        pending.Add(new Entry { Owner = owner, Name = name, Call = call, Due = engine.Time + Math.Max(0f, delay) - 1e-7, Order = nextOrder++, Frame = engine.FrameCount });
    }

    // In place, without a capturing delegate: every destroyed component comes through here.
    internal void CancelAll(Component owner)
    {
        int w = 0;
        int n = pending.Count;
        for (int r = 0; r < n; r++)
        {
            Entry e = pending[r];
            if (e.Owner != owner)
            {
                // Kept entries slide to the front in order: cancelling A in A, B, A, C leaves w at
                // 2, and the last two slots are cut off.
                pending[w++] = e;
            }
        }
        if (w < n)
        {
            pending.RemoveRange(w, n - w);
        }
    }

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
                // The frame test holds back even a zero delay until a later frame, so a call that
                // reschedules itself cannot keep this loop running.
                if (e.Due > engine.Time || e.Frame >= engine.FrameCount)
                {
                    continue;
                }
                // Equal due times fall back to the order of scheduling.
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
            // Removed before it runs, so the call sees itself as no longer pending and may
            // schedule or cancel freely; the next round scans the list afresh.
            pending.RemoveAt(best);
            if (!due.Owner.IsDestroyed)
            {
                due.Call(due.Owner);
            }
        }
    }

    private struct Entry
    {
        public Component Owner;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public long Order;
        public int Frame;
    }
}
