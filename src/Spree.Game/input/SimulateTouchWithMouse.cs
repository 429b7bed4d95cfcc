using Spree.Platform;

namespace InputWrapper;

/// <summary>Builds one touch a frame from the primary mouse button.</summary>
public sealed class SimulateTouchWithMouse
{
    private static SimulateTouchWithMouse? instance;
    private Engine? bound;
    private Engine? source;
    private int lastUpdateFrame;
    private System.Numerics.Vector3 prevMousePos;
    private Touch? fakeTouch;

    public static SimulateTouchWithMouse Instance => instance ??= new SimulateTouchWithMouse();

    public Touch? FakeTouch
    {
        get
        {
            update();
            return fakeTouch;
        }
    }

    /// <summary>The engine whose mouse the touch is made from, bound by the touch facade.</summary>
    internal Engine? Source => bound;

    /// <summary>
    /// The next use of Instance builds a new object, so the old engine reference and touch go with
    /// this one.
    /// </summary>
    internal static void Reset() => instance = null;

    internal void Bind(Engine e) => bound = e;

    private void update()
    {
        Engine? e = bound;
        if (e is null)
        {
            return;
        }
        if (e != source)
        {
            // Another engine's input: nothing carries over from the last one.
            source = e;
            lastUpdateFrame = 0;
            prevMousePos = default;
            fakeTouch = null;
        }
        // Counted in frames, which go on while the game is paused, so the touch answers then too.
        int frame = e.FrameCount;
        if (frame == lastUpdateFrame)
        {
            return;
        }
        lastUpdateFrame = frame;
        var m = new System.Numerics.Vector3(e.Input.MousePosition, 0f);
        System.Numerics.Vector3 delta = m - prevMousePos;
        prevMousePos = m;
        fakeTouch = createTouch(getPhase(e.Input, delta), delta, m, e.DeltaTime);
    }

    private static TouchPhase? getPhase(InputState input, System.Numerics.Vector3 delta)
    {
        // Tested before the held state, so a frame in which both are true reports Began.
        if (input.GetMouseButtonDown(0))
        {
            return TouchPhase.Began;
        }
        if (input.GetMouseButton(0))
        {
            // The limit is on the squared length, so it means 0.1 units: a move of 0.05 is
            // Stationary, a move of 1 is Moved.
            return delta.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        if (input.GetMouseButtonUp(0))
        {
            return TouchPhase.Ended;
        }
        // No phase means no touch: createTouch passes the null on, and InputController then counts
        // 0 touches.
        return null;
    }

    private static Touch? createTouch(TouchPhase? phase, System.Numerics.Vector3 delta, System.Numerics.Vector3 mouse, float dt)
    {
        if (phase is null)
        {
            return null;
        }
        var position = new System.Numerics.Vector2(mouse.X, mouse.Y);
        return new Touch
        {
            FingerId = 0,
            Phase = phase.Value,
            Type = TouchType.Indirect,
            Position = position,
            RawPosition = position,
            TapCount = 1,
            DeltaTime = dt,
            DeltaPosition = new System.Numerics.Vector2(delta.X, delta.Y),
        };
    }
}
