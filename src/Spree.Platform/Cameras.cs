using System.Numerics;

namespace Spree.Platform;

/// <summary>The camera the renderer uses this frame.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public Vector3 Forward => MathX.Forward(Rotation);
}

/// <summary>
/// Body stage: a rig behind the follow target that turns rigidly with the target's heading.
/// Offsets and damping are in the target's heading frame: x sideways, y up, z forward.
/// </summary>
public sealed class ThirdPersonFollow
{
    public Vector3 ShoulderOffset = new(0.5f, 2f, -6f);

    /// <summary>Seconds to close 99% of the lag, per axis; a huge value all but stops that axis following.</summary>
    public Vector3 Damping = new(0.1f, 0.5f, 0.3f);

    /// <summary>Extra distance behind the shoulder, along the target's heading.</summary>
    public float CameraDistance;

    /// <summary>Extra height above the shoulder.</summary>
    public float VerticalArmLength;
}

/// <summary>
/// Body stage: holds the camera at <see cref="FollowOffset"/> from the follow target, the offset
/// taken in the target's heading frame (yaw only, world up), so the camera stays behind it on turns.
/// </summary>
public sealed class FollowStage
{
    public Vector3 FollowOffset = new(0f, 0f, -10f);

    public Vector3 Damping = Vector3.One;
}

/// <summary>Adds <see cref="Offset"/> to the final camera position, in the camera's own frame.</summary>
public sealed class CameraOffsetExtension
{
    public Vector3 Offset;
}

/// <summary>
/// Aim stage: turns the camera towards the look-at target, but only once the target leaves the
/// dead zone; it then turns just enough to bring it back to the zone's edge.
/// </summary>
public sealed class AimStage
{
    /// <summary>Width of the dead zone as a fraction of the screen width (0 keeps the target centred).</summary>
    public float DeadZoneWidth;

    /// <summary>Height of the dead zone as a fraction of the screen height.</summary>
    public float DeadZoneHeight;

    /// <summary>Seconds to close 99% of the turn; 0 turns at once.</summary>
    public float Damping = 0.5f;
}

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

/// <summary>
/// A camera placed by game code (a plain follow camera): when no virtual camera is live the
/// brain uses the pose of the most recently enabled one.
/// </summary>
public sealed class PlainCamera : Component
{
    public float FieldOfView = 50f;

    protected override void OnEnable() => Engine.Cameras.Add(this);

    protected override void OnDisable() => Engine.Cameras.Remove(this);
}

/// <summary>
/// Chooses the live virtual camera and blends between cameras; the result is one pose.
/// The highest priority goes live; a tie goes to the camera enabled or re-prioritised last.
/// A change of live camera blends over <see cref="DefaultBlendTime"/> with ease-in-out;
/// going live from no camera at all is a cut.
/// </summary>
public sealed class CameraBrain
{
    private static readonly float LogResidual = MathF.Log(0.01f);

    private readonly List<VirtualCamera> cameras = new();
    private readonly List<PlainCamera> plains = new();
    private VirtualCamera? blendFromCamera;
    private CameraPose blendFrom;
    private float blendElapsed;
    private long stamps;

    internal CameraBrain()
    {
    }

    public CameraPose Pose { get; set; } = new(new Vector3(0, 8, -12), MathX.Euler(25, 0, 0), 50f);

    /// <summary>Seconds a change of live camera takes to blend; 0 cuts.</summary>
    public float DefaultBlendTime { get; set; } = 1f;

    /// <summary>Screen width over height, for the aim stage's dead zone (portrait by default).</summary>
    public float Aspect { get; set; } = 9f / 16f;

    public VirtualCamera? Live { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>The part of <paramref name="gap"/> to close this frame so that 99% closes in <paramref name="dampTime"/> seconds.</summary>
    public static float Damp(float gap, float dampTime, float dt) =>
        dampTime <= 0f || dt <= 0f ? gap : gap * (1f - MathF.Exp(LogResidual * dt / dampTime));

    /// <summary>The ease-in-out weight of a blend at progress <paramref name="t"/> (0..1).</summary>
    public static float BlendWeight(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The next activation stamp; each engine counts its own, so runs are alike whatever else the process does.</summary>
    internal long NextStamp() => ++stamps;

    internal void Add(VirtualCamera c) => cameras.Add(c);

    internal void Remove(VirtualCamera c) => cameras.Remove(c);

    internal void Add(PlainCamera c) => plains.Add(c);

    internal void Remove(PlainCamera c) => plains.Remove(c);

    internal void Evaluate(float dt)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera c = cameras[i];
            c.UpdateState(dt, Aspect);
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
            {
                best = c;
            }
        }

        if (IsBlending)
        {
            blendElapsed += dt;
        }
        if (best != Live)
        {
            if (best is not null && Live is not null && DefaultBlendTime > 0f)
            {
                // Mid-blend, start from what is on screen; otherwise keep tracking the old camera.
                blendFromCamera = IsBlending || !Live.IsActiveAndEnabled ? null : Live;
                blendFrom = blendFromCamera?.State ?? Pose;
                blendElapsed = 0f;
                IsBlending = true;
            }
            else
            {
                IsBlending = false;
            }
            Live = best;
        }

        if (Live is null)
        {
            IsBlending = false;
            if (plains.Count > 0)
            {
                PlainCamera p = plains[plains.Count - 1];
                Pose = new CameraPose(p.Node.Position, p.Node.Rotation, p.FieldOfView);
            }
            return;
        }

        CameraPose to = Live.State;
        if (IsBlending && blendElapsed >= DefaultBlendTime)
        {
            IsBlending = false;
            blendFromCamera = null;
        }
        if (!IsBlending)
        {
            Pose = to;
            return;
        }
        if (blendFromCamera is not null && blendFromCamera.IsActiveAndEnabled)
        {
            blendFrom = blendFromCamera.State;
        }
        float w = BlendWeight(blendElapsed / DefaultBlendTime);
        Pose = new CameraPose(
            Vector3.Lerp(blendFrom.Position, to.Position, w),
            Quaternion.Slerp(blendFrom.Rotation, to.Rotation, w),
            blendFrom.FieldOfView + (to.FieldOfView - blendFrom.FieldOfView) * w);
    }

    internal void Clear()
    {
        cameras.Clear();
        plains.Clear();
        Live = null;
        IsBlending = false;
        blendFromCamera = null;
        blendElapsed = 0f;
    }
}
