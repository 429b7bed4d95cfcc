using System.Runtime.InteropServices;

namespace Spree.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. What raylib and the GL driver free (a level's
/// scenery meshes, under Mesa's software renderer their buffers too) stays in the C library's heap,
/// which then holds the most a level ever needed: on Linux, glibc's <c>malloc_trim</c> gives the
/// free pages back. The other systems' allocators are left to themselves, and a Linux without glibc
/// (no <c>libc.so.6</c>) is too.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Trims the heap where this system's C library can; true when it was asked to.</summary>
    public static bool Trim() => Trim(OperatingSystem.IsLinux());

    /// <summary>The same, for a Linux (glibc's call) or any other system (nothing); tests run both.</summary>
    public static bool Trim(bool linux)
    {
        if (!linux)
        {
            return false;
        }
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
