using System.Buffers.Binary;
using System.Numerics;

namespace Spree.Game;

/// <summary>
/// A runner's way through a race: where its body stood and which way it faced, a sample every
/// sixtieth of a second of race time from the start (every frame at the game's usual rate, so a
/// swerve is kept as it was raced). Played back by time, the places between two
/// samples are interpolated. As a file: "SPGH", a version, the count, the samples (time, x, y, z,
/// heading, as little-endian floats) and a checksum of all before it.
/// </summary>
public sealed class GhostPath
{
    /// <summary>Race time between two samples.</summary>
    public const float Interval = 1f / 60f;

    /// <summary>The most samples a file may hold: ten minutes of race, longer than the longest level takes.</summary>
    public const int MostSamples = 36000;

    /// <summary>The most bytes a ghost file may have.</summary>
    public const int MostBytes = HeaderBytes + (MostSamples * SampleBytes) + 4;

    private const int Version = 1;
    private const int HeaderBytes = 12;
    private const int SampleBytes = 20;
    private static ReadOnlySpan<byte> Magic => "SPGH"u8;

    private float[] times;
    private Vector3[] places;
    private float[] headings;
    private int cursor;

    // Room for a race of 100 s as the scene is made; a longer one grows the path once or twice.
    public GhostPath(int capacity = 6000)
    {
        times = new float[capacity];
        places = new Vector3[capacity];
        headings = new float[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The race time of the last sample (0 when empty).</summary>
    public float Duration => Count == 0 ? 0f : times[Count - 1];

    public void Clear()
    {
        Count = 0;
        cursor = 0;
    }

    /// <summary>Adds a sample at race time <paramref name="t"/>; past <see cref="MostSamples"/> the rest of the race is not kept.</summary>
    public void Add(float t, Vector3 place, float heading)
    {
        if (Count == MostSamples)
        {
            return;
        }
        if (Count == times.Length)
        {
            int grown = Math.Min(MostSamples, times.Length * 2);
            Array.Resize(ref times, grown);
            Array.Resize(ref places, grown);
            Array.Resize(ref headings, grown);
        }
        times[Count] = t;
        places[Count] = place;
        headings[Count] = heading;
        Count++;
    }

    /// <summary>
    /// Where the runner was at race time <paramref name="t"/> and its heading in degrees; false
    /// past the last sample (it had reached the line). Fastest when asked with a rising time.
    /// </summary>
    public bool At(float t, out Vector3 place, out float heading)
    {
        if (Count == 0 || t > times[Count - 1])
        {
            place = Count == 0 ? Vector3.Zero : places[Count - 1];
            heading = Count == 0 ? 0f : headings[Count - 1];
            return false;
        }
        if (cursor >= Count || times[cursor] > t)
        {
            cursor = 0;
        }
        while (cursor + 1 < Count && times[cursor + 1] <= t)
        {
            cursor++;
        }
        if (cursor + 1 >= Count || t <= times[cursor])
        {
            place = places[cursor];
            heading = headings[cursor];
            return true;
        }
        float span = times[cursor + 1] - times[cursor];
        float f = span > 0f ? (t - times[cursor]) / span : 0f;
        place = Vector3.Lerp(places[cursor], places[cursor + 1], f);
        float turn = ((headings[cursor + 1] - headings[cursor] + 540f) % 360f) - 180f;
        heading = headings[cursor] + (turn * f);
        return true;
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderBytes + (Count * SampleBytes) + 4];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), Count);
        for (int i = 0; i < Count; i++)
        {
            Span<byte> s = bytes.AsSpan(HeaderBytes + (i * SampleBytes));
            BinaryPrimitives.WriteSingleLittleEndian(s, times[i]);
            BinaryPrimitives.WriteSingleLittleEndian(s[4..], places[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(s[8..], places[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[12..], places[i].Z);
            BinaryPrimitives.WriteSingleLittleEndian(s[16..], headings[i]);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Checksum(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>Reads a ghost file into <paramref name="into"/> (cleared first); false with <paramref name="problem"/> for one that is damaged.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, GhostPath into, out string? problem)
    {
        into.Clear();
        problem = Check(bytes, out int count);
        if (problem is not null)
        {
            return false;
        }
        float last = 0f;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = bytes[(HeaderBytes + (i * SampleBytes))..];
            float t = BinaryPrimitives.ReadSingleLittleEndian(s);
            var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]), BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
            float h = BinaryPrimitives.ReadSingleLittleEndian(s[16..]);
            if (!float.IsFinite(t) || t < last || !Sane(p.X) || !Sane(p.Y) || !Sane(p.Z) || !Sane(h))
            {
                into.Clear();
                problem = $"sample {i} is out of place";
                return false;
            }
            last = t;
            into.Add(t, p, h);
        }
        return true;
    }

    private static string? Check(ReadOnlySpan<byte> bytes, out int count)
    {
        count = 0;
        if (bytes.Length < HeaderBytes + 4 || !bytes[..4].SequenceEqual(Magic))
        {
            return "not a ghost file";
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            return $"version {version}, not {Version}";
        }
        count = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (count < 2 || count > MostSamples || bytes.Length != HeaderBytes + (count * SampleBytes) + 4)
        {
            return "cut short or too long";
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]) != Checksum(bytes[..^4]))
        {
            return "its checksum does not match";
        }
        return null;
    }

    private static bool Sane(float v) => float.IsFinite(v) && MathF.Abs(v) < 100000f;

    // FNV-1a: enough to tell a damaged file from a whole one.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes)
        {
            h = (h ^ b) * 16777619;
        }
        return h;
    }
}
