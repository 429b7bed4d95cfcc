using System.Runtime.InteropServices;

namespace Spree.Desktop;

/// <summary>
/// Makes sure a window can be opened before raylib tries: without a display its window call
/// crashes the process in native code instead of failing.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is there, else the one line to tell the user.</summary>
    public static string? Problem(Func<string, string?> env, bool probeX11 = true) => Problem(env, HostSystem.Current, probeX11);

    /// <summary>
    /// The same on a given system. Only Linux needs an X display: Windows and macOS always have
    /// their own window system, and the window library opens its window there without asking.
    /// </summary>
    public static string? Problem(Func<string, string?> env, NativeSystem system, bool probeX11 = true)
    {
        if (system != NativeSystem.Linux)
        {
            return null;
        }
        string? x11 = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "no display found (set DISPLAY, or use --headless)";
        }
        if (string.IsNullOrEmpty(x11))
        {
            // The bundled window library speaks X11 only; with just a Wayland socket it crashes.
            return "no X display found; a Wayland session needs XWayland (set DISPLAY, or use --headless)";
        }
        if (probeX11 && !CanOpenX11(x11))
        {
            return $"cannot open display '{x11}' (check DISPLAY, or use --headless)";
        }
        return null;
    }

    private static bool CanOpenX11(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library to ask; let the window library try on its own.
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
