using System.Numerics;

namespace Spree.Platform;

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
