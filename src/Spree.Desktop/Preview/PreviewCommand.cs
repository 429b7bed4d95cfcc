/*
 * Turns one level file into a top-down picture and reports the outcome as a process exit code. Run
 * reads and parses the file before it touches the display, so a bad level is reported even where
 * no window can open. It then opens a raylib window, renders the picture into a texture and hands
 * that to Save or Show. Both need the window's graphics context, so the texture is unloaded before
 * the window closes.
 */
using Raylib_cs;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Preview;

/// <summary>
/// --preview LEVEL: checks the level file, draws its track from above, and saves the picture
/// (--screenshot FILE) or shows it in a window until the window is closed.
/// </summary>
public static class PreviewCommand
{
    /// <summary>
    /// Returns 0 on success, 1 when the level cannot be read or parsed or the picture cannot be
    /// written, and DesktopHost.NoDisplayExitCode when there is no display or window. A null
    /// screenshot selects the interactive window.
    /// </summary>
    public static int Run(string file, string? screenshot, TextWriter stdout, TextWriter stderr, Func<string, string?> env)
    {
        var problems = new List<string>();
        byte[] bytes;
        try
        {
            // A pipe or a device is refused, not opened, and nothing is read past a level's size.
            bytes = RegularFile.Read(file, LevelLimits.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"spree: --preview: '{file}' cannot be read: {ex.Message}");
            return 1;
        }
        // Oversized input skips the parser, so problems stays empty; the message below relies on
        // that to add "(too large)".
        LevelData? level = bytes.Length > LevelLimits.MaxFileBytes ? null : LevelFile.ParseBytes(Path.GetFileName(file), bytes, problems);
        if (level is null)
        {
            foreach (string p in problems)
            {
                stdout.WriteLine(p);
            }
            stderr.WriteLine($"spree: --preview: '{file}' is not a playable level{(problems.Count == 0 ? " (too large)" : "")}");
            return 1;
        }

        // Held until the window has its own connection (see DisplayCheck.Open).
        string? problem = DisplayCheck.Open(env, out IDisposable? held);
        using IDisposable? display = held;
        if (problem is not null)
        {
            stderr.WriteLine($"spree: {problem}");
            return DesktopHost.NoDisplayExitCode;
        }
        var preview = new LevelPreview(level);
        // The log level and the window flags must be set before InitWindow, which logs and reads
        // the flags as it runs. Saving still needs a window for its graphics context, so that one
        // is hidden.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(screenshot is null ? ConfigFlags.ResizableWindow : ConfigFlags.HiddenWindow);
        // Shrinks to fit 900 by 900 but never enlarges: 1800 by 600 gives 0.5, so a 900 by 300
        // window. The floor of 200 below keeps a long thin track usable: 100 by 3000 gives 0.3,
        // and the width of 30 becomes 200.
        float fit = MathF.Min(1f, MathF.Min(900f / preview.Width, 900f / preview.Height));
        Raylib.InitWindow(Math.Max(200, (int)(preview.Width * fit)), Math.Max(200, (int)(preview.Height * fit)), DesktopHost.WindowTitle + " - " + level.Name);
        display?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("spree: could not open a window (check DISPLAY)");
            return DesktopHost.NoDisplayExitCode;
        }
        try
        {
            RenderTexture2D picture = preview.Render(new ResourceStore(typeof(SpreeGame).Assembly, "Spree"));
            try
            {
                if (screenshot is not null)
                {
                    return Save(picture, screenshot, stderr) ? 0 : 1;
                }
                Show(picture);
                return 0;
            }
            finally
            {
                Raylib.UnloadRenderTexture(picture);
                preview.Unload();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool Save(RenderTexture2D picture, string path, TextWriter stderr)
    {
        // The full path gives a bare file name a folder, the current one. At a filesystem root the
        // folder is null and nothing is created.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // This copies the pixels into memory that must be freed here, whether or not the export
        // succeeds.
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(picture.Texture);
        // OpenGL keeps a render texture's rows bottom first, so the file would otherwise come out
        // upside down.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            stderr.WriteLine($"spree: --preview: could not write '{path}'");
        }
        return ok;
    }

    /// <summary>Shows the picture until the window is closed: the wheel or +/- zoom, a drag or the arrows move it, 0 fits it again.</summary>
    private static void Show(RenderTexture2D picture)
    {
        Raylib.SetTargetFPS(30);
        var size = new System.Numerics.Vector2(picture.Texture.Width, picture.Texture.Height);
        var window = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var view = new PreviewView(size, window);
        while (!Raylib.WindowShouldClose())
        {
            var now = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A resize refits the picture too, dropping the current zoom and position.
            if (now != window || Raylib.IsKeyPressed(KeyboardKey.Zero) || Raylib.IsKeyPressed(KeyboardKey.Home))
            {
                window = now;
                view.Fit(window);
            }
            float wheel = Raylib.GetMouseWheelMove();
            // A key press counts as one wheel notch, so a notch up and a minus press in the same
            // frame cancel out.
            wheel += Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd) ? 1 : 0;
            wheel -= Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract) ? 1 : 0;
            if (wheel != 0)
            {
                // With the pointer outside the window, zooming holds the centre still instead.
                view.ZoomAt(Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : window / 2f, wheel);
            }
            if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right))
            {
                view.Drag(Raylib.GetMouseDelta());
            }
            // Window pixels per frame while a key is held, about 720 a second at 30 frames. Drag
            // divides by the zoom, so the speed on screen is the same at any zoom.
            const float keyStep = 24f;
            // Left gives +1, which moves the picture right and reveals what lies to its left.
            // Opposite keys cancel.
            var keys = new System.Numerics.Vector2(
                (Raylib.IsKeyDown(KeyboardKey.Left) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Right) ? 1 : 0),
                (Raylib.IsKeyDown(KeyboardKey.Up) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1 : 0));
            if (keys != System.Numerics.Vector2.Zero)
            {
                view.Drag(keys * keyStep);
            }
            System.Numerics.Vector2 topLeft = view.ToWindow(System.Numerics.Vector2.Zero);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // The negative source height flips the bottom-first texture upright.
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height),
                new Rectangle(topLeft.X, topLeft.Y, size.X * view.Zoom, size.Y * view.Zoom), System.Numerics.Vector2.Zero, 0f, Color.White);
            // Drawn after the picture so that the help text stays readable over it.
            Raylib.DrawRectangle(0, (int)window.Y - 22, (int)window.X, 22, new Color(0, 0, 0, 170));
            Raylib.DrawText("wheel or +/-: zoom   drag or arrows: move   0: fit", 8, (int)window.Y - 18, 14, Color.RayWhite);
            Raylib.EndDrawing();
        }
    }
}
