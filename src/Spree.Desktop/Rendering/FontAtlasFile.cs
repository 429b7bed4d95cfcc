namespace Spree.Desktop.Rendering;

/// <summary>
/// The font's atlas as built once, kept in the data folder's cache so later starts upload it
/// instead of thickening the glyphs and making the mipmaps again: the glyphs' metrics and places,
/// the white corner, and the texture with every mipmap level as the GPU made them. The file is
/// named by a hash of the font's bytes and of everything the atlas is built with; a file of another
/// hash, a damaged or a short one is not used (the atlas is built and the file written again).
/// </summary>
public sealed class FontAtlasFile
{
    private const int Version = 1;
    private static readonly byte[] Magic = "SPREEFNT"u8.ToArray();

    /// <summary>Per glyph: codepoint, offset x, offset y, advance.</summary>
    public required int[] Metrics { get; init; }

    /// <summary>Per glyph: x, y, width, height in the atlas.</summary>
    public required float[] Places { get; init; }

    /// <summary>The white corner's x, y, width and height, or empty.</summary>
    public required float[] WhiteCorner { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    public required int Format { get; init; }

    public required int Mipmaps { get; init; }

    /// <summary>Every level's pixels, one after the other, largest first.</summary>
    public required byte[] Pixels { get; init; }

    /// <summary>Room for <paramref name="length"/> bytes of pixels, where the reader puts them.</summary>
    public delegate Span<byte> PixelRoom(int length);

    /// <summary>
    /// The hash that names the atlas of <paramref name="ttf"/> built with <paramref name="settings"/>:
    /// two 64-bit FNV-1a sums, of the bytes forwards and backwards (a name for a cache, not a seal,
    /// and a start cannot spend the 10 ms that loading a cryptographic library costs).
    /// </summary>
    public static string HashOf(byte[] ttf, ReadOnlySpan<int> settings)
    {
        const ulong Offset = 14695981039346656037UL;
        const ulong Prime = 1099511628211UL;
        ulong a = Offset, b = Offset ^ (ulong)ttf.Length;
        for (int i = 0; i < ttf.Length; i++)
        {
            a = (a ^ ttf[i]) * Prime;
            b = (b ^ ttf[ttf.Length - 1 - i]) * Prime;
        }
        foreach (int v in settings)
        {
            a = (a ^ (uint)v) * Prime;
            b = (b ^ (uint)v) * Prime;
        }
        a = (a ^ Version) * Prime;
        return $"{a:x16}{b:x16}";
    }

    public static string PathFor(string folder, string hash) => Path.Combine(folder, $"font-atlas-{hash}.bin");

    /// <summary>The atlas kept under <paramref name="hash"/> in <paramref name="folder"/>, or null when there is none that reads whole.</summary>
    /// <remarks>With <paramref name="room"/> the pixels go straight where it says (and <see cref="Pixels"/> stays empty).</remarks>
    public static FontAtlasFile? Read(string folder, string hash, PixelRoom? room = null)
    {
        string path = PathFor(folder, hash);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 || info.Length > 64L << 20)
            {
                return null;
            }
            using var reader = new BinaryReader(File.OpenRead(path));
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadInt32() != Version || reader.ReadString() != hash)
            {
                return null;
            }
            int[] metrics = Ints(reader);
            float[] places = Floats(reader);
            float[] white = Floats(reader);
            int width = reader.ReadInt32(), height = reader.ReadInt32(), format = reader.ReadInt32(), mipmaps = reader.ReadInt32();
            int length = reader.ReadInt32();
            if (metrics.Length != places.Length || width <= 0 || height <= 0 || mipmaps <= 0 || length <= 0 || length > info.Length)
            {
                return null;
            }
            if (reader.BaseStream.Position + length != reader.BaseStream.Length)
            {
                return null;
            }
            byte[] pixels = room is null ? new byte[length] : [];
            reader.BaseStream.ReadExactly(room is null ? pixels : room(length));
            return new FontAtlasFile { Metrics = metrics, Places = places, WhiteCorner = white, Width = width, Height = height, Format = format, Mipmaps = mipmaps, Pixels = pixels };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the atlas under <paramref name="hash"/> (a temporary file renamed into place); false if it could not.</summary>
    public bool Write(string folder, string hash)
    {
        string path = PathFor(folder, hash);
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var writer = new BinaryWriter(File.Create(temp)))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(hash);
                writer.Write(Metrics.Length);
                foreach (int m in Metrics)
                {
                    writer.Write(m);
                }
                foreach (float[] list in new[] { Places, WhiteCorner })
                {
                    writer.Write(list.Length);
                    foreach (float f in list)
                    {
                        writer.Write(f);
                    }
                }
                writer.Write(Width);
                writer.Write(Height);
                writer.Write(Format);
                writer.Write(Mipmaps);
                writer.Write(Pixels.Length);
                writer.Write(Pixels);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start builds the atlas again.
            }
            return false;
        }
    }

    private static int[] Ints(BinaryReader reader)
    {
        int n = reader.ReadInt32();
        if (n < 0 || n > 1 << 16)
        {
            throw new EndOfStreamException();
        }
        var list = new int[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = reader.ReadInt32();
        }
        return list;
    }

    private static float[] Floats(BinaryReader reader)
    {
        int n = reader.ReadInt32();
        if (n < 0 || n > 1 << 16)
        {
            throw new EndOfStreamException();
        }
        var list = new float[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = reader.ReadSingle();
        }
        return list;
    }
}
