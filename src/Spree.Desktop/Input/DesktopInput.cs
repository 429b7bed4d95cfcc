using System.Numerics;
using System.Text;
using Raylib_cs;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// Reads the mouse and keyboard once a frame and writes the engine's input: the mouse-made
/// touch, mouse buttons and position, named buttons, typed text. A left press also clicks the
/// user interface before the frame is stepped.
/// </summary>
public sealed class DesktopInput
{
    private readonly PointerTouch touch = new();
    private readonly StringBuilder typed = new();

    /// <summary>Named buttons the keyboard sets: Esc is "Cancel", Enter is "Submit".</summary>
    public const string CancelButton = "Cancel";

    public const string SubmitButton = "Submit";

    public void Feed(Engine engine, Letterbox box, float dt, bool feedTouches)
    {
        InputState input = engine.Input;
        Vector2 mouse = box.ToReference(Raylib.GetMousePosition());
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.MousePosition = mouse;
        input.SetMouseButton(0, left);
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.SetButton(CancelButton, Raylib.IsKeyDown(KeyboardKey.Escape));
        input.SetButton(SubmitButton, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));

        bool typing = engine.Ui.FocusedInput is not null;
        if (feedTouches)
        {
            int axis = 0;
            if (!typing)
            {
                if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A))
                {
                    axis--;
                }
                if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D))
                {
                    axis++;
                }
            }
            touch.Update(input, left, mouse, axis, dt);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            engine.Ui.Click(mouse);
        }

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
        input.BackspacePressed = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        input.EnterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        engine.Ui.ApplyTyping(input);
    }
}
