using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spree.Desktop.Audio;

/// <summary>
/// Without a sound card the ALSA library prints a dozen lines of its own straight to standard
/// error while the sound device is looked for. The game already says "playing silently" once;
/// this hands ALSA a handler that drops its messages.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    public static void Install()
    {
        // ALSA is Linux's alone; the sound library reaches the sound card another way elsewhere.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing will print.
        }
    }

    // ALSA calls this as a variadic function; on x86-64 and arm64 Linux a callee that reads
    // only the fixed arguments is called the same way.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
