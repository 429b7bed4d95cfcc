namespace Spree.Platform;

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
