using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// The sleeping half of the physics: colliders falling asleep into the grids and waking from
/// them, the awake ones paired with the sleepers near them, and the contacts two sleepers keep
/// at rest.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Wakes the sleeping colliders on <paramref name="o"/> (its trigger flag or layer changed).</summary>
    internal void WakeOn(SceneObject o)
    {
        if (o.Node.SleepersBelow == 0)
        {
            return;
        }
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { Asleep: true } c)
            {
                Wake(c);
            }
        }
    }

    /// <summary>Wakes <paramref name="c"/> if it sleeps.</summary>
    internal void WakeCollider(Collider c)
    {
        if (c.Asleep)
        {
            Wake(c);
        }
    }

    private void WakeAll()
    {
        if (sleeperCount == 0)
        {
            return;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is { Asleep: true } c)
            {
                Wake(c);
            }
        }
    }

    /// <summary>Wakes every sleeping collider on <paramref name="node"/> and below it (the node or a parent moved).</summary>
    internal void WakeUnder(SceneNode node)
    {
        IReadOnlyList<Component> list = node.Object.Components;
        for (int i = 0; i < list.Count && node.SleepersBelow > 0; i++)
        {
            if (list[i] is Collider { Asleep: true } c)
            {
                Wake(c);
            }
        }
        IReadOnlyList<SceneNode> kids = node.Children;
        for (int i = 0; i < kids.Count && node.SleepersBelow > 0; i++)
        {
            if (kids[i].SleepersBelow > 0)
            {
                WakeUnder(kids[i]);
            }
        }
    }

    /// <summary>
    /// The pairs of the awake colliders and the sleepers in the cells their sweeps cover: all the
    /// sleepers for one with a body, the ones with a body for one without.
    /// </summary>
    private void FindSleeperPairs()
    {
        if (sleeperCount == 0)
        {
            return;
        }
        for (int k = 0; k < activeCount; k++)
        {
            if (activeBody[k] is not null)
            {
                PairWithSleepers(k, grid, wideSleepers);
            }
            PairWithSleepers(k, bodyGrid, wideBodySleepers);
        }
    }

    private void PairWithSleepers(int k, GroundGrid<Collider> cells, List<Collider> wide)
    {
        if (cells.CellCount > 0)
        {
            Vector3 min = sweptMin[k];
            Vector3 max = sweptMax[k];
            GroundCells under = cells.CellsOf(min.X, min.Z, max.X, max.Z);
            if (under.Count > cells.CellCount)
            {
                foreach (List<Collider> cell in cells.Cells)
                {
                    PairWith(k, cell);
                }
            }
            else
            {
                for (int x = under.X0; x <= under.X1; x++)
                {
                    for (int z = under.Z0; z <= under.Z1; z++)
                    {
                        if (cells.At(x, z) is List<Collider> cell)
                        {
                            PairWith(k, cell);
                        }
                    }
                }
            }
        }
        if (wide.Count > 0)
        {
            PairWith(k, wide);
        }
    }

    /// <summary>
    /// The contacts both of whose colliders sleep now go to rest: neither can move apart from the
    /// other, nor change what decides their pair, without waking first.
    /// </summary>
    private void LayContactsToRest()
    {
        fellAsleep = false;
        int w = 0;
        for (int r = 0; r < contacts.Count; r++)
        {
            Contact c = contacts[r];
            if (c.A.Asleep && c.B.Asleep)
            {
                contactKeys.Remove(c.Key);
                c.A.RestingContacts++;
                c.B.RestingContacts++;
                resting.Add(c);
            }
            else
            {
                contacts[w++] = c;
            }
        }
        contacts.RemoveRange(w, contacts.Count - w);
    }

    /// <summary>Puts <paramref name="x"/>'s resting contacts back among the contacts, in key order, as it wakes.</summary>
    private void WakeContacts(Collider x)
    {
        int w = 0;
        for (int r = 0; r < resting.Count; r++)
        {
            Contact c = resting[r];
            if (c.A == x || c.B == x)
            {
                c.A.RestingContacts--;
                c.B.RestingContacts--;
                InsertContact(c);
            }
            else
            {
                resting[w++] = c;
            }
        }
        resting.RemoveRange(w, resting.Count - w);
    }

    private void InsertContact(Contact c)
    {
        int lo = 0;
        int hi = contacts.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (contacts[mid].Key < c.Key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        contacts.Insert(lo, c);
        contactKeys.Add(c.Key);
    }

    private void PairWith(int k, List<Collider> sleepers)
    {
        Collider c = active[k];
        for (int i = 0; i < sleepers.Count; i++)
        {
            Collider s = sleepers[i];
            if (s.PhysicsId < c.PhysicsId)
            {
                TryPair(s, s.SleepBody, s.LastMin, s.LastMax, c, activeBody[k], sweptMin[k], sweptMax[k]);
            }
            else
            {
                TryPair(c, activeBody[k], sweptMin[k], sweptMax[k], s, s.SleepBody, s.LastMin, s.LastMax);
            }
        }
    }

    private void FallAsleep()
    {
        if (fallingAsleep.Count == 0)
        {
            return;
        }
        for (int i = 0; i < fallingAsleep.Count; i++)
        {
            Collider c = fallingAsleep[i];
            c.Asleep = true;
            sleeperCount++;
            for (SceneNode? n = c.Node; n is not null; n = n.Parent)
            {
                n.SleepersBelow++;
            }
            c.SleepBody = c.AttachedRigidbody;
            c.Cells = grid.CellsOf(c.LastMin.X, c.LastMin.Z, c.LastMax.X, c.LastMax.Z);
            if (IsWide(c))
            {
                (c.SleepBody is null ? wideSleepers : wideBodySleepers).Add(c);
                continue;
            }
            (c.SleepBody is null ? grid : bodyGrid).Add(c, c.Cells);
        }
        fallingAsleep.Clear();
        fellAsleep = true;
        // Keep the awake ones in registration order.
        int w = 0;
        for (int r = 0; r < awake.Count; r++)
        {
            Collider c = awake[r];
            if (!c.Asleep)
            {
                awake[w++] = c;
            }
        }
        awake.RemoveRange(w, awake.Count - w);
    }

    private void Wake(Collider c, bool backAmongAwake = true)
    {
        c.Asleep = false;
        if (c.RestingContacts > 0)
        {
            WakeContacts(c);
        }
        sleeperCount--;
        for (SceneNode? n = c.Node; n is not null; n = n.Parent)
        {
            n.SleepersBelow--;
        }
        if (IsWide(c))
        {
            (c.SleepBody is null ? wideSleepers : wideBodySleepers).Remove(c);
        }
        else
        {
            (c.SleepBody is null ? grid : bodyGrid).Remove(c, c.Cells);
        }
        c.SleepBody = null;
        if (!backAmongAwake)
        {
            return;
        }
        // Back among the awake ones, in its registration place (ids grow with registration).
        int lo = 0;
        int hi = awake.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (awake[mid].PhysicsId < c.PhysicsId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        awake.Insert(lo, c);
    }

    private static bool IsWide(Collider c) => c.Cells.Count > MaxCellsPerSleeper;
}
