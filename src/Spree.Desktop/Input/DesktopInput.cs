using System.Numerics;
using System.Text;
using Raylib_cs;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and gamepad once a frame and writes the engine's input: the
/// mouse-made touch, mouse buttons and position, the named <see cref="InputButtons"/>, typed
/// text. A left press also clicks the user interface before the frame is stepped, and a held one
/// drags the slider it took. Every press
/// reaches the game, however short: the left button's edges come from <see cref="XInputClicks"/>
/// where the window has it, and keys from raylib's key queue.
/// </summary>
public sealed class DesktopInput
{
    private const int Gamepads = 4;

    private readonly PointerTouch touch = new();
    private readonly SpreadButton leftButton = new();
    private readonly SpreadButton[] named = new SpreadButton[ButtonMap.Names.Length];
    private readonly DeviceFrame devices = new();
    private readonly StringBuilder typed = new();
    private Vector2 lastPointer = new(float.NaN);

    public DesktopInput()
    {
        for (int i = 0; i < named.Length; i++)
        {
            named[i] = new SpreadButton();
        }
    }

    /// <summary>
    /// Reads this frame from raylib (and the window's own clicks, when there are any) and applies it.
    /// <paramref name="steeringGain"/> is the game's (its runner moves by a touch's drag × the gain × the
    /// frame time) and <paramref name="sensitivity"/> the player's setting, 1 as it comes.
    /// </summary>
    public void Feed(Engine engine, Letterbox box, float dt, bool feedTouches, XInputClicks? clicks, float steeringGain, float sensitivity)
    {
        InputState input = engine.Input;
        ReadDevices(engine.Ui.FocusedInput is not null);
        ButtonEdges left = ButtonEdges.Polled(
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left));
        Vector2 window = Raylib.GetMousePosition();
        if (clicks is not null)
        {
            Vector2 position = Raylib.GetWindowPosition();
            left = clicks.Drain(Raylib.IsWindowFocused(), new RectF(position.X, position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            // raylib hears of the pointer's last move on its own connection, perhaps a frame later.
            window = clicks.PointerAt ?? window;
        }
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var steering = SteeringScale.Of(in box, Raylib.GetScreenWidth(), steeringGain, sensitivity);
        Apply(engine, box.ToReference(window), in left, dt, feedTouches, in steering);
        ReadTyping(input);
        engine.Ui.ApplyTyping(input);
        Stirred = devices.Busy || left.Presses + left.Releases > 0 || left.Held || window != lastPointer || input.TypedText.Length > 0
            || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.GetMouseWheelMove() != 0f;
        lastPointer = window;
    }

    /// <summary>Whether anything came in with the last frame read: a key, button or stick held or pressed, a click, typing, the pointer or wheel moved.</summary>
    public bool Stirred { get; private set; }

    /// <summary>
    /// Reads the keyboard and pads into the named buttons only, for a screen the host draws over the
    /// game (the level problems): no click, touch or typing reaches the game, and a press shorter
    /// than a frame still counts, as in <see cref="Feed"/>.
    /// </summary>
    public void FeedButtons(Engine engine)
    {
        ReadDevices(typing: false);
        for (int i = 0; i < named.Length; i++)
        {
            engine.Input.SetButton(ButtonMap.Names[i], named[i].Step(ButtonMap.Read(ButtonMap.Names[i], devices)));
        }
    }

    /// <summary>The devices as last read; a test fills it before calling <see cref="Apply"/>.</summary>
    public DeviceFrame Devices => devices;

    /// <summary>
    /// Writes the named buttons, the left mouse button and the touch from <see cref="Devices"/>
    /// and the left button's edges, and clicks the user interface on a press. <paramref name="mouse"/>
    /// is in canvas reference pixels; <paramref name="steering"/> says how far the touch should steer.
    /// </summary>
    public void Apply(Engine engine, Vector2 mouse, in ButtonEdges left, float dt, bool feedTouches, in SteeringScale steering)
    {
        InputState input = engine.Input;
        for (int i = 0; i < named.Length; i++)
        {
            input.SetButton(ButtonMap.Names[i], named[i].Step(ButtonMap.Read(ButtonMap.Names[i], devices)));
        }
        input.MousePosition = mouse;
        input.SetMouseButton(0, leftButton.Step(in left));
        if (feedTouches)
        {
            touch.Update(input, in left, mouse, ButtonMap.Steering(devices), dt, in steering);
        }
        // A click goes to the screens as they were when it began: at once, before this frame's step
        // (where an Esc of the same frame closes its panel), and never held back behind an earlier
        // tap's release, whatever the game is shown of the button.
        Clicked = leftButton.PressArrived;
        if (Clicked)
        {
            engine.Ui.Click(mouse);
        }
        engine.Ui.Drag(mouse, leftButton.Shown);
    }

    /// <summary>Whether the last <see cref="Apply"/> clicked the user interface (a replay clicks where the run did).</summary>
    public bool Clicked { get; private set; }

    private void ReadDevices(bool typing)
    {
        devices.Clear();
        devices.Typing = typing;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            devices.KeysPressed.Add((KeyboardKey)k);
        }
        foreach (KeyboardKey k in WatchedKeys)
        {
            if (Raylib.IsKeyDown(k))
            {
                devices.KeysDown.Add(k);
            }
        }
        for (int pad = 0; pad < Gamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            foreach (GamepadButton b in WatchedPadButtons)
            {
                if (Raylib.IsGamepadButtonDown(pad, b))
                {
                    devices.PadDown.Add(b);
                }
                if (Raylib.IsGamepadButtonPressed(pad, b))
                {
                    devices.PadPressed.Add(b);
                }
            }
            if (devices.LeftStick == Vector2.Zero)
            {
                devices.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            }
        }
    }

    private void ReadTyping(InputState input)
    {
        typed.Clear();
        Span<char> buf = stackalloc char[2];
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(cp))
            {
                var rune = new Rune(cp);
                int n = rune.EncodeToUtf16(buf);
                typed.Append(buf[..n]);
            }
        }
        input.TypedText = typed.Length > 0 ? typed.ToString() : "";
        input.BackspacePressed = devices.KeysPressed.Contains(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        bool alt = devices.KeysDown.Contains(KeyboardKey.LeftAlt) || devices.KeysDown.Contains(KeyboardKey.RightAlt);
        // Alt+Enter is the fullscreen key, not the end of a name.
        input.EnterPressed = !alt && (devices.KeysPressed.Contains(KeyboardKey.Enter) || devices.KeysPressed.Contains(KeyboardKey.KpEnter));
    }

    // The keys the button map and the steering read: held state is polled for these only.
    private static readonly KeyboardKey[] WatchedKeys =
    {
        KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Tab,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.A, KeyboardKey.D,
        KeyboardKey.F5, KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
    };

    private static readonly GamepadButton[] WatchedPadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    };
}
