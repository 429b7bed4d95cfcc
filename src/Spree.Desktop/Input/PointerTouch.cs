using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// Makes one touch from the left mouse button, or, while no button is held, from the steering
/// axis of the arrow and A/D keys, the d-pad and the stick (a drag of up to ~900 reference pixels
/// a second), so touch steering works on a desktop. A click shorter than a frame still makes a
/// touch that begins in one frame and ends in the next. Positions are canvas reference pixels,
/// origin top left.
/// </summary>
public sealed class PointerTouch
{
    /// <summary>How fast a held steering key (a full axis) drags, in reference pixels per second.</summary>
    public const float KeyDragSpeed = 900f;

    private static readonly Vector2 KeyDragStart = new(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.75f);

    private readonly SpreadButton button = new();
    private Source active;
    private Vector2 last;
    private Vector2 keyPosition;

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
    public void Update(InputState input, in ButtonEdges left, Vector2 mouse, float axis, float dt)
    {
        bool mouseHeld = button.Step(in left);
        input.TouchSupported = false;
        if (active == Source.Keys && (mouseHeld || axis == 0f))
        {
            // The keys were let go, or the mouse takes over (its press begins next frame, so the
            // game sees this drag end first).
            input.SetTouch(Make(TouchPhase.Ended, keyPosition, Vector2.Zero, dt));
            active = Source.None;
            return;
        }

        if (active == Source.Mouse)
        {
            Vector2 delta = mouse - last;
            last = mouse;
            if (!mouseHeld)
            {
                input.SetTouch(Make(TouchPhase.Ended, mouse, delta, dt));
                active = Source.None;
                return;
            }
            TouchPhase phase = delta.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved;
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
            if (active != Source.Keys)
            {
                active = Source.Keys;
                keyPosition = KeyDragStart;
                input.SetTouch(Make(TouchPhase.Began, keyPosition, Vector2.Zero, dt));
                return;
            }
            var delta = new Vector2(axis * KeyDragSpeed * dt, 0f);
            keyPosition += delta;
            // Keep the finger on the screen; past the edge the drag stays put.
            float x = MathX.Clamp(keyPosition.X, 0f, Canvas.ReferenceWidth);
            delta.X -= keyPosition.X - x;
            keyPosition.X = x;
            input.SetTouch(Make(delta.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved, keyPosition, delta, dt));
            return;
        }

        input.ClearTouches();
    }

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
