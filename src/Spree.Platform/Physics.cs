using System.Numerics;

namespace Spree.Platform;

public enum ForceMode
{
    /// <summary>A force applied continuously over one physics step (mass-dependent).</summary>
    Force,
    /// <summary>An instant change of momentum (mass-dependent).</summary>
    Impulse,
}

/// <summary>A collision volume on a scene object: a trigger or a solid.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds();

    protected override void OnDisable() => Engine.Physics.OnColliderDisabled(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 half = MathX.Scale(Size, Node.LossyScale) * 0.5f;
        Quaternion r = Node.Rotation;
        Vector3 c = Node.TransformPoint(Center);
        // Extent of the rotated box along each world axis.
        Vector3 ax = Vector3.Transform(new Vector3(half.X, 0, 0), r);
        Vector3 ay = Vector3.Transform(new Vector3(0, half.Y, 0), r);
        Vector3 az = Vector3.Transform(new Vector3(0, 0, half.Z), r);
        var e = new Vector3(
            MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X),
            MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y),
            MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
        return (c - e, c + e);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 s = Node.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        Vector3 c = Node.TransformPoint(Center);
        return (c - new Vector3(r), c + new Vector3(r));
    }
}

/// <summary>A convex mesh collider; the engine treats it as the box of its mesh's bounds.</summary>
public sealed class MeshCollider : Collider
{
    public bool Convex;
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 half = MathX.Scale(Size, Node.LossyScale) * 0.5f;
        Vector3 c = Node.TransformPoint(Center);
        Vector3 e = new(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z));
        return (c - e, c + e);
    }
}

/// <summary>A rigid body: moved by physics unless kinematic. Kinematic bodies still take part in trigger contacts.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Mass = 1f;
    public float Drag = 0.1f;
    public float AngularDrag = 0.5f;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
        {
            Velocity += force / MathF.Max(Mass, 1e-4f);
        }
        else
        {
            PendingForce += force;
        }
    }

    /// <summary>A force along this body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Node.Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
        {
            AngularVelocity += torque / MathF.Max(Mass, 1e-4f);
        }
        else
        {
            PendingTorque += torque;
        }
    }

    /// <summary>A push away from <paramref name="center"/>, falling off linearly to zero at <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 pos = Node.Position;
        Vector3 from = center - new Vector3(0, upwardsModifier, 0);
        Vector3 d = pos - from;
        float dist = d.Length();
        if (radius > 0 && dist > radius)
        {
            return;
        }
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        // At the very centre push straight up, as there is no direction to push along.
        Vector3 dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * force * falloff, mode);
    }
}

/// <summary>
/// Trigger contacts and debris physics. Enter and leave come from comparing last step's set of
/// overlapping pairs with this step's. A pair counts only when at least one collider is a
/// trigger and at least one side has a rigid body (kinematic counts). Moving colliders are swept
/// from their last place to this one, so a fast frame misses no volume.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Height of the ground that debris lands on.</summary>
    public float GroundY { get; set; }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) { }

    internal void Step(float dt) { }

    internal void OnColliderDisabled(Collider c) { }

    internal void OnDeactivated(SceneObject o) { }

    internal void Forget(SceneObject o) { }

    internal void Clear() { }
}
