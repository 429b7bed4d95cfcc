/*
 * Streams float samples to disk as 16-bit PCM, and loads such a file back whole. The constructor
 * writes a header with a data size of 0, each Write appends samples after it and adds to a byte
 * count, and Dispose goes back to put that count in the header, so the sizes are right only once
 * the writer is disposed. Read is static and shares no state with a writer; both scale by 32767,
 * so a sample in [−1, 1] comes back to within rounding.
 */
using System.Buffers.Binary;

namespace Spree.Desktop.Audio;

/// <summary>
/// A 16-bit PCM WAV file written as it goes (the sizes in its header are filled in when it is
/// closed), and a reader for such files, for measuring what was written.
/// </summary>
public sealed class WavFile : IDisposable
{
    private readonly FileStream file;
    private readonly int channels;
    /// <summary>
    /// Its length must stay even: Write fills it two bytes at a time and flushes when the position
    /// equals the length exactly, here after 4096 samples.
    /// </summary>
    private readonly byte[] buffer = new byte[8192];
    private long dataBytes;

    public WavFile(string path, int sampleRate, int channels)
    {
        this.channels = channels;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        file.Write(Header(sampleRate, channels, 0));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / 2 / channels;

    /// <summary>Writes interleaved samples in [−1, 1], rounded to 16 bits.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        int at = 0;
        foreach (float x in samples)
        {
            // Full scale 1 becomes 32767 and −1 becomes −32767; louder input is held at the 16-bit
            // limits, where a bare cast would wrap round to the other sign.
            short s = (short)Math.Clamp((int)MathF.Round(x * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(at), s);
            at += 2;
            if (at == buffer.Length)
            {
                file.Write(buffer);
                at = 0;
            }
        }
        // The part-filled rest goes out now, so no samples wait in the buffer between calls.
        file.Write(buffer, 0, at);
        dataBytes += samples.Length * 2L;
    }

    public void Dispose()
    {
        byte[] sizes = new byte[4];
        file.Seek(4, SeekOrigin.Begin);
        // The byte count is a long but the field has 32 bits, so a size too big for an int is
        // written as int.MaxValue.
        BinaryPrimitives.WriteInt32LittleEndian(sizes, (int)Math.Min(int.MaxValue, 36 + dataBytes));
        file.Write(sizes);
        file.Seek(40, SeekOrigin.Begin);
        BinaryPrimitives.WriteInt32LittleEndian(sizes, (int)Math.Min(int.MaxValue, dataBytes));
        file.Write(sizes);
        file.Dispose();
    }

    /// <summary>The 44-byte header of a 16-bit PCM file holding <paramref name="dataBytes"/> of samples.</summary>
    public static byte[] Header(int sampleRate, int channels, int dataBytes)
    {
        var b = new byte[44];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 bytes of id and size: 44 − 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 × 2 × 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }

    /// <summary>Reads a 16-bit PCM file: its rate, channels and samples in [−1, 1], interleaved.</summary>
    public static (int SampleRate, int Channels, float[] Samples) Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is not a WAV file");
        }
        int rate = 0;
        int channels = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            ReadOnlySpan<byte> id = b.AsSpan(at, 4);
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8)) != 1 || BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 22)) != 16)
                {
                    throw new InvalidDataException($"{path} is not 16-bit PCM");
                }
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 12));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A file cut short yields what is there: a stated size of 1000 with 600 bytes left
                // gives 300 samples.
                int n = Math.Min(size, b.Length - at - 8) / 2;
                var samples = new float[n];
                for (int i = 0; i < n; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8 + 2 * i)) / 32767f;
                }
                return (rate, channels, samples);
            }
            // Other chunks are stepped over, with the pad byte that follows an odd size: 5 bytes
            // of content move on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} holds no samples");
    }
}
