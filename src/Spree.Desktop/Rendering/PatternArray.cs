using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Platform;
using Image = Raylib_cs.Image;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The scenery's patterns as the layers of one GL texture array (raylib has none of its own), so
/// the chunks draw one after another with one texture bound: switching textures between chunk
/// draws makes a software rasteriser wait. A layer is sampled as its own 2D texture would be
/// (64 × 64, repeat, mipmaps, trilinear); layer 0 is white, for the chunks without a pattern.
/// Needs the system's libGL (Linux); elsewhere <see cref="TryCreate"/> gives null and the chunks
/// bind their textures one by one.
/// </summary>
public sealed unsafe class PatternArray : IDisposable
{
    public const int Size = 64;

    private const int GlTexture2DArray = 0x8C1A;
    private const int GlRgba8 = 0x8058;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601;
    private const int GlLinearMipmapLinear = 0x2703;
    private const int GlRepeat = 0x2901;

    private readonly IntPtr library;
    private readonly delegate* unmanaged<int, uint*, void> genTextures;
    private readonly delegate* unmanaged<int, uint*, void> deleteTextures;
    private readonly delegate* unmanaged<int, uint, void> bindTexture;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void> texImage3D;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void> texSubImage3D;
    private readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private readonly delegate* unmanaged<int, void> generateMipmap;
    private readonly Dictionary<Texture, int> layers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> order = new();
    private uint id;
    private bool dirty = true;

    private PatternArray(IntPtr library)
    {
        this.library = library;
        genTextures = (delegate* unmanaged<int, uint*, void>)NativeLibrary.GetExport(library, "glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)NativeLibrary.GetExport(library, "glDeleteTextures");
        bindTexture = (delegate* unmanaged<int, uint, void>)NativeLibrary.GetExport(library, "glBindTexture");
        texImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void>)NativeLibrary.GetExport(library, "glTexImage3D");
        texSubImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void>)NativeLibrary.GetExport(library, "glTexSubImage3D");
        texParameteri = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(library, "glTexParameteri");
        generateMipmap = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(library, "glGenerateMipmap");
    }

    /// <summary>The array, or null where the GL entry points cannot be had.</summary>
    public static PatternArray? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out IntPtr lib))
        {
            return null;
        }
        try
        {
            return new PatternArray(lib);
        }
        catch (EntryPointNotFoundException)
        {
            NativeLibrary.Free(lib);
            return null;
        }
    }

    /// <summary>The layer of a pattern (0 for none); a new one is added before the next <see cref="Bind"/>.</summary>
    public int Layer(Texture? t)
    {
        if (t is null)
        {
            return 0;
        }
        if (!layers.TryGetValue(t, out int layer))
        {
            order.Add(t);
            layer = order.Count;
            layers[t] = layer;
            dirty = true;
        }
        return layer;
    }

    /// <summary>Binds the array to the active texture unit, remaking it first if a layer was added.</summary>
    public void Bind(Func<Texture, Image> pattern)
    {
        if (dirty)
        {
            Build(pattern);
        }
        bindTexture(GlTexture2DArray, id);
    }

    public void Unbind() => bindTexture(GlTexture2DArray, 0);

    private void Build(Func<Texture, Image> pattern)
    {
        dirty = false;
        if (id == 0)
        {
            uint made;
            genTextures(1, &made);
            id = made;
        }
        bindTexture(GlTexture2DArray, id);
        int depth = order.Count + 1;
        texImage3D(GlTexture2DArray, 0, GlRgba8, Size, Size, depth, 0, GlRgba, GlUnsignedByte, null);
        Image white = Raylib.GenImageColor(Size, Size, Color.White);
        texSubImage3D(GlTexture2DArray, 0, 0, 0, 0, Size, Size, 1, GlRgba, GlUnsignedByte, white.Data);
        Raylib.UnloadImage(white);
        for (int i = 0; i < order.Count; i++)
        {
            Image img = pattern(order[i]);
            texSubImage3D(GlTexture2DArray, 0, 0, 0, i + 1, Size, Size, 1, GlRgba, GlUnsignedByte, img.Data);
            Raylib.UnloadImage(img);
        }
        generateMipmap(GlTexture2DArray);
        texParameteri(GlTexture2DArray, GlTextureMinFilter, GlLinearMipmapLinear);
        texParameteri(GlTexture2DArray, GlTextureMagFilter, GlLinear);
        texParameteri(GlTexture2DArray, GlTextureWrapS, GlRepeat);
        texParameteri(GlTexture2DArray, GlTextureWrapT, GlRepeat);
        bindTexture(GlTexture2DArray, 0);
    }

    public void Dispose()
    {
        if (id != 0)
        {
            uint gone = id;
            deleteTextures(1, &gone);
            id = 0;
        }
        NativeLibrary.Free(library);
    }
}
