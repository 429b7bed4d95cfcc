using System.Numerics;
using System.Runtime.InteropServices;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Desktop.Input;

/// <summary>
/// The left button's presses and releases from the X server itself. raylib keeps only the
/// button's state at each poll, so a click whose press and release arrive in one poll (a quick
/// tap on a touchpad, a click sent by a tool) never reaches it. XInput2's raw button events can be
/// selected on the root window by any client, so a second connection of our own hears every one;
/// they carry no window, so a press counts only while our window has the focus and the pointer is
/// over it, and a release only after a press we counted. Linux with X11 only; elsewhere, or
/// without the XInput2 extension, the host stays with raylib's polling.
/// </summary>
public sealed unsafe partial class XInputClicks : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XEventSize = 192;
    // XIRawEvent: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid,
    // then detail (the button) at 56 bytes in on LP64 (x86-64 and arm64 Linux alike).
    private const int RawDetailOffset = 56;

    private readonly IntPtr display;
    private readonly nuint root;
    private readonly int opcode;
    private readonly byte[] xevent = new byte[XEventSize];
    private bool held;

    private XInputClicks(IntPtr display, nuint root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    /// <summary>Where the pointer was (window pixels) when this frame's events were read; null when there were none.</summary>
    public Vector2? PointerAt { get; private set; }

    /// <summary>Opens the second connection, or returns null (and says why in the log file) where it cannot.</summary>
    public static XInputClicks? TryOpen(Func<string, string?> env, ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(env("DISPLAY")))
        {
            return null;
        }
        // Probed first, so a machine without them costs no exception and no complaint.
        foreach (string lib in new[] { LibX11, LibXi })
        {
            if (!NativeLibrary.TryLoad(lib, out IntPtr handle))
            {
                log.Log($"input: no {lib}; clicks shorter than a frame may be missed");
                return null;
            }
            NativeLibrary.Free(handle);
        }
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(env("DISPLAY")!);
            if (d == IntPtr.Zero)
            {
                log.Log("input: cannot open a second X connection; clicks shorter than a frame may be missed");
                return null;
            }
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0)
            {
                throw new NotSupportedException("the X server has no XInput extension");
            }
            // Before 2.1 raw events stop while a client holds a grab, and a press grabs the
            // pointer for the window under it: the release would never come.
            int major = 2;
            int minor = 1;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                throw new NotSupportedException("the X server has no XInput 2.1");
            }
            nuint root = XDefaultRootWindow(d);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(d, root, &mask, 1) != 0)
            {
                throw new NotSupportedException("the X server refused the raw button events");
            }
            XFlush(d);
            log.Log("input: clicks come from XInput2 raw events");
            return new XInputClicks(d, root, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or NotSupportedException)
        {
            if (d != IntPtr.Zero)
            {
                XCloseDisplay(d);
            }
            log.Log($"input: {Reason(e)}; clicks shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>
    /// Reads what came since the last frame, without waiting. <paramref name="window"/> is the
    /// window's drawing area on the screen, in screen pixels.
    /// </summary>
    public ButtonEdges Drain(bool focused, RectF window)
    {
        int presses = 0;
        int releases = 0;
        PointerAt = null;
        bool over = false;
        bool asked = false;
        fixed (byte* ev = xevent)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
                {
                    continue;
                }
                int evtype = cookie->EvType;
                int button = *(int*)((byte*)cookie->Data + RawDetailOffset);
                XFreeEventData(display, cookie);
                if (button != LeftButton)
                {
                    continue;
                }
                if (evtype == XIRawButtonPress && !held && focused)
                {
                    if (!asked)
                    {
                        asked = true;
                        over = PointerOver(window);
                    }
                    if (over)
                    {
                        presses++;
                        held = true;
                    }
                }
                else if (evtype == XIRawButtonRelease && held)
                {
                    releases++;
                    held = false;
                }
            }
        }
        return new ButtonEdges(presses, releases, held);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
    }

    // The pointer now, which for a click just made is where it was made.
    private bool PointerOver(RectF window)
    {
        if (XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) == 0)
        {
            return false;
        }
        PointerAt = new Vector2(x - window.X, y - window.Y);
        return x >= window.X && y >= window.Y && x < window.Right && y < window.Bottom;
    }

    private static string Reason(Exception e) => e switch
    {
        DllNotFoundException => "libXi is not installed",
        EntryPointNotFoundException => "libXi is too old",
        _ => e.Message,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
