using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// A camera the brain may go live with. Position comes from the body stage (third-person
/// wins over the plain follow stage) when <see cref="Follow"/> is set, else from the node;
/// rotation from the aim stage when <see cref="LookAt"/> is set, else from the third-person
/// rig's heading, else from the node; then the offset extension shifts the result.
/// Stages are shared objects: a copy made with Instantiate shares them with its original.
/// </summary>
public sealed class VirtualCamera : Component
{
    public SceneNode? Follow;
    public SceneNode? LookAt;
    public float FieldOfView = 50f;
    public ThirdPersonFollow? ThirdPerson;
    public FollowStage? Transposer;
    public CameraOffsetExtension? CameraOffset;
    public AimStage? Aim;

    private int priority;
    private bool stateValid;
    private SceneNode? lastFollow;
    private SceneNode? lastLookAt;
    private Vector3 lastTargetPosition;
    private Vector3 lag;
    private float aimYaw;
    private float aimPitch;

    public int Priority
    {
        get => priority;
        set
        {
            if (priority != value)
            {
                priority = value;
                ActivationStamp = Stamp();
            }
        }
    }

    /// <summary>Grows each time the camera is enabled or its priority changes; the larger wins a tie.</summary>
    public long ActivationStamp { get; private set; }

    /// <summary>This camera's pose as of the last evaluation, whether live or not.</summary>
    public CameraPose State { get; private set; }

    protected override void OnEnable()
    {
        ActivationStamp = Stamp();
        stateValid = false;
        Engine.Cameras.Add(this);
    }

    protected override void OnDisable() => Engine.Cameras.Remove(this);

    internal void UpdateState(float dt, float aspect)
    {
        if (Follow != lastFollow || LookAt != lastLookAt)
        {
            // The lag and aim belong to the old targets; start clean on the new ones.
            stateValid = false;
            lastFollow = Follow;
            lastLookAt = LookAt;
        }

        Vector3 position = Node.Position;
        Quaternion rotation = Node.Rotation;
        if (Follow is not null && (ThirdPerson is not null || Transposer is not null))
        {
            Vector3 target = Follow.Position;
            Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathX.Yaw(Follow.Rotation) * MathX.Deg2Rad);
            Vector3 damping = ThirdPerson?.Damping ?? Transposer!.Damping;
            if (stateValid)
            {
                // The lag lives in the heading frame, so the rig turns with the target without trailing sideways.
                lag += Vector3.Transform(lastTargetPosition - target, Quaternion.Inverse(heading));
                lag -= new Vector3(
                    CameraBrain.Damp(lag.X, damping.X, dt),
                    CameraBrain.Damp(lag.Y, damping.Y, dt),
                    CameraBrain.Damp(lag.Z, damping.Z, dt));
            }
            else
            {
                lag = Vector3.Zero;
            }
            lastTargetPosition = target;
            Vector3 local = lag;
            if (ThirdPerson is not null)
            {
                local += ThirdPerson.ShoulderOffset + new Vector3(0f, ThirdPerson.VerticalArmLength, -ThirdPerson.CameraDistance);
                rotation = heading;
            }
            else
            {
                local += Transposer!.FollowOffset;
            }
            position = target + Vector3.Transform(local, heading);
        }

        if (Aim is not null && LookAt is not null)
        {
            rotation = AimAt(position, LookAt.Position, dt, aspect);
        }

        if (CameraOffset is not null)
        {
            position += Vector3.Transform(CameraOffset.Offset, rotation);
        }
        stateValid = true;
        State = new CameraPose(position, rotation, FieldOfView);
    }

    private Quaternion AimAt(Vector3 from, Vector3 target, float dt, float aspect)
    {
        Vector3 d = target - from;
        if (d.LengthSquared() > 1e-10f)
        {
            float wantYaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            float wantPitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathX.Rad2Deg;
            if (!stateValid)
            {
                aimYaw = wantYaw;
                aimPitch = wantPitch;
            }
            else
            {
                AimStage aim = Aim!;
                float tanV = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
                float halfW = MathF.Atan(aim.DeadZoneWidth * tanV * aspect) * MathX.Rad2Deg;
                float halfH = MathF.Atan(aim.DeadZoneHeight * tanV) * MathX.Rad2Deg;
                float dy = ((wantYaw - aimYaw) % 360f + 540f) % 360f - 180f;
                aimYaw += CameraBrain.Damp(BeyondZone(dy, halfW), aim.Damping, dt);
                aimPitch += CameraBrain.Damp(BeyondZone(wantPitch - aimPitch, halfH), aim.Damping, dt);
            }
        }
        return MathX.Euler(aimPitch, aimYaw, 0f);
    }

    private static float BeyondZone(float delta, float half) =>
        delta > half ? delta - half : delta < -half ? delta + half : 0f;

    // Before the camera is attached there is no brain to ask; enabling it stamps it then.
    private long Stamp() => IsAttached ? Engine.Cameras.NextStamp() : 0;
}
