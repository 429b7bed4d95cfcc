using System.Numerics;

namespace Spree.Platform;

public enum ForceMode
{
    /// <summary>A force applied continuously over one physics step (mass-dependent).</summary>
    Force,
    /// <summary>An instant change of momentum (mass-dependent).</summary>
    Impulse,
}

/// <summary>
/// A collision volume on a scene object: a trigger or a solid. Set its shape (centre, size,
/// radius) while building it: a collider that stays where it is, and whose body physics does
/// not move, falls asleep, and only a move of its node or of a parent, a body added above it or
/// removed, a change of its trigger flag or layer, or switching it off wakes it.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value != isTrigger && Asleep)
            {
                Engine.Physics.WakeCollider(this);
            }
            isTrigger = value;
        }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    // Physics bookkeeping; reset on registration, since copies of a template share these values.
    internal int PhysicsSlot = -1;
    internal int PhysicsId;
    internal bool HasLastBounds;
    internal Vector3 LastMin;
    internal Vector3 LastMax;
    // Asleep: static and unmoved, kept in the physics grid's cells instead of being gathered each step.
    internal bool Asleep;
    // The body it slept with (null for a static one): which grid holds it, and the contacts' body.
    internal Rigidbody? SleepBody;
    // Contacts with another sleeper, kept at rest until one of the two wakes.
    internal int RestingContacts;
    internal GroundCells Cells;

    // The body found last, with the engine's structure version it was found at: a body comes or
    // goes, or the tree changes, only with a new version.
    private Rigidbody? attachedBody;
    private int attachedBodyVersion = -1;

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            int version = Engine.StructureVersion;
            if (attachedBodyVersion != version)
            {
                attachedBody = GameObject.GetComponentInParent<Rigidbody>();
                attachedBodyVersion = version;
            }
            return attachedBody;
        }
    }

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    protected sealed override void Awake()
    {
        attachedBodyVersion = -1;
        Engine.Physics.Register(this);
    }

    protected sealed override void OnDisable() => Engine.Physics.OnColliderDisabled(this);

    protected sealed override void OnDestroy() => Engine.Physics.Unregister(this);
}
