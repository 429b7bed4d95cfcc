using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// Trigger contacts and debris physics. Enter and leave come from comparing last step's set of
/// overlapping pairs with this step's. A pair counts only when at least one collider is a
/// trigger and at least one side has a rigid body (kinematic counts). Moving colliders are swept
/// from their last place to this one, so a fast frame misses no volume.
/// Each step: bodies move and land; then leaves, then enters, each pair in collider registration
/// order. Both sides hear of it with the other collider: every active component on the
/// collider's object, and on the object holding its body when that is another one.
/// A collider whose bounds stood still for a step, and whose body (if any) physics did not move,
/// falls asleep: it leaves the colliders gathered each step for the cells of a grid on the ground
/// plane, where the awake colliders look for it (the ones with a body in both grids, the ones
/// without only among the sleepers with a body), so a step costs what is near what moves, not the
/// whole level. Two sleepers keep the contact they had, as neither has moved since. A move of its
/// node or a parent, a body added above it or removed, a change of its trigger flag, its object's
/// layer or the layer matrix, or switching it off wakes it. The awake colliders find each other by
/// sort and sweep along the ground axis they spread most on; the pairs are then put in order of
/// their colliders' registration, so the callbacks come in the same order whatever was asleep.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Registered colliders and bodies in registration order; removed ones leave a null until the next step.
    private readonly List<Collider?> colliders = new(256);
    private readonly List<Rigidbody?> bodies = new(64);
    private bool collidersDirty;
    private bool bodiesDirty;
    private int nextColliderId;

    // Pairs touching since the last step, and the set being built this step; swapped each step.
    private List<Contact> contacts = new(64);
    private HashSet<long> contactKeys = new(64);
    private List<Contact> scratch = new(64);
    private HashSet<long> scratchKeys = new(64);
    private readonly List<ContactEvent> events = new(64);

    // Contacts of two sleepers: neither has moved, so the pair goes on without being tried each
    // step. A wake puts the sleeper's resting contacts back among the contacts, in key order.
    private readonly List<Contact> resting = new(64);

    // This step's active colliders and what they need, parallel by index.
    private Collider[] active = new Collider[256];
    private Rigidbody?[] activeBody = new Rigidbody?[256];
    private Vector3[] sweptMin = new Vector3[256];
    private Vector3[] sweptMax = new Vector3[256];
    private int activeCount;

    private readonly uint[] ignoredLayers = new uint[32];

    // Awake colliders in registration order; the asleep ones sit in the grid's cells instead,
    // those without a body in one grid and those with one (kinematic or resting) in another.
    private readonly List<Collider> awake = new(256);
    private readonly List<Collider> fallingAsleep = new(64);
    private const float CellSize = 4f;
    private readonly GroundGrid<Collider> grid = new(CellSize);
    private readonly List<Collider> wideSleepers = new();
    private readonly GroundGrid<Collider> bodyGrid = new(CellSize);
    private readonly List<Collider> wideBodySleepers = new();

    // Sort and sweep of the awake colliders: their swept start along the axis, and their index.
    private float[] sweepStart = new float[256];
    private int[] sweepOrder = new int[256];

    // This step's pairs, put in order of their keys before the enters and leaves are worked out.
    private long[] pairKeys = new long[64];
    private Contact[] pairs = new Contact[64];
    private int sleeperCount;
    private bool awakeDirty;
    private bool fellAsleep;
    // A sleeper spanning more cells than this sits in one list that every query reads.
    private const int MaxCellsPerSleeper = 64;

    internal PhysicsWorld()
    {
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Height of the ground that debris lands on.</summary>
    public float GroundY { get; set; }

    /// <summary>Share of the downward speed a landing body keeps, upwards.</summary>
    public float GroundBounce { get; set; } = 0.2f;

    /// <summary>Fraction per second of sliding and spinning speed that the ground takes away.</summary>
    public float GroundFriction { get; set; } = 3f;

    /// <summary>Number of pairs touching after the last step.</summary>
    public int ContactCount => contacts.Count + resting.Count;

    /// <summary>Colliders asleep in the grid: static and unmoved since they were last gathered.</summary>
    public int SleepingCount => sleeperCount;

    /// <summary>Colliders gathered each step: those not asleep (switched-off ones included).</summary>
    public int AwakeCount => awake.Count;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..31) ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        // Sleepers keep the contacts they had with each other: a pair the matrix lets in now is tried afresh.
        if (ignore != GetIgnoreLayerCollision(a, b))
        {
            WakeAll();
        }
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (ignoredLayers[a] & (1u << b)) != 0;
    }

    internal void Register(Collider c)
    {
        c.PhysicsSlot = colliders.Count;
        c.PhysicsId = ++nextColliderId;
        c.HasLastBounds = false;
        c.Asleep = false;
        c.SleepBody = null;
        c.RestingContacts = 0;
        colliders.Add(c);
        awake.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Asleep)
        {
            Wake(c, backAmongAwake: false);
        }
        // It leaves the awake list at the next step's sweep.
        awakeDirty = true;
        RemoveContacts(c, null);
        int slot = c.PhysicsSlot;
        if (slot >= 0 && slot < colliders.Count && colliders[slot] == c)
        {
            colliders[slot] = null;
            collidersDirty = true;
        }
        c.PhysicsSlot = -1;
    }

    internal void Register(Rigidbody b)
    {
        b.PhysicsSlot = bodies.Count;
        bodies.Add(b);
        // The colliders under a new body move with it from now on.
        if (b.Node.SleepersBelow > 0)
        {
            WakeUnder(b.Node);
        }
    }

    internal void Unregister(Rigidbody b)
    {
        // The colliders under it sleep among those with a body; without it they are static ones.
        if (b.Node.SleepersBelow > 0)
        {
            WakeUnder(b.Node);
        }
        int slot = b.PhysicsSlot;
        if (slot >= 0 && slot < bodies.Count && bodies[slot] == b)
        {
            bodies[slot] = null;
            bodiesDirty = true;
        }
        b.PhysicsSlot = -1;
    }

    internal void Step(float dt)
    {
        Compact();
        MoveBodies(dt);
        GatherColliders();
        LandBodies(dt);
        Sweep();
        FindPairs();
        FindSleeperPairs();
        SortPairs();
        FallAsleep();

        // Pairs ended by a disable, deactivation or destroy were already dropped from the
        // contacts without a callback, so whatever is missing now really moved apart.
        events.Clear();
        for (int i = 0; i < contacts.Count; i++)
        {
            if (!scratchKeys.Contains(contacts[i].Key))
            {
                events.Add(new ContactEvent(contacts[i], false));
            }
        }
        for (int i = 0; i < scratch.Count; i++)
        {
            if (!contactKeys.Contains(scratch[i].Key))
            {
                events.Add(new ContactEvent(scratch[i], true));
            }
        }
        (contacts, scratch) = (scratch, contacts);
        (contactKeys, scratchKeys) = (scratchKeys, contactKeys);
        scratch.Clear();
        scratchKeys.Clear();

        Dispatch();
        // After the callbacks, which hear of a pair's enter only while it is among the contacts.
        if (fellAsleep)
        {
            LayContactsToRest();
        }
        Array.Clear(active, 0, activeCount);
        Array.Clear(activeBody, 0, activeCount);
    }

    internal void OnColliderDisabled(Collider c)
    {
        if (c.Asleep)
        {
            Wake(c);
        }
        // A collider enabled again later must not sweep from where it was switched off.
        c.HasLastBounds = false;
        RemoveContacts(c, null);
    }

    internal void OnDeactivated(SceneObject o) => RemoveContacts(null, o);

    internal void Forget(SceneObject o) => RemoveContacts(null, o);

    internal void Clear()
    {
        colliders.Clear();
        bodies.Clear();
        contacts.Clear();
        contactKeys.Clear();
        resting.Clear();
        scratch.Clear();
        scratchKeys.Clear();
        events.Clear();
        collidersDirty = false;
        bodiesDirty = false;
        awake.Clear();
        awakeDirty = false;
        fallingAsleep.Clear();
        grid.Clear();
        wideSleepers.Clear();
        bodyGrid.Clear();
        wideBodySleepers.Clear();
        sleeperCount = 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        }
    }

    private bool LayersIgnore(int a, int b) => (ignoredLayers[a & 31] & (1u << (b & 31))) != 0;

    private void Compact()
    {
        if (collidersDirty)
        {
            int w = 0;
            for (int r = 0; r < colliders.Count; r++)
            {
                Collider? c = colliders[r];
                if (c is not null)
                {
                    c.PhysicsSlot = w;
                    colliders[w++] = c;
                }
            }
            colliders.RemoveRange(w, colliders.Count - w);
            collidersDirty = false;
        }
        if (awakeDirty)
        {
            int w = 0;
            for (int r = 0; r < awake.Count; r++)
            {
                Collider c = awake[r];
                if (c.PhysicsSlot >= 0)
                {
                    awake[w++] = c;
                }
            }
            awake.RemoveRange(w, awake.Count - w);
            awakeDirty = false;
        }
        if (bodiesDirty)
        {
            int w = 0;
            for (int r = 0; r < bodies.Count; r++)
            {
                Rigidbody? b = bodies[r];
                if (b is not null)
                {
                    b.PhysicsSlot = w;
                    bodies[w++] = b;
                }
            }
            bodies.RemoveRange(w, bodies.Count - w);
            bodiesDirty = false;
        }
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody? b = bodies[i];
            if (b is null)
            {
                continue;
            }
            b.MovedThisStep = false;
            if (b.IsKinematic || !b.IsActiveAndEnabled)
            {
                b.PendingForce = Vector3.Zero;
                b.PendingTorque = Vector3.Zero;
                continue;
            }
            float invMass = 1f / MathF.Max(b.Mass, 1e-4f);
            Vector3 v = b.Velocity + b.PendingForce * (invMass * dt);
            if (b.UseGravity)
            {
                v += Gravity * dt;
            }
            // Divided rather than multiplied, so a long frame with strong drag never reverses the motion.
            v /= 1f + MathF.Max(b.Drag, 0f) * dt;
            Vector3 w = b.AngularVelocity + b.PendingTorque * (invMass * dt);
            w /= 1f + MathF.Max(b.AngularDrag, 0f) * dt;
            b.PendingForce = Vector3.Zero;
            b.PendingTorque = Vector3.Zero;
            b.Velocity = v;
            b.AngularVelocity = w;

            SceneNode n = b.Node;
            n.Position += v * dt;
            float spin = w.Length();
            if (spin * dt > 1e-7f)
            {
                n.Rotation = Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * n.Rotation;
            }
            b.MovedThisStep = true;
            b.LowestPoint = float.PositiveInfinity;
            b.LandingShift = 0f;
        }
    }

    private void GatherColliders()
    {
        activeCount = 0;
        for (int i = 0; i < awake.Count; i++)
        {
            Collider c = awake[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (activeCount == active.Length)
            {
                Grow();
            }
            Rigidbody? body = c.AttachedRigidbody;
            (Vector3 min, Vector3 max) = c.WorldBounds();
            int k = activeCount++;
            active[k] = c;
            activeBody[k] = body;
            sweptMin[k] = min;
            sweptMax[k] = max;
            if (body is not null)
            {
                if (body.MovedThisStep && !c.IsTrigger && min.Y < body.LowestPoint)
                {
                    body.LowestPoint = min.Y;
                }
            }
        }
    }

    /// <summary>
    /// Room, at a scene's load, for <paramref name="colliders"/> colliders and <paramref name="bodies"/>
    /// bodies (those switched off included, and some made later), so a race makes no garbage as they wake.
    /// </summary>
    internal void Reserve(int colliders, int bodies)
    {
        this.colliders.EnsureCapacity(colliders);
        awake.EnsureCapacity(colliders);
        fallingAsleep.EnsureCapacity(colliders);
        this.bodies.EnsureCapacity(bodies);
        // Each sleeping cell holds one collider at least; pieces with a body fall asleep in a race
        // (a finale's stairs once built), so their cells' lists are made ahead.
        grid.ReserveSpares(colliders);
        bodyGrid.Prepare(colliders);
        // A wide sleeper (a finale's stair, a whole floor) sits in a list of its own kind.
        wideSleepers.EnsureCapacity(colliders);
        wideBodySleepers.EnsureCapacity(colliders);
        if (pairKeys.Length < colliders)
        {
            pairKeys = new long[colliders];
            pairs = new Contact[colliders];
        }
        while (active.Length < colliders)
        {
            Grow();
        }
    }

    private void Grow()
    {
        int size = active.Length * 2;
        Array.Resize(ref active, size);
        Array.Resize(ref activeBody, size);
        Array.Resize(ref sweptMin, size);
        Array.Resize(ref sweptMax, size);
        Array.Resize(ref sweepStart, size);
        Array.Resize(ref sweepOrder, size);
    }

    private void LandBodies(float dt)
    {
        float ground = GroundY;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody? b = bodies[i];
            if (b is null || !b.MovedThisStep)
            {
                continue;
            }
            SceneNode n = b.Node;
            // A body without a solid collider lands on its own origin.
            float bottom = float.IsPositiveInfinity(b.LowestPoint) ? n.Position.Y : b.LowestPoint;
            if (bottom >= ground)
            {
                continue;
            }
            float shift = ground - bottom;
            n.Position += new Vector3(0, shift, 0);
            b.LandingShift = shift;
            Vector3 v = b.Velocity;
            if (v.Y < 0f)
            {
                v.Y = -v.Y * GroundBounce;
                // Small hops would jitter forever; settle instead.
                if (v.Y < 1f)
                {
                    v.Y = 0f;
                }
            }
            float keep = MathF.Max(0f, 1f - GroundFriction * dt);
            v.X *= keep;
            v.Z *= keep;
            b.Velocity = v;
            b.AngularVelocity *= keep;
        }
    }

    private void Sweep()
    {
        for (int k = 0; k < activeCount; k++)
        {
            Collider c = active[k];
            Rigidbody? body = activeBody[k];
            Vector3 min = sweptMin[k];
            Vector3 max = sweptMax[k];
            if (body is not null && body.LandingShift != 0f)
            {
                var up = new Vector3(0, body.LandingShift, 0);
                min += up;
                max += up;
            }
            Vector3 lastMin = c.LastMin;
            Vector3 lastMax = c.LastMax;
            bool hadLast = c.HasLastBounds;
            c.LastMin = min;
            c.LastMax = max;
            c.HasLastBounds = true;
            if (hadLast)
            {
                if ((body is null || !body.MovedThisStep) && min == lastMin && max == lastMax)
                {
                    // Unmoved, and not moved by physics: after this step it waits in the grid.
                    fallingAsleep.Add(c);
                }
                // The whole path since the last step, so a fast frame cannot skip a thin volume.
                min = Vector3.Min(min, lastMin);
                max = Vector3.Max(max, lastMax);
            }
            sweptMin[k] = min;
            sweptMax[k] = max;
        }
    }

    private void FindPairs()
    {
        // Along the ground axis the awake colliders spread most on, by where their sweeps start;
        // a pair overlaps along it only while the next one starts before this one ends. Static
        // scenery never touches static scenery, so one side at least must have a body.
        if (activeCount < 2)
        {
            return;
        }
        float loX = float.PositiveInfinity, hiX = float.NegativeInfinity, loZ = float.PositiveInfinity, hiZ = float.NegativeInfinity;
        for (int k = 0; k < activeCount; k++)
        {
            loX = MathF.Min(loX, sweptMin[k].X);
            hiX = MathF.Max(hiX, sweptMin[k].X);
            loZ = MathF.Min(loZ, sweptMin[k].Z);
            hiZ = MathF.Max(hiZ, sweptMin[k].Z);
        }
        bool alongX = hiX - loX >= hiZ - loZ;
        for (int k = 0; k < activeCount; k++)
        {
            sweepStart[k] = alongX ? sweptMin[k].X : sweptMin[k].Z;
            sweepOrder[k] = k;
        }
        Array.Sort(sweepStart, sweepOrder, 0, activeCount);
        for (int s = 0; s < activeCount; s++)
        {
            int i = sweepOrder[s];
            float end = alongX ? sweptMax[i].X : sweptMax[i].Z;
            bool iHasBody = activeBody[i] is not null;
            for (int t = s + 1; t < activeCount && sweepStart[t] <= end; t++)
            {
                int j = sweepOrder[t];
                if (!iHasBody && activeBody[j] is null)
                {
                    continue;
                }
                // The one registered first goes first, as the callbacks name them in that order.
                if (active[i].PhysicsId < active[j].PhysicsId)
                {
                    TryPair(i, j);
                }
                else
                {
                    TryPair(j, i);
                }
            }
        }
    }

    private void TryPair(int i, int j) =>
        TryPair(active[i], activeBody[i], sweptMin[i], sweptMax[i], active[j], activeBody[j], sweptMin[j], sweptMax[j]);

    private void TryPair(Collider a, Rigidbody? ra, Vector3 amin, Vector3 amax, Collider b, Rigidbody? rb, Vector3 bmin, Vector3 bmax)
    {
        if (!a.IsTrigger && !b.IsTrigger)
        {
            return;
        }
        // Parts of one body never touch each other.
        if (ra is not null && ra == rb)
        {
            return;
        }
        if (LayersIgnore(a.GameObject.Layer, b.GameObject.Layer))
        {
            return;
        }
        if (amin.X > bmax.X || bmin.X > amax.X || amin.Y > bmax.Y || bmin.Y > amax.Y || amin.Z > bmax.Z || bmin.Z > amax.Z)
        {
            return;
        }
        long key = KeyOf(a, b);
        if (scratchKeys.Add(key))
        {
            scratch.Add(new Contact(a, b, ra, rb, key));
        }
    }

    /// <summary>As if every collider had been tried against every other: by registration of the first, then of the second.</summary>
    private void SortPairs()
    {
        int n = scratch.Count;
        bool ordered = true;
        for (int i = 1; i < n && ordered; i++)
        {
            ordered = scratch[i - 1].Key < scratch[i].Key;
        }
        if (!ordered)
        {
            RoomForPairs(n);
            for (int i = 0; i < n; i++)
            {
                pairs[i] = scratch[i];
                pairKeys[i] = scratch[i].Key;
            }
            Array.Sort(pairKeys, pairs, 0, n);
            for (int i = 0; i < n; i++)
            {
                scratch[i] = pairs[i];
            }
            Array.Clear(pairs, 0, n);
        }
    }

    private void RoomForPairs(int n)
    {
        if (pairKeys.Length < n)
        {
            int size = Math.Max(n, pairKeys.Length * 2);
            pairKeys = new long[size];
            pairs = new Contact[size];
        }
    }

    private static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId);
        int hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Dispatch()
    {
        // Callbacks may disable, deactivate or destroy things; a pair ended that way meanwhile
        // is dropped from the contacts and gets no further calls.
        for (int i = 0; i < events.Count; i++)
        {
            ContactEvent e = events[i];
            Contact c = e.Contact;
            if (e.Enter)
            {
                if (!contactKeys.Contains(c.Key))
                {
                    continue;
                }
                Send(c.A, c.BodyA, c.B, true);
                if (!contactKeys.Contains(c.Key))
                {
                    continue;
                }
                Send(c.B, c.BodyB, c.A, true);
            }
            else
            {
                if (!c.A.IsActiveAndEnabled || !c.B.IsActiveAndEnabled)
                {
                    continue;
                }
                Send(c.A, c.BodyA, c.B, false);
                if (!c.A.IsActiveAndEnabled || !c.B.IsActiveAndEnabled)
                {
                    continue;
                }
                Send(c.B, c.BodyB, c.A, false);
            }
        }
        events.Clear();
    }

    private static void Send(Collider self, Rigidbody? body, Collider other, bool enter)
    {
        SceneObject o = self.GameObject;
        SendTo(o, other, enter);
        // The object holding the body hears about its child colliders' contacts too.
        if (body is not null && !body.IsDestroyed && body.GameObject != o)
        {
            SendTo(body.GameObject, other, enter);
        }
    }

    private static void SendTo(SceneObject o, Collider other, bool enter)
    {
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (enter)
            {
                c.InvokeTriggerEnter(other);
            }
            else
            {
                c.InvokeTriggerExit(other);
            }
        }
    }

    /// <summary>Drops, without callbacks, every contact of a collider or of any collider on an object.</summary>
    private void RemoveContacts(Collider? collider, SceneObject? obj)
    {
        if (resting.Count > 0)
        {
            int k = 0;
            for (int r = 0; r < resting.Count; r++)
            {
                Contact c = resting[r];
                bool gone = collider is not null
                    ? c.A == collider || c.B == collider
                    : c.A.GameObject == obj || c.B.GameObject == obj;
                if (gone)
                {
                    c.A.RestingContacts--;
                    c.B.RestingContacts--;
                }
                else
                {
                    resting[k++] = c;
                }
            }
            resting.RemoveRange(k, resting.Count - k);
        }
        if (contacts.Count == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < contacts.Count; r++)
        {
            Contact c = contacts[r];
            bool gone = collider is not null
                ? c.A == collider || c.B == collider
                : c.A.GameObject == obj || c.B.GameObject == obj;
            if (gone)
            {
                contactKeys.Remove(c.Key);
            }
            else
            {
                contacts[w++] = c;
            }
        }
        contacts.RemoveRange(w, contacts.Count - w);
    }

    private readonly record struct Contact(Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB, long Key);

    private readonly record struct ContactEvent(Contact Contact, bool Enter);
}
