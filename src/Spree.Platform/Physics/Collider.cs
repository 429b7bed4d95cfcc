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
/// radius) while building it: a collider without a body that stays where it is falls asleep,
/// and only a move of its node or of a parent, a new body above it, or switching it off wakes it.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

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
    internal GroundCells Cells;

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    protected sealed override void Awake() => Engine.Physics.Register(this);

    protected sealed override void OnDisable() => Engine.Physics.OnColliderDisabled(this);

    protected sealed override void OnDestroy() => Engine.Physics.Unregister(this);
}
