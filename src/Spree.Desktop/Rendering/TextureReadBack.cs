using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Reads a texture's levels back from the GPU, which raylib offers only for the first level: the
/// OpenGL functions come from raylib's own loader, as <see cref="DepthFunction"/>'s do.
/// </summary>
internal static unsafe class TextureReadBack
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlPackAlignment = 0x0D05;
    private const uint GlRg = 0x8227;
    private const uint GlUnsignedByte = 0x1401;

    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<uint, int, void> pixelStore;
    private static delegate* unmanaged<uint, int, uint, uint, void*, void> getTexImage;

    /// <summary>
    /// Whether the levels can be read in the window open now. Looked up afresh each time: a window
    /// closed and another opened in one process may have OpenGL's library loaded somewhere else.
    /// </summary>
    public static bool Find()
    {
        bindTexture = null;
        pixelStore = null;
        getTexImage = null;
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr library))
        {
            bindTexture = (delegate* unmanaged<uint, uint, void>)Slot(library, "glad_glBindTexture");
            pixelStore = (delegate* unmanaged<uint, int, void>)Slot(library, "glad_glPixelStorei");
            getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)Slot(library, "glad_glGetTexImage");
        }
        return bindTexture != null && pixelStore != null && getTexImage != null;
    }

    /// <summary>Every level of a grey-and-alpha texture, largest first, two bytes a pixel and rows unpadded, as raylib lays out an image's mipmaps.</summary>
    public static byte[] GrayAlphaLevels(uint id, int width, int height, int levels)
    {
        long size = 0;
        for (int l = 0; l < levels; l++)
        {
            size += 2L * Math.Max(1, width >> l) * Math.Max(1, height >> l);
        }
        var pixels = new byte[size];
        Rlgl.DrawRenderBatchActive();
        bindTexture(GlTexture2D, id);
        pixelStore(GlPackAlignment, 1);
        fixed (byte* p = pixels)
        {
            long at = 0;
            for (int l = 0; l < levels; l++)
            {
                getTexImage(GlTexture2D, l, GlRg, GlUnsignedByte, p + at);
                at += 2L * Math.Max(1, width >> l) * Math.Max(1, height >> l);
            }
        }
        pixelStore(GlPackAlignment, 4);
        bindTexture(GlTexture2D, 0);
        return pixels;
    }

    private static void* Slot(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out IntPtr slot) ? *(void**)slot : null;
}
