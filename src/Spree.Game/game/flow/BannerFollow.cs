using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Keeps a runner's head banner over its head: when the body tips over in a fall the banner
/// goes with the head, the same height above it as when the runner stands.
/// </summary>
public sealed class BannerFollow : Component
{
    /// <summary>The banner's height over the feet of a runner standing up.</summary>
    public const float StandingHeight = 2.7f;

    /// <summary>The middle of the head over the feet of a standing runner.</summary>
    public const float HeadHeight = 1.53f;

    public Animator Body = null!;

    protected override void LateUpdate() => Node.LocalPosition = PlaceFor(Body.CurrentPose, Body.StateTime);

    /// <summary>The banner's place under the body node for <paramref name="pose"/>, <paramref name="t"/> seconds into it.</summary>
    public static Vector3 PlaceFor(BodyPose pose, float t)
    {
        float roll = PoseMotion.FallRoll(pose, t) * MathX.Deg2Rad;
        var head = new Vector3(-HeadHeight * MathF.Sin(roll), HeadHeight * MathF.Cos(roll), 0f);
        return head + new Vector3(0f, StandingHeight - HeadHeight, 0f);
    }
}
