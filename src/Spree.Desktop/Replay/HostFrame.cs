using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>What happened to the game from outside between two frames, besides its input.</summary>
public enum HostEventKind : byte
{
    /// <summary>The window lost the focus or was minimised: the game was told it is paused.</summary>
    ApplicationPaused = 1,

    /// <summary>The window had the focus back.</summary>
    ApplicationResumed = 2,

    /// <summary>F5: the level files were read again and the race restarted; the event carries their hashes.</summary>
    LevelsReloaded = 3,
}

/// <summary>One host event, with the level hashes a reload read.</summary>
public sealed record HostEvent(HostEventKind Kind, IReadOnlyList<LevelHash>? Levels = null);

/// <summary>
/// One frame as the host made it: its time step, the events before it, and what the host wrote
/// into <see cref="InputState"/> (the named buttons and mouse buttons held, the mouse position,
/// the touches when the host makes them, typed text, Backspace and Enter). The autoplay's own
/// input is not here: the replay runs the autoplay again with the same seed.
/// </summary>
public sealed class HostFrame
{
    public const int MaxTouches = InputState.MaxTouches;

    public float Dt { get; set; }

    /// <summary>Bit i: the i-th recorded button name is held; bits 24 to 26: mouse buttons 0 to 2; bit 27: the host clicked the user interface.</summary>
    public uint Held { get; set; }

    public Vector2 Mouse { get; set; }

    public Touch[] Touches { get; } = new Touch[MaxTouches];

    public int TouchCount { get; set; }

    public string Typed { get; set; } = "";

    public bool Backspace { get; set; }

    public bool Enter { get; set; }

    public List<HostEvent> Events { get; } = new();

    public const int MouseBit = 24;

    public const int ClickBit = 27;

    public bool MouseHeld(int button) => (Held & (1u << (MouseBit + button))) != 0;

    /// <summary>The host clicked the user interface at <see cref="Mouse"/> this frame (where a press came in, which is not always where the game is shown the button go down).</summary>
    public bool Clicked => (Held & (1u << ClickBit)) != 0;

    /// <summary>Reads what the host wrote into <paramref name="input"/> this frame, and whether it clicked the user interface.</summary>
    public void Capture(InputState input, IReadOnlyList<string> buttons, bool hostTouches, float dt, bool clicked)
    {
        Dt = dt;
        uint held = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (input.GetButton(buttons[i]))
            {
                held |= 1u << i;
            }
        }
        for (int b = 0; b < 3; b++)
        {
            if (input.GetMouseButton(b))
            {
                held |= 1u << (MouseBit + b);
            }
        }
        if (clicked)
        {
            held |= 1u << ClickBit;
        }
        Held = held;
        Mouse = input.MousePosition;
        TouchCount = hostTouches ? input.TouchCount : 0;
        for (int i = 0; i < TouchCount; i++)
        {
            Touches[i] = input.GetTouch(i);
        }
        Typed = input.TypedText;
        Backspace = input.BackspacePressed;
        Enter = input.EnterPressed;
    }

    /// <summary>
    /// Writes this frame into the engine's input as the desktop host would have, and clicks, drags
    /// and types into the user interface as the host did.
    /// </summary>
    public void Apply(Engine engine, IReadOnlyList<string> buttons, bool hostTouches)
    {
        InputState input = engine.Input;
        for (int b = 1; b < 3; b++)
        {
            input.SetMouseButton(b, MouseHeld(b));
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            input.SetButton(buttons[i], (Held & (1u << i)) != 0);
        }
        input.MousePosition = Mouse;
        input.SetMouseButton(0, MouseHeld(0));
        if (hostTouches)
        {
            input.TouchSupported = false;
            input.SetTouches(Touches.AsSpan(0, TouchCount));
        }
        if (Clicked)
        {
            engine.Ui.Click(Mouse);
        }
        engine.Ui.Drag(Mouse, MouseHeld(0));
        input.TypedText = Typed;
        input.BackspacePressed = Backspace;
        input.EnterPressed = Enter;
        engine.Ui.ApplyTyping(input);
    }

    /// <summary>Null when the frame holds what a host could have made; else what is wrong with it, for a refusal.</summary>
    public string? Problem()
    {
        if (!(Dt > 0f && Dt <= Windowing.WindowClock.MaxStep))
        {
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a time step of {Dt} s (more than 0, at most {Windowing.WindowClock.MaxStep})");
        }
        if (!Finite(Mouse))
        {
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"a mouse at ({Mouse.X}, {Mouse.Y})");
        }
        for (int i = 0; i < TouchCount; i++)
        {
            Touch t = Touches[i];
            if (!Finite(t.Position) || !Finite(t.RawPosition) || !Finite(t.DeltaPosition) || !float.IsFinite(t.DeltaTime) || !float.IsFinite(t.Pressure)
                || !float.IsFinite(t.MaximumPossiblePressure) || !float.IsFinite(t.Radius) || !float.IsFinite(t.RadiusVariance)
                || !float.IsFinite(t.AltitudeAngle) || !float.IsFinite(t.AzimuthAngle))
            {
                return $"touch {i} holds a figure that is no number";
            }
            if (!Enum.IsDefined(t.Phase) || !Enum.IsDefined(t.Type))
            {
                return $"touch {i} has phase {(int)t.Phase} and type {(int)t.Type}";
            }
        }
        return null;
    }

    public void CopyFrom(HostFrame other)
    {
        Dt = other.Dt;
        Held = other.Held;
        Mouse = other.Mouse;
        TouchCount = other.TouchCount;
        Array.Copy(other.Touches, Touches, MaxTouches);
        Typed = other.Typed;
        Backspace = other.Backspace;
        Enter = other.Enter;
        Events.Clear();
        Events.AddRange(other.Events);
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
