using System.Numerics;
using Raylib_cs;
using Spree.Desktop.Input;

namespace Spree.Tests.Desktop;

/// <summary>Keys, pads and mouse buttons as the game sees them: every press kept, each key making its named button.</summary>
public sealed class ButtonTests
{
    // Each frame is "presses releases held" (h held, - not); the game must see one change a frame.
    [Theory]
    [InlineData("1 1 -|0 0 -|0 0 -", "#--")] // a click shorter than a frame: down in one, up in the next
    [InlineData("1 0 -|0 0 -", "#-")] // a key tapped between polls: its press is queued, its release never seen
    [InlineData("1 0 h|0 0 h|0 0 h|0 0 -", "###-")] // held, then let go without a reported release
    [InlineData("0 0 h|0 0 h|1 1 h|0 0 h", "##-#")] // let go and pressed again between two frames
    [InlineData("2 2 -|0 0 -|0 0 -|0 0 -", "#---")] // a burst shows as one tap, not as lag
    [InlineData("0 0 -|1 1 -|1 1 -|0 0 -|0 0 -", "-#-#-")] // two frames' taps, each seen
    public void EveryPressReachesTheGameAsADownAndAnUpInSeparateFrames(string frames, string shown)
    {
        var button = new SpreadButton();
        string seen = "";
        bool before = false;
        foreach (string frame in frames.Split('|'))
        {
            string[] f = frame.Split(' ');
            bool held = button.Step(new ButtonEdges(int.Parse(f[0]), int.Parse(f[1]), f[2] == "h"));
            Assert.Equal((held && !before, !held && before), (button.Pressed, button.Released));
            before = held;
            seen += held ? '#' : '-';
        }

        Assert.Equal(shown, seen);
    }

    [Theory]
    [InlineData("Enter", "", false, "Submit")]
    [InlineData("KpEnter", "", false, "Submit")]
    [InlineData("Space", "", false, "Submit")]
    [InlineData("Space", "", true, "")] // typing a name: Space is a space
    [InlineData("Enter", "", true, "Submit")]
    [InlineData("LeftAlt Enter", "", false, "Fullscreen")]
    [InlineData("F11", "", false, "Fullscreen")]
    [InlineData("Escape", "", false, "Cancel")]
    [InlineData("Tab", "", false, "Next")]
    [InlineData("RightShift Tab", "", false, "Previous")]
    [InlineData("Up", "", false, "Up")]
    [InlineData("Down", "", false, "Down")]
    [InlineData("Left", "", false, "Left")]
    [InlineData("Right", "", false, "Right")]
    [InlineData("", "RightFaceDown", false, "Submit")] // A
    [InlineData("", "RightFaceRight", false, "Cancel")] // B
    [InlineData("", "MiddleRight", false, "Cancel")] // Start
    [InlineData("", "LeftFaceUp", false, "Up")]
    [InlineData("", "LeftFaceDown", false, "Down")]
    [InlineData("", "LeftFaceLeft", false, "Left")]
    [InlineData("", "LeftFaceRight", false, "Right")]
    public void KeysAndPadButtonsPressExactlyTheirNamedButton(string keys, string pad, bool typing, string expected)
    {
        var f = new DeviceFrame { Typing = typing };
        foreach (string k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var key = Enum.Parse<KeyboardKey>(k);
            f.KeysDown.Add(key);
            // Modifiers were already down; the last key is the one pressed this frame.
            if (k == keys.Split(' ')[^1])
            {
                f.KeysPressed.Add(key);
            }
        }
        if (pad.Length > 0)
        {
            f.PadDown.Add(Enum.Parse<GamepadButton>(pad));
            f.PadPressed.Add(Enum.Parse<GamepadButton>(pad));
        }

        string[] pressed = ButtonMap.Names.Where(n => ButtonMap.Read(n, f) is { Presses: > 0, Held: true }).ToArray();

        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, pressed);
    }

    [Theory]
    [InlineData("Left", "", 0f, false, -1f)]
    [InlineData("D", "", 0f, false, 1f)]
    [InlineData("D", "", 0f, true, 0f)] // typing: D is a letter
    [InlineData("Left Right", "", 0f, false, 0f)]
    [InlineData("", "LeftFaceRight", 0f, false, 1f)]
    [InlineData("", "", 0.15f, false, 0f)] // a resting stick is rarely at zero
    [InlineData("", "", 0.6f, false, 0.5f)]
    [InlineData("", "", -1f, false, -1f)]
    [InlineData("Right", "", 0.6f, false, 1f)]
    public void SteeringAddsKeysPadAndStickPastItsDeadZone(string keys, string pad, float stickX, bool typing, float axis)
    {
        var f = new DeviceFrame { Typing = typing, LeftStick = new Vector2(stickX, 0.9f) };
        foreach (string k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            f.KeysDown.Add(Enum.Parse<KeyboardKey>(k));
        }
        if (pad.Length > 0)
        {
            f.PadDown.Add(Enum.Parse<GamepadButton>(pad));
        }

        Assert.Equal(axis, ButtonMap.Steering(f), 4);
    }
}
