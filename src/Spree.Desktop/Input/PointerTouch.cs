using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// Makes one touch from the left mouse button, or, while no button is held, from the steering
/// axis of the arrow and A/D keys, the d-pad and the stick, so touch steering works on a desktop.
/// A click shorter than a frame still makes a touch that begins in one frame and ends in the next.
/// Positions are canvas reference pixels, origin top left; the drag along x is what the game's
/// steering should apply, as <see cref="SteeringFeed"/> works it out (a mouse drag by its share of
/// the window, the keys at their lane-change speed); along y it is the pointer's own move.
/// </summary>
public sealed class PointerTouch
{
    private static readonly Vector2 KeyDragStart = new(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.75f);

    private readonly SpreadButton button = new();
    private readonly SteeringFeed feed = new();
    private Source active;
    private Vector2 last;

    private enum Source
    {
        None,
        Mouse,
        Keys,
    }

    /// <summary>
    /// Writes this frame's touch into <paramref name="input"/>. <paramref name="left"/> is what the
    /// left button did since the last frame; <paramref name="axis"/> runs from −1 (left) to +1 (right).
    /// </summary>
    public void Update(InputState input, in ButtonEdges left, Vector2 mouse, float axis, float dt, in SteeringScale scale)
    {
        bool mouseHeld = button.Step(in left);
        input.TouchSupported = false;
        // Held keys steer only while the mouse does not; the lean's ease-in counts from when they do.
        float units = feed.AxisUnits(mouseHeld || active == Source.Mouse ? 0f : axis, dt, in scale);
        if (active == Source.Keys && (mouseHeld || axis == 0f))
        {
            // The keys were let go, or the mouse takes over (its press begins next frame, so the
            // game sees this drag end first). The runner stops where it is.
            input.SetTouch(Make(TouchPhase.Ended, KeyDragStart, Vector2.Zero, dt));
            active = Source.None;
            return;
        }

        if (active == Source.Mouse)
        {
            Vector2 moved = mouse - last;
            last = mouse;
            var delta = new Vector2(Steer(moved.X, dt, in scale), moved.Y);
            if (!mouseHeld)
            {
                input.SetTouch(Make(TouchPhase.Ended, mouse, delta, dt));
                active = Source.None;
                return;
            }
            TouchPhase phase = moved.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved;
            input.SetTouch(Make(phase, mouse, delta, dt));
            return;
        }

        if (mouseHeld)
        {
            // Deltas are measured from the press, so raylib's first-frame mouse jump never shows.
            active = Source.Mouse;
            last = mouse;
            input.SetTouch(Make(TouchPhase.Began, mouse, Vector2.Zero, dt));
            return;
        }

        if (axis != 0f)
        {
            // The first frame of a hold moves too, so a hold of the same length moves as far at any frame rate.
            TouchPhase phase = active == Source.Keys ? TouchPhase.Moved : TouchPhase.Began;
            active = Source.Keys;
            input.SetTouch(Make(phase, KeyDragStart, new Vector2(SteeringFeed.TouchPixels(units, dt, in scale), 0f), dt));
            return;
        }

        input.ClearTouches();
    }

    private static float Steer(float referencePixels, float dt, in SteeringScale scale) =>
        SteeringFeed.TouchPixels(SteeringFeed.DragUnits(referencePixels * scale.WindowPixelsPerReference, in scale), dt, in scale);

    private static Touch Make(TouchPhase phase, Vector2 position, Vector2 delta, float dt) => new()
    {
        FingerId = 0,
        Position = position,
        RawPosition = position,
        DeltaPosition = delta,
        DeltaTime = dt,
        TapCount = 1,
        Phase = phase,
        Type = TouchType.Direct,
        Pressure = 1f,
        MaximumPossiblePressure = 1f,
    };
}
