using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop;

/// <summary>
/// Sends raylib's own messages (warnings and errors) to the game's log. By default raylib prints
/// them on standard output, which must carry nothing but the report line.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILog? target;
    private static CFormatter? formatter;

    /// <summary>From now on raylib's warnings and errors go to <paramref name="log"/>, formatted by this system's C runtime.</summary>
    public static void Install(ILog log) => Install(log, CFormatter.ForThisSystem());

    /// <summary>The same with a formatter of the caller's choice.</summary>
    public static void Install(ILog log, CFormatter format)
    {
        formatter = format;
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>raylib prints its messages itself again, at its own default level.</summary>
    public static void Remove()
    {
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        target = null;
        formatter = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        ILog? log = target;
        if (log is null || level < (int)TraceLogLevel.Warning)
        {
            return;
        }
        try
        {
            string text = formatter?.Format(format, args) ?? Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            // raylib's warnings are its own business (a missing sound card, a shader's details): the
            // log file keeps them; its errors are the user's too.
            if (level >= (int)TraceLogLevel.Error)
            {
                log.Warn($"raylib error: {text}");
            }
            else
            {
                log.Log($"raylib warning: {text}");
            }
        }
        catch (Exception)
        {
            // An exception cannot unwind into raylib's C frames: it would end the process. A log
            // line that cannot be written is lost instead.
        }
    }
}
