using Spree.Platform;

namespace InputWrapper;

/// <summary>
/// Touch queries that work on a machine without a touch screen: real touches where touch is
/// supported, otherwise one touch made from the mouse. The runners read the engine's touches
/// directly; this facade is for tools and future screens.
/// </summary>
public static class InputController
{
    private static Engine? engine;

    /// <summary>The engine whose input the facade answers from.</summary>
    public static void Bind(Engine e)
    {
        engine = e;
        SimulateTouchWithMouse.Reset();
    }

    /// <summary>Lets go of the bound engine, so an old scene is not kept alive by the facade.</summary>
    public static void Unbind()
    {
        engine = null;
        SimulateTouchWithMouse.Reset();
    }

    private static InputState Input => (engine ?? throw new InvalidOperationException("InputController is not bound to an engine")).Input;

    private static bool touchSupported => Input.TouchSupported;

    private static Touch? fakeTouch => SimulateTouchWithMouse.Instance.FakeTouch;

    public static bool GetButton(string buttonName) => Input.GetButton(buttonName);

    public static bool GetButtonDown(string buttonName) => Input.GetButtonDown(buttonName);

    public static bool GetButtonUp(string buttonName) => Input.GetButtonUp(buttonName);

    public static bool GetMouseButton(int button) => Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);

    public static int touchCount => touchSupported ? Input.TouchCount : fakeTouch.HasValue ? 1 : 0;

    /// <summary>The touch at <paramref name="index"/>; without touch support the mouse's touch whatever the index (a default touch when there is none).</summary>
    public static Touch GetTouch(int index) => touchSupported ? Input.GetTouch(index) : fakeTouch ?? default;

    public static Touch[] touches
    {
        get
        {
            if (touchSupported)
            {
                var all = new Touch[Input.TouchCount];
                for (int i = 0; i < all.Length; i++)
                {
                    all[i] = Input.GetTouch(i);
                }
                return all;
            }
            Touch? t = fakeTouch;
            return t.HasValue ? [t.Value] : [];
        }
    }

    internal static Engine? BoundEngine => engine;
}

/// <summary>Builds one touch a frame from the primary mouse button.</summary>
public sealed class SimulateTouchWithMouse
{
    private static SimulateTouchWithMouse? instance;
    private double lastUpdateTime;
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

    internal static void Reset() => instance = null;

    private void update()
    {
        Engine? e = InputController.BoundEngine;
        if (e is null)
        {
            return;
        }
        double t = e.Time;
        if (t == lastUpdateTime)
        {
            return;
        }
        lastUpdateTime = t;
        var m = new System.Numerics.Vector3(e.Input.MousePosition, 0f);
        System.Numerics.Vector3 delta = m - prevMousePos;
        prevMousePos = m;
        fakeTouch = createTouch(getPhase(e.Input, delta), delta, m, e.DeltaTime);
    }

    private static TouchPhase? getPhase(InputState input, System.Numerics.Vector3 delta)
    {
        if (input.GetMouseButtonDown(0))
        {
            return TouchPhase.Began;
        }
        if (input.GetMouseButton(0))
        {
            return delta.LengthSquared() < 0.01f ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        if (input.GetMouseButtonUp(0))
        {
            return TouchPhase.Ended;
        }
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
