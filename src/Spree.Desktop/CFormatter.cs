using System.Runtime.InteropServices;

namespace Spree.Desktop;

/// <summary>
/// The C runtime's <c>vsnprintf</c>, which turns a format and a C <c>va_list</c> into text: raylib
/// hands its log callback exactly that, and only the C runtime can read a <c>va_list</c>. Each
/// system keeps it in a library of its own; looked up at run time, so a system without it (or an
/// unknown one) leaves the formatter unavailable and the text is the bare format, never a crash.
/// </summary>
public sealed unsafe class CFormatter
{
    /// <summary>Bytes of text a message is cut to, its terminating zero included.</summary>
    public const int Capacity = 1024;

    private readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;

    private CFormatter(nint function)
    {
        vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)function;
    }

    /// <summary>True when the C runtime's function was found and is used.</summary>
    public bool Available => vsnprintf != null;

    /// <summary>The library and entry point that hold the formatter on a system; null where there is none to rely on.</summary>
    public static (string Library, string EntryPoint)? ImportFor(NativeSystem system) => system switch
    {
        // glibc's own file name: a bare "libc" names nothing on Linux.
        NativeSystem.Linux => ("libc.so.6", "vsnprintf"),
        // Every Windows has msvcrt.dll. Its C99 vsnprintf is missing from older copies; _vsnprintf
        // is in all of them (a cut message is left unterminated, which Format allows for).
        NativeSystem.Windows => ("msvcrt.dll", "_vsnprintf"),
        // The C library is part of libSystem, found through the system's shared library cache.
        NativeSystem.MacOS => ("libSystem.dylib", "vsnprintf"),
        _ => null,
    };

    /// <summary>The formatter of this system.</summary>
    public static CFormatter ForThisSystem() => Open(ImportFor(HostSystem.Current));

    /// <summary>Looks the import up without throwing; a library or entry point that is not here gives an unavailable formatter.</summary>
    public static CFormatter Open((string Library, string EntryPoint)? import)
    {
        if (import is not { } i || !NativeLibrary.TryLoad(i.Library, out nint library))
        {
            return new CFormatter(0);
        }
        if (!NativeLibrary.TryGetExport(library, i.EntryPoint, out nint function))
        {
            NativeLibrary.Free(library);
            return new CFormatter(0);
        }
        // The library stays loaded for the rest of the run: the log may be written to at any time.
        return new CFormatter(function);
    }

    /// <summary>
    /// The message, cut to <see cref="Capacity"/> bytes; the bare format when the formatter is
    /// unavailable or fails. <paramref name="args"/> is the <c>va_list</c> exactly as the C caller
    /// passed it on.
    /// </summary>
    /// <remarks>
    /// Handing that pointer on is right on every system the game is built for, because a callee
    /// declared to take a <c>va_list</c> receives it in the same form as the one it is handed to:
    /// on x86-64 Linux and macOS (System V) a <c>va_list</c> is a one-element array of a struct,
    /// so it travels as a pointer to that struct; on Windows x64 and Apple arm64 it is a plain
    /// <c>char*</c> into the arguments; on arm64 Linux it is a 32-byte struct, which the calling
    /// convention passes by reference, as a pointer to a copy. In each case the callback's
    /// argument is one pointer-sized value that vsnprintf reads the same way raylib meant it.
    /// </remarks>
    public string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
        {
            return "";
        }
        if (vsnprintf != null)
        {
            byte* text = stackalloc byte[Capacity];
            text[0] = 0;
            int n = vsnprintf(text, Capacity, format, args);
            // The C99 function ends a cut message with a zero in the last byte; _vsnprintf fills
            // the last byte with text and leaves the end open.
            text[Capacity - 1] = 0;
            if (n >= 0 || text[0] != 0)
            {
                return Marshal.PtrToStringUTF8((nint)text) ?? "";
            }
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }
}
