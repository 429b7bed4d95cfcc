using System.Numerics;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>
/// The raylib window's desktop manners: its icon, its place and size remembered between runs,
/// and fullscreen. Fullscreen is raylib's borderless window over the whole monitor: it changes
/// no video mode, so switching is instant, and under X11 the exclusive kind reports a screen
/// size that differs from what is drawn.
/// </summary>
public sealed unsafe class DesktopWindow
{
    private readonly int minWidth;
    private readonly int minHeight;
    private WindowRect windowed;

    public DesktopWindow(int minWidth, int minHeight)
    {
        this.minWidth = minWidth;
        this.minHeight = minHeight;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Gives the open window the game's icon.</summary>
    public static void SetIcon()
    {
        Raylib_cs.Image icon = Raylib.GenImageColor(AppIcon.WindowSize, AppIcon.WindowSize, Color.Blank);
        byte[] pixels = AppIcon.Paint(AppIcon.WindowSize);
        fixed (byte* p = pixels)
        {
            Buffer.MemoryCopy(p, icon.Data, pixels.Length, pixels.Length);
        }
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Puts the open window where the last run left it, kept on a monitor, and fullscreen again if it was.</summary>
    public void Restore(IPreferences prefs, int defaultWidth, int defaultHeight)
    {
        SavedWindow? saved = WindowPlacement.Load(prefs);
        var monitors = new List<WindowRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        WindowRect r = WindowPlacement.Fit(saved?.Bounds, monitors, defaultWidth, defaultHeight, minWidth, minHeight);
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
        windowed = r;
        if (saved is { Fullscreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Notes the window's place and size while it is an ordinary window (fullscreen and minimised ones say nothing of it).</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }
        Vector2 at = Raylib.GetWindowPosition();
        windowed = new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Fullscreen on or off; raylib puts the window back where it was.</summary>
    public void ToggleFullscreen()
    {
        Track();
        Raylib.ToggleBorderlessWindowed();
    }

    public void Save(IPreferences prefs)
    {
        Track();
        WindowPlacement.Save(prefs, new SavedWindow(windowed, IsFullscreen));
    }
}
