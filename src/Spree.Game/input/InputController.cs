using Spree.Platform;

namespace InputWrapper;

/// <summary>
/// Touch queries that work on a machine without a touch screen: real touches where touch is
/// supported, otherwise one touch made from the mouse. The runners read the engine's touches
/// directly; this facade is for tools and future screens.
/// </summary>
public static class InputController
{
    /// <summary>
    /// The engine whose input the facade answers from; the game binds it when it is installed. The
    /// facade keeps no state of its own: the binding is held by the mouse's one shared touch
    /// (<see cref="SimulateTouchWithMouse.Instance"/>), which starts afresh on a new engine's input.
    /// </summary>
    public static void Bind(Engine e) => SimulateTouchWithMouse.Instance.Bind(e);

    /// <summary>Lets go of the bound engine and the mouse's touch, as at program start, so an old scene is not kept alive by the facade.</summary>
    public static void Unbind() => SimulateTouchWithMouse.Reset();

    private static InputState Input => (BoundEngine ?? throw new InvalidOperationException("InputController is not bound to an engine")).Input;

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

    internal static Engine? BoundEngine => SimulateTouchWithMouse.Instance.Source;
}
