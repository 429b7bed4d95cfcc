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
/// </summary>
public sealed class PhysicsWorld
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

    // This step's active colliders and what they need, parallel by index.
    private Collider[] active = new Collider[256];
    private Rigidbody?[] activeBody = new Rigidbody?[256];
    private Vector3[] sweptMin = new Vector3[256];
    private Vector3[] sweptMax = new Vector3[256];
    private int[] withBody = new int[256];
    private int activeCount;
    private int withBodyCount;

    private readonly uint[] ignoredLayers = new uint[32];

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
    public int ContactCount => contacts.Count;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..31) ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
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
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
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
    }

    internal void Unregister(Rigidbody b)
    {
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
        Array.Clear(active, 0, activeCount);
        Array.Clear(activeBody, 0, activeCount);
    }

    internal void OnColliderDisabled(Collider c)
    {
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
        scratch.Clear();
        scratchKeys.Clear();
        events.Clear();
        collidersDirty = false;
        bodiesDirty = false;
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
        withBodyCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider? c = colliders[i];
            if (c is null || !c.IsActiveAndEnabled)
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
                withBody[withBodyCount++] = k;
                if (body.MovedThisStep && !c.IsTrigger && min.Y < body.LowestPoint)
                {
                    body.LowestPoint = min.Y;
                }
            }
        }
    }

    private void Grow()
    {
        int size = active.Length * 2;
        Array.Resize(ref active, size);
        Array.Resize(ref activeBody, size);
        Array.Resize(ref sweptMin, size);
        Array.Resize(ref sweptMax, size);
        Array.Resize(ref withBody, size);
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
        // Pairs come out ordered by registration of the first collider, then of the second.
        // Static scenery never touches static scenery, so a collider without a body is only
        // tried against the ones with a body.
        int next = 0;
        for (int i = 0; i < activeCount; i++)
        {
            if (activeBody[i] is not null)
            {
                next++;
                for (int j = i + 1; j < activeCount; j++)
                {
                    TryPair(i, j);
                }
            }
            else
            {
                for (int p = next; p < withBodyCount; p++)
                {
                    TryPair(i, withBody[p]);
                }
            }
        }
    }

    private void TryPair(int i, int j)
    {
        Collider a = active[i];
        Collider b = active[j];
        if (!a.IsTrigger && !b.IsTrigger)
        {
            return;
        }
        Rigidbody? ra = activeBody[i];
        Rigidbody? rb = activeBody[j];
        // Parts of one body never touch each other.
        if (ra is not null && ra == rb)
        {
            return;
        }
        if (LayersIgnore(a.GameObject.Layer, b.GameObject.Layer))
        {
            return;
        }
        Vector3 amin = sweptMin[i];
        Vector3 amax = sweptMax[i];
        Vector3 bmin = sweptMin[j];
        Vector3 bmax = sweptMax[j];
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
