/*
 * Decodes a PNG file into one RGBA byte array, so that tests can check single pixels and count
 * colours. Load walks the chunks, joins and inflates the image data, then undoes each row's
 * filter, using Paeth for filter 4. Rows lie top to bottom without padding, the layout that At and
 * DistinctColours rely on.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Spree.Tests.Desktop;

/// <summary>Just enough of a PNG reader for 8-bit RGB/RGBA screenshots: the pixels as RGBA.</summary>
public sealed class PngPixels
{
    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        // With Width 100, pixel (2, 1) starts at byte (100 + 2) * 4 = 408. x must stay below
        // Width, since x equal to Width indexes the next row.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Distinct colours, counted after dropping the low 3 bits of each channel.</summary>
    public int DistinctColours(int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        // A negative size means the full image width or height, not the rest after x0 or y0, so it
        // belongs with a zero origin.
        w = w < 0 ? Width : w;
        h = h < 0 ? Height : h;
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                (byte r, byte g, byte b, _) = At(x, y);
                // Packs five bits per channel into one key: (255, 128, 7) gives 31, 16 and 0, so
                // 32256. Alpha plays no part.
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        return seen.Count;
    }

    public static PngPixels Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        Assert.True(file.AsSpan(0, 8).SequenceEqual(signature), $"{path} is not a PNG");
        int pos = 8;
        int width = 0;
        int height = 0;
        int channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new NotSupportedException($"PNG colour type {data[9]}"),
                };
                // Interlaced images are refused because the row loop expects a single pass of
                // full-width rows.
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are consecutive pieces of one zlib stream, so they must be
                // joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Length, type and checksum take 4 bytes each around the data; the checksum is stepped
            // over.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * channels;
        // Each row has one filter byte before its pixels: 2 x 3 RGB pixels give (6 + 1) * 3 = 21
        // bytes.
        Assert.Equal((stride + 1) * height, bytes.Length);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left byte comes from cur, already decoded in place, so bytes must be handled
                // left to right.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException($"PNG filter {filter}"),
                };
                // The sum wraps at 256: 200 + 100 is stored as 44.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngPixels(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For 10, 20
    /// and 10 the estimate is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
