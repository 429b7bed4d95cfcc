using System.Runtime.InteropServices;

namespace Spree.Desktop;

/// <summary>
/// Makes sure a window can be opened before raylib tries: without a display its window call
/// crashes the process in native code instead of failing.
/// </summary>
public static partial class DisplayCheck
{
    // An X server resetting itself comes back within milliseconds; a display that is not there
    // costs the user this much waiting before the message.
    private const int Attempts = 10;
    private const int RetryMs = 50;

    /// <summary>Null when a display is there, else the one line to tell the user.</summary>
    public static string? Problem(Func<string, string?> env, bool probeX11 = true) => Problem(env, HostSystem.Current, probeX11);

    /// <summary>
    /// The same on a given system. Only Linux needs an X display: Windows and macOS always have
    /// their own window system, and the window library opens its window there without asking.
    /// </summary>
    public static string? Problem(Func<string, string?> env, NativeSystem system, bool probeX11 = true)
    {
        string? problem = Open(env, system, out IDisposable? held, probeX11);
        held?.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem(Func{string, string?}, bool)"/>, but a display that answers is kept open in <paramref name="held"/>
    /// until the window has its own connection (dispose it then). An X server whose last client
    /// leaves resets itself, and a connection that arrives while it does is dropped: a probe
    /// that leaves just before raylib connects makes exactly that likely on a display nothing
    /// else is using (a bare Xvfb). raylib 5.5 does not stop when its window library cannot
    /// connect; it goes on to call OpenGL, which is not loaded, and the process dies.
    /// </summary>
    public static string? Open(Func<string, string?> env, out IDisposable? held, bool probeX11 = true) =>
        Open(env, HostSystem.Current, out held, probeX11);

    private static string? Open(Func<string, string?> env, NativeSystem system, out IDisposable? held, bool probeX11)
    {
        held = null;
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
        if (probeX11 && !TryOpenX11(x11, out held))
        {
            return $"cannot open display '{x11}' (check DISPLAY, or use --headless)";
        }
        return null;
    }

    private static bool TryOpenX11(string display, out IDisposable? held)
    {
        held = null;
        try
        {
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                // A server in the middle of a reset drops the connection: it is worth another try.
                IntPtr d = XOpenDisplay(display);
                if (d != IntPtr.Zero)
                {
                    held = new Connection(d);
                    return true;
                }
                Thread.Sleep(RetryMs);
            }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library to ask; let the window library try on its own.
            return true;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
