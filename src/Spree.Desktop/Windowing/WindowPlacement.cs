using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>The host's own keys in the preferences store; the prefix keeps them apart from the game's.</summary>
public static class WindowKeys
{
    public const string Prefix = "desktop.window.";
    public const string X = Prefix + "x";
    public const string Y = Prefix + "y";
    public const string Width = Prefix + "width";
    public const string Height = Prefix + "height";
    public const string Fullscreen = Prefix + "fullscreen";
}

/// <summary>A rectangle of screen pixels: a window's drawing area, or a monitor.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area, in pixels, this rectangle shares with <paramref name="other"/>.</summary>
    public long Overlap(WindowRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>The window as it was left: its place and size when not fullscreen, and whether it was fullscreen.</summary>
public readonly record struct SavedWindow(WindowRect Bounds, bool Fullscreen);

/// <summary>Remembers the window between runs and puts it back where a monitor shows it.</summary>
public static class WindowPlacement
{
    /// <summary>A default window too big for the monitor shrinks to this share of it (room for a title bar and a panel).</summary>
    public const float ShrunkShareOfMonitor = 0.9f;

    /// <summary>The window last saved, or null when there is none (or nothing usable).</summary>
    public static SavedWindow? Load(IPreferences prefs)
    {
        if (!prefs.HasKey(WindowKeys.Width) || !prefs.HasKey(WindowKeys.Height))
        {
            return null;
        }
        int w = prefs.GetInt(WindowKeys.Width);
        int h = prefs.GetInt(WindowKeys.Height);
        if (w <= 0 || h <= 0)
        {
            return null;
        }
        return new SavedWindow(new WindowRect(prefs.GetInt(WindowKeys.X), prefs.GetInt(WindowKeys.Y), w, h), prefs.GetInt(WindowKeys.Fullscreen) != 0);
    }

    public static void Save(IPreferences prefs, SavedWindow window)
    {
        prefs.SetInt(WindowKeys.X, window.Bounds.X);
        prefs.SetInt(WindowKeys.Y, window.Bounds.Y);
        prefs.SetInt(WindowKeys.Width, window.Bounds.Width);
        prefs.SetInt(WindowKeys.Height, window.Bounds.Height);
        prefs.SetInt(WindowKeys.Fullscreen, window.Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// Where the window opens: the saved place on the monitor that shows most of it (else the
    /// first monitor), shrunk to fit that monitor and moved wholly onto it; with nothing saved, the
    /// default size centred on the first monitor (scaled down, keeping its shape, where it does not fit).
    /// </summary>
    public static WindowRect Fit(WindowRect? saved, IReadOnlyList<WindowRect> monitors, int defaultWidth, int defaultHeight, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
        {
            return saved ?? new WindowRect(0, 0, defaultWidth, defaultHeight);
        }
        if (saved is not { } s)
        {
            WindowRect m = monitors[0];
            float k = defaultWidth <= m.Width && defaultHeight <= m.Height
                ? 1f
                : MathF.Min(m.Width * ShrunkShareOfMonitor / defaultWidth, m.Height * ShrunkShareOfMonitor / defaultHeight);
            int w = Math.Max(minWidth, (int)MathF.Round(defaultWidth * k));
            int h = Math.Max(minHeight, (int)MathF.Round(defaultHeight * k));
            return new WindowRect(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
        }
        WindowRect on = monitors[0];
        long most = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long shared = monitors[i].Overlap(s);
            if (shared > most)
            {
                on = monitors[i];
                most = shared;
            }
        }
        int width = Math.Min(Math.Max(s.Width, minWidth), on.Width);
        int height = Math.Min(Math.Max(s.Height, minHeight), on.Height);
        int x = Math.Clamp(s.X, on.X, on.X + on.Width - width);
        int y = Math.Clamp(s.Y, on.Y, on.Y + on.Height - height);
        return new WindowRect(x, y, width, height);
    }
}
