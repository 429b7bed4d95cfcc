namespace Spree.Platform;

/// <summary>
/// The whole-body motions of the poses that other things must follow: the renderer tips the
/// character by them, and whatever hangs over a head (a name banner) moves with it.
/// </summary>
public static class PoseMotion
{
    /// <summary>How long a fall takes to reach the ground, in seconds.</summary>
    public const float FallSeconds = 0.35f;

    /// <summary>How far a fallen body lies over, in degrees.</summary>
    public const float FallDegrees = 84f;

    /// <summary>
    /// The roll about the feet of <paramref name="pose"/> at <paramref name="t"/> seconds into it,
    /// in degrees (positive tips the top towards −x), or 0 for a pose that does not fall.
    /// </summary>
    public static float FallRoll(BodyPose pose, float t)
    {
        if (!pose.Falls)
        {
            return 0f;
        }
        float k = MathX.Clamp01(t / FallSeconds);
        float ease = 1f - (1f - k) * (1f - k);
        return (pose.FallSide > 0 ? 1f : -1f) * FallDegrees * ease;
    }

    /// <summary>Fall progress 0..1 with the same easing as <see cref="FallRoll"/>.</summary>
    public static float FallEase(float t)
    {
        float k = MathX.Clamp01(t / FallSeconds);
        return 1f - (1f - k) * (1f - k);
    }
}
