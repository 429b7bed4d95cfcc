using System.Numerics;

namespace Spree.Platform;

/// <summary>A rigid body: moved by physics unless kinematic. Kinematic bodies still take part in trigger contacts.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Mass = 1f;
    public float Drag = 0.1f;
    public float AngularDrag = 0.5f;
    public Vector3 Velocity;

    /// <summary>World-space spin in radians per second.</summary>
    public Vector3 AngularVelocity;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal int PhysicsSlot = -1;
    internal bool MovedThisStep;
    internal float LowestPoint;
    internal float LandingShift;

    /// <summary>Pushes the body. Kinematic bodies ignore forces, as their motion belongs to the game.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }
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

    /// <summary>A world-space twist; the body is treated as having a unit inertia per unit mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }
        if (mode == ForceMode.Impulse)
        {
            AngularVelocity += torque / MathF.Max(Mass, 1e-4f);
        }
        else
        {
            PendingTorque += torque;
        }
    }

    /// <summary>
    /// A push away from <paramref name="center"/>, falling off linearly to zero at <paramref name="radius"/>
    /// (a radius of 0 pushes at full strength at any distance). The push direction is taken from a point
    /// <paramref name="upwardsModifier"/> below the centre, which lifts things as well as scattering them.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 pos = Node.Position;
        float dist = Vector3.Distance(pos, center);
        if (radius > 0 && dist > radius)
        {
            return;
        }
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        Vector3 d = pos - (center - new Vector3(0, upwardsModifier, 0));
        float len = d.Length();
        // At the very centre push straight up, as there is no direction to push along.
        Vector3 dir = len > 1e-5f ? d / len : Vector3.UnitY;
        AddForce(dir * force * falloff, mode);
    }

    protected override void Awake() => Engine.Physics.Register(this);

    protected override void OnDestroy() => Engine.Physics.Unregister(this);
}
