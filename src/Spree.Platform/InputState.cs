using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// The input of the current frame, written by the host (or a test, or the autoplay) before the
/// frame is stepped. Touches, mouse buttons and position, and named buttons.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly HashSet<string> buttonsHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsUp = new(StringComparer.Ordinal);

    public int TouchCount { get; private set; }

    public bool TouchSupported { get; set; }

    /// <summary>Mouse position in canvas reference pixels, origin top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Characters typed this frame, for the focused text field.</summary>
    public string TypedText { get; set; } = "";

    public bool BackspacePressed { get; set; }

    public bool EnterPressed { get; set; }

    public Touch GetTouch(int index) => index >= 0 && index < TouchCount ? touches[index] : default;

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        TouchCount = Math.Min(current.Length, MaxTouches);
        current[..TouchCount].CopyTo(touches);
    }

    public void SetTouch(Touch touch)
    {
        touches[0] = touch;
        TouchCount = 1;
    }

    public void ClearTouches() => TouchCount = 0;

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && mouseHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouseDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && mouseUp[button];

    /// <summary>Sets a mouse button's state for this frame; presses and releases are derived from the last frame.</summary>
    public void SetMouseButton(int button, bool held)
    {
        mouseDown[button] = held && !mouseHeld[button];
        mouseUp[button] = !held && mouseHeld[button];
        mouseHeld[button] = held;
    }

    public bool GetButton(string name) => buttonsHeld.Contains(name);

    public bool GetButtonDown(string name) => buttonsDown.Contains(name);

    public bool GetButtonUp(string name) => buttonsUp.Contains(name);

    public void SetButton(string name, bool held)
    {
        bool was = buttonsHeld.Contains(name);
        if (held && !was)
        {
            buttonsDown.Add(name);
            buttonsHeld.Add(name);
        }
        else if (!held && was)
        {
            buttonsUp.Add(name);
            buttonsHeld.Remove(name);
        }
    }

    /// <summary>Clears the one-frame edges once the frame has been stepped.</summary>
    internal void EndFrame()
    {
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        buttonsDown.Clear();
        buttonsUp.Clear();
        TypedText = "";
        BackspacePressed = false;
        EnterPressed = false;
    }
}
