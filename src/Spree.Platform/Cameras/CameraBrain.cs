using System.Numerics;

namespace Spree.Platform;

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
