using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop;

/// <summary>
/// Sends raylib's own messages (warnings and errors) to the game's log. By default raylib prints
/// them on standard output, which must carry nothing but the report line.
/// </summary>
public static unsafe partial class RaylibLog
{
    private static ILog? target;

    public static void Install(ILog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (target is null || level < (int)TraceLogLevel.Warning)
        {
            return;
        }
        byte* buf = stackalloc byte[1024];
        int n = FormatMessage(buf, 1024, format, args);
        string text = n > 0 ? Marshal.PtrToStringUTF8((IntPtr)buf) ?? "" : "";
        // raylib's warnings are its own business (a missing sound card, a shader's details): the
        // log file keeps them; its errors are the user's too.
        if (level >= (int)TraceLogLevel.Error)
        {
            target.Warn($"raylib error: {text}");
        }
        else
        {
            target.Log($"raylib warning: {text}");
        }
    }

    // On x86-64 Linux a va_list arrives as a pointer and can be handed on as one.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial int FormatMessage(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
