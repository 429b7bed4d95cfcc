using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// What the host knows when it turns steering into the game's touch: the window's width, how many
/// window pixels one canvas reference pixel spans, the game's steering gain (the runner moves by the
/// touch's drag × the gain × the frame time) and the player's own sensitivity (1 as it comes).
/// </summary>
public readonly record struct SteeringScale(float WindowWidth, float WindowPixelsPerReference, float Gain, float Sensitivity)
{
    public static SteeringScale Of(in Letterbox box, float windowWidth, float gain, float sensitivity) =>
        new(windowWidth, box.Scale * box.TargetWidth / Canvas.ReferenceWidth, gain, sensitivity);
}

/// <summary>
/// How far the desktop's steering moves the runner, and the touch drag that moves it so far. The
/// game's rule (drag × gain × frame time) is a phone's, where a finger's pixels are few and frames
/// steady; here a drag across a third of the window crosses the road, whatever the window's size
/// and the frame rate, and the keys or the stick move the runner at a lane-change speed (the road
/// in about half a second at full lean, after a short ease-in) and stop it where they are let go.
/// </summary>
public sealed class SteeringFeed
{
    /// <summary>The road's usual width (a half-width of 3), the distance a third of the window's width crosses.</summary>
    public const float RoadWidth = 6f;

    /// <summary>The share of the window's width a drag crosses the road in.</summary>
    public const float WindowShare = 1f / 3f;

    /// <summary>Units a second at full lean of the keys or the stick.</summary>
    public const float LaneSpeed = 12f;

    /// <summary>Seconds the keys take to reach <see cref="LaneSpeed"/>, the speed rising evenly.</summary>
    public const float EaseIn = 0.05f;

    private float leaning;
    private int side;

    /// <summary>The sideways move, in units, of a drag of <paramref name="windowPixels"/> across the window.</summary>
    public static float DragUnits(float windowPixels, in SteeringScale scale) =>
        scale.WindowWidth > 0f ? windowPixels / (scale.WindowWidth * WindowShare) * RoadWidth * scale.Sensitivity : 0f;

    /// <summary>
    /// This frame's sideways move, in units, from the steering axis (−1 left to 1 right). A lean that
    /// changes side or stops starts the ease-in again, so the move is the same for the same hold at any
    /// frame rate.
    /// </summary>
    public float AxisUnits(float axis, float dt, in SteeringScale scale)
    {
        int s = Math.Sign(axis);
        if (s != side)
        {
            side = s;
            leaning = 0f;
        }
        if (s == 0 || !(dt > 0f))
        {
            return 0f;
        }
        float before = Covered(leaning);
        leaning += dt;
        return axis * (Covered(leaning) - before) * LaneSpeed * scale.Sensitivity;
    }

    /// <summary>The touch drag, in the game's touch pixels, that moves the runner by <paramref name="units"/> in a frame of <paramref name="dt"/>.</summary>
    public static float TouchPixels(float units, float dt, in SteeringScale scale) =>
        scale.Gain > 0f && dt > 0f ? units / (scale.Gain * dt) : 0f;

    // Seconds' worth of full speed covered after leaning for t seconds.
    private static float Covered(float t) => t < EaseIn ? t * t / (2f * EaseIn) : t - (EaseIn * 0.5f);
}
