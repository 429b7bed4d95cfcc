using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The depth test's comparison, which raylib leaves at "nearer or as near" and offers no call to
/// change. Its OpenGL loader keeps every function it found as an exported pointer in the raylib
/// library (on Linux, Windows and macOS alike), so the one we need is read from there once the
/// window's context exists.
/// </summary>
internal static unsafe class DepthFunction
{
    private const uint GlLessOrEqual = 0x0203;
    private const uint GlGreater = 0x0204;

    private static delegate* unmanaged<uint, void> depthFunc;
    private static bool looked;

    /// <summary>Whether the comparison can be changed here (read once, after the window opened).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                depthFunc = Find();
            }
            return depthFunc != null;
        }
    }

    /// <summary>From now on a pixel passes only where what is drawn lies behind what is there already.</summary>
    public static void Behind()
    {
        Rlgl.DrawRenderBatchActive();
        depthFunc(GlGreater);
    }

    /// <summary>Back to raylib's own comparison.</summary>
    public static void Normal()
    {
        Rlgl.DrawRenderBatchActive();
        depthFunc(GlLessOrEqual);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "glad_glDepthFunc", out IntPtr slot))
        {
            return null;
        }
        return (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
    }
}
