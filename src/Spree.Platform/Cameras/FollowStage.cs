using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// Body stage: holds the camera at <see cref="FollowOffset"/> from the follow target, the offset
/// taken in the target's heading frame (yaw only, world up), so the camera stays behind it on turns.
/// </summary>
public sealed class FollowStage
{
    public Vector3 FollowOffset = new(0f, 0f, -10f);

    public Vector3 Damping = Vector3.One;
}
