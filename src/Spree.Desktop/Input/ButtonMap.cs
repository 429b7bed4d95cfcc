using System.Numerics;
using Raylib_cs;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// The keyboard and the gamepad as one frame saw them: what is held, and what went down since the
/// last frame (raylib's key queue keeps presses that a poll of the key state would miss).
/// Filled from raylib by <see cref="DesktopInput"/>, or by a test.
/// </summary>
public sealed class DeviceFrame
{
    public HashSet<KeyboardKey> KeysDown { get; } = new();

    public HashSet<KeyboardKey> KeysPressed { get; } = new();

    public HashSet<GamepadButton> PadDown { get; } = new();

    public HashSet<GamepadButton> PadPressed { get; } = new();

    /// <summary>The gamepad's left stick, −1 to 1 on each axis (+x right).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>A text field has the keyboard: letters and Space are typing, not steering or submitting.</summary>
    public bool Typing { get; set; }

    /// <summary>Whether a key or pad button is held or went down, or the stick is pushed.</summary>
    public bool Busy => KeysDown.Count > 0 || KeysPressed.Count > 0 || PadDown.Count > 0 || PadPressed.Count > 0 || LeftStick.LengthSquared() > 0.04f;

    public void Clear()
    {
        KeysDown.Clear();
        KeysPressed.Clear();
        PadDown.Clear();
        PadPressed.Clear();
        LeftStick = Vector2.Zero;
        Typing = false;
    }
}

/// <summary>Which keys and gamepad buttons make each of the <see cref="InputButtons"/>, and the steering axis.</summary>
public static class ButtonMap
{
    /// <summary>Every named button the host sets, in the order it sets them.</summary>
    public static readonly string[] Names =
    {
        InputButtons.Submit, GameButtons.Cancel, InputButtons.Next, InputButtons.Previous,
        InputButtons.Up, InputButtons.Down, InputButtons.Left, InputButtons.Right, HostButtons.Fullscreen, HostButtons.Screenshot,
        HostButtons.Reload,
    };

    /// <summary>How far the stick must lean before it steers (a resting stick is rarely at zero).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>This frame's edges of one named button.</summary>
    public static ButtonEdges Read(string name, DeviceFrame f)
    {
        bool shift = f.KeysDown.Contains(KeyboardKey.LeftShift) || f.KeysDown.Contains(KeyboardKey.RightShift);
        bool alt = f.KeysDown.Contains(KeyboardKey.LeftAlt) || f.KeysDown.Contains(KeyboardKey.RightAlt);
        var b = new Builder(f);
        switch (name)
        {
            case InputButtons.Submit:
                if (!alt)
                {
                    b.Key(KeyboardKey.Enter);
                    b.Key(KeyboardKey.KpEnter);
                }
                if (!f.Typing)
                {
                    b.Key(KeyboardKey.Space);
                }
                b.Pad(GamepadButton.RightFaceDown);
                break;
            case GameButtons.Cancel:
                b.Key(KeyboardKey.Escape);
                b.Pad(GamepadButton.MiddleRight);
                b.Pad(GamepadButton.RightFaceRight);
                break;
            case InputButtons.Next:
                if (!shift)
                {
                    b.Key(KeyboardKey.Tab);
                }
                break;
            case InputButtons.Previous:
                if (shift)
                {
                    b.Key(KeyboardKey.Tab);
                }
                break;
            case InputButtons.Up:
                b.Key(KeyboardKey.Up);
                b.Pad(GamepadButton.LeftFaceUp);
                break;
            case InputButtons.Down:
                b.Key(KeyboardKey.Down);
                b.Pad(GamepadButton.LeftFaceDown);
                break;
            case InputButtons.Left:
                b.Key(KeyboardKey.Left);
                b.Pad(GamepadButton.LeftFaceLeft);
                break;
            case InputButtons.Right:
                b.Key(KeyboardKey.Right);
                b.Pad(GamepadButton.LeftFaceRight);
                break;
            case HostButtons.Fullscreen:
                b.Key(KeyboardKey.F11);
                if (alt)
                {
                    b.Key(KeyboardKey.Enter);
                    b.Key(KeyboardKey.KpEnter);
                }
                break;
            case HostButtons.Screenshot:
                b.Key(KeyboardKey.F12);
                break;
            case HostButtons.Reload:
                b.Key(KeyboardKey.F5);
                break;
        }
        return new ButtonEdges(b.Presses, 0, b.Held);
    }

    /// <summary>
    /// The steering axis, −1 (left) to 1 (right): the arrow keys and A/D (not while typing) and
    /// the d-pad at full speed, the left stick in proportion to its lean past the dead zone.
    /// </summary>
    public static float Steering(DeviceFrame f)
    {
        float axis = 0f;
        if (!f.Typing)
        {
            if (f.KeysDown.Contains(KeyboardKey.Left) || f.KeysDown.Contains(KeyboardKey.A))
            {
                axis -= 1f;
            }
            if (f.KeysDown.Contains(KeyboardKey.Right) || f.KeysDown.Contains(KeyboardKey.D))
            {
                axis += 1f;
            }
        }
        if (f.PadDown.Contains(GamepadButton.LeftFaceLeft))
        {
            axis -= 1f;
        }
        if (f.PadDown.Contains(GamepadButton.LeftFaceRight))
        {
            axis += 1f;
        }
        axis += Stick(f.LeftStick.X);
        return MathX.Clamp(axis, -1f, 1f);
    }

    /// <summary>One stick axis past the dead zone, rescaled so the stick's whole travel still reaches ±1.</summary>
    public static float Stick(float raw)
    {
        float a = MathF.Abs(raw);
        if (!(a > StickDeadZone))
        {
            return 0f;
        }
        return MathF.Sign(raw) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    private ref struct Builder
    {
        private readonly DeviceFrame f;

        public Builder(DeviceFrame f)
        {
            this.f = f;
        }

        public int Presses { get; private set; }

        public bool Held { get; private set; }

        public void Key(KeyboardKey k)
        {
            Presses += f.KeysPressed.Contains(k) ? 1 : 0;
            Held |= f.KeysDown.Contains(k);
        }

        public void Pad(GamepadButton button)
        {
            Presses += f.PadPressed.Contains(button) ? 1 : 0;
            Held |= f.PadDown.Contains(button);
        }
    }
}
