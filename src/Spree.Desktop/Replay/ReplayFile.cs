using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>A replay that cannot be played: another format or program version, damage, other levels.</summary>
public sealed class ReplayRefusedException : Exception
{
    public ReplayRefusedException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// A recorded run: what it needs to happen again (program version, seed, autoplay, level files'
/// hashes, preferences at the start) and its frames, with the figures its report must show again.
/// The layout is in docs/replays.md.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The exit code for a replay refused (BSD's EX_DATAERR).</summary>
    public const int RefusedExitCode = 65;

    /// <summary>The layout written now; a file of another one is refused.</summary>
    public const ushort FormatVersion = 2;

    public const string Extension = ".spree-replay";

    private const int HashBytes = 32;
    private static readonly byte[] Magic = "SPREERPL"u8.ToArray();

    /// <summary>The biggest file a reader opens: an hour of a person's play is a few megabytes.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>
    /// The most frames a replay holds: about 19 hours at 60 frames a second. A frame that changes
    /// nothing costs next to no bytes, so this, not the file's size, keeps a replay from playing for days.
    /// </summary>
    public const int MaxFrames = 1 << 22;

    // The most a reader takes in, unpacked.
    private const long MaxUnpackedBytes = 256L << 20;

    // What a replay's fields hold at most: far more than this program writes, far less than would hurt.
    private const int MaxNameBytes = 256;
    private const int MaxPrefs = 1024;
    private const int MaxPrefTextBytes = 64 << 10;
    private const int MaxReportBytes = 16 << 20;

    public string GameVersion { get; init; } = "";

    public int Seed { get; init; }

    public bool Autoplay { get; init; }

    public float AutoplaySkill { get; init; }

    /// <summary>The host made the touches (a person played); with the autoplay it makes its own.</summary>
    public bool HostTouches { get; init; }

    /// <summary>The run played a folder (--levels) rather than the built-in levels.</summary>
    public bool LevelsFromFolder { get; init; }

    public IReadOnlyList<LevelHash> Levels { get; init; } = Array.Empty<LevelHash>();

    /// <summary>The preferences at the start: whole numbers and strings by key.</summary>
    public IReadOnlyDictionary<string, object> Prefs { get; init; } = new Dictionary<string, object>();

    /// <summary>The named buttons in the order of the bits of <see cref="HostFrame.Held"/>.</summary>
    public IReadOnlyList<string> Buttons { get; init; } = Array.Empty<string>();

    public int FrameCount { get; init; }

    public byte[] Frames { get; init; } = [];

    /// <summary>The report's fields that a replay must show again, as one JSON object.</summary>
    public string Expected { get; init; } = "{}";

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var gz = new GZipStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(gz, Encoding.UTF8))
        {
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write((byte)((Autoplay ? 1 : 0) | (HostTouches ? 2 : 0) | (LevelsFromFolder ? 4 : 0)));
            w.Write(AutoplaySkill);
            LevelHash.WriteAll(w, Levels);
            w.Write7BitEncodedInt(Prefs.Count);
            foreach ((string key, object value) in Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.Write(key);
                if (value is int i)
                {
                    w.Write((byte)0);
                    w.Write(i);
                }
                else
                {
                    w.Write((byte)1);
                    w.Write(value.ToString() ?? "");
                }
            }
            w.Write7BitEncodedInt(Buttons.Count);
            foreach (string b in Buttons)
            {
                w.Write(b);
            }
            w.Write7BitEncodedInt(FrameCount);
            w.Write7BitEncodedInt(Frames.Length);
            w.Write(Frames);
            w.Write(Expected);
        }
        byte[] payload = body.ToArray();
        using var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes(FormatVersion));
        file.Write(SHA256.HashData(payload));
        file.Write(payload);
        return file.ToArray();
    }

    /// <summary>Writes the file whole or not at all (a temporary file renamed over the target).</summary>
    /// <remarks>A link is written through to the file it leads to; a folder or a special file in its place is refused.</remarks>
    public void Save(string path)
    {
        string? folder = Path.GetDirectoryName(RegularFile.Target(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        RegularFile.Replace(path, ToBytes());
    }

    /// <summary>Reads a replay file; anything wrong with it is a <see cref="ReplayRefusedException"/> with one line.</summary>
    /// <remarks>Only a regular file is opened (a pipe or a device could block or never end), and no bigger than <see cref="MaxFileBytes"/>, told before it is read.</remarks>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(path, MaxFileBytes);
        }
        catch (FileRefusedException ex) when (ex.TooLarge)
        {
            throw new ReplayRefusedException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"'{path}' is {ex.Length / (1024.0 * 1024.0):0.#} MB, more than a replay holds (at most {MaxFileBytes >> 20} MB)"));
        }
        catch (FileRefusedException ex)
        {
            throw new ReplayRefusedException($"'{path}' {RegularFile.Describe(ex.Found)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayRefusedException($"'{path}' cannot be read: {ex.Message}");
        }
        return Parse(path, bytes);
    }

    public static ReplayFile Parse(string name, byte[] bytes)
    {
        int head = Magic.Length + 2 + HashBytes;
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayRefusedException($"'{name}' is not a Spree replay");
        }
        ushort version = BitConverter.ToUInt16(bytes, Magic.Length);
        if (version != FormatVersion)
        {
            throw new ReplayRefusedException($"'{name}' is a replay of format {version}; this spree plays format {FormatVersion}");
        }
        if (bytes.Length < head || !SHA256.HashData(bytes.AsSpan(head)).AsSpan().SequenceEqual(bytes.AsSpan(Magic.Length + 2, HashBytes)))
        {
            throw new ReplayRefusedException($"'{name}' is damaged (its checksum does not match)");
        }
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes, head, bytes.Length - head, writable: false), CompressionMode.Decompress);
            using var limited = new MemoryStream();
            CopyLimited(gz, limited);
            limited.Position = 0;
            using var r = new BinaryReader(limited, Encoding.UTF8);
            string gameVersion = ReadName(r, MaxNameBytes, "the program version");
            // Any whole number is a seed, as --seed takes.
            int seed = r.ReadInt32();
            byte flags = r.ReadByte();
            if ((flags & ~7) != 0)
            {
                throw new InvalidDataException($"unknown flags 0x{flags:x2}");
            }
            float skill = r.ReadSingle();
            if (!(skill >= 0f && skill <= 1f))
            {
                throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"an autoplay skill of {skill} (0 to 1)"));
            }
            List<LevelHash> levels = LevelHash.ReadAll(r);
            int prefCount = ReadCount(r, MaxPrefs, "preferences");
            var prefs = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int i = 0; i < prefCount; i++)
            {
                string key = ReadName(r, MaxNameBytes, "a preference's key");
                prefs[key] = r.ReadByte() switch
                {
                    0 => r.ReadInt32(),
                    1 => ReadText(r, MaxPrefTextBytes, "a preference's text"),
                    byte t => throw new InvalidDataException($"preference type {t}"),
                };
            }
            int buttonCount = ReadCount(r, HostFrame.MouseBit, "buttons");
            var buttons = new string[buttonCount];
            for (int i = 0; i < buttonCount; i++)
            {
                buttons[i] = ReadName(r, MaxNameBytes, "a button's name");
            }
            int frameCount = ReadCount(r, MaxFrames, "frames");
            int frameBytes = ReadCount(r, int.MaxValue, "bytes of frames");
            if (frameBytes > r.BaseStream.Length - r.BaseStream.Position)
            {
                throw new InvalidDataException($"{frameBytes} bytes of frames where {r.BaseStream.Length - r.BaseStream.Position} are left");
            }
            byte[] frames = r.ReadBytes(frameBytes);
            string expected = ReadText(r, MaxReportBytes, "the expected report");
            if (ReplayReport.ShapeProblem(expected) is { } problem)
            {
                throw new InvalidDataException($"its expected report {problem}");
            }
            if (limited.Position != limited.Length)
            {
                throw new InvalidDataException("bytes after the end");
            }
            return new ReplayFile
            {
                GameVersion = gameVersion,
                Seed = seed,
                Autoplay = (flags & 1) != 0,
                HostTouches = (flags & 2) != 0,
                LevelsFromFolder = (flags & 4) != 0,
                AutoplaySkill = skill,
                Levels = levels,
                Prefs = prefs,
                Buttons = buttons,
                FrameCount = frameCount,
                Frames = frames,
                Expected = expected,
            };
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or FormatException or OverflowException or ArgumentException)
        {
            throw new ReplayRefusedException($"'{name}' is damaged ({ex.Message})");
        }
    }

    /// <summary>A count of things that follow: 0 to <paramref name="max"/>.</summary>
    internal static int ReadCount(BinaryReader r, int max, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max)
        {
            throw new InvalidDataException($"{n} {what} (0 to {max})");
        }
        return n;
    }

    /// <summary>A string as BinaryWriter writes it, of at most <paramref name="maxBytes"/> and no more than is left.</summary>
    internal static string ReadText(BinaryReader r, int maxBytes, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > maxBytes || n > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new InvalidDataException($"{what} says it is {n} bytes long");
        }
        return Encoding.UTF8.GetString(r.ReadBytes(n));
    }

    /// <summary>A name, which messages show: text as <see cref="ReadText"/> reads it, without control characters.</summary>
    internal static string ReadName(BinaryReader r, int maxBytes, string what)
    {
        string name = ReadText(r, maxBytes, what);
        if (name.Any(char.IsControl))
        {
            throw new InvalidDataException($"{what} holds control characters");
        }
        return name;
    }

    /// <summary>Checks that every frame reads and nothing follows the last (the whole file is checked before a frame plays).</summary>
    public void CheckFrames(string name)
    {
        try
        {
            var reader = new FrameReader(Frames, FrameCount);
            int n = 0;
            while (reader.Next() is { } frame)
            {
                n++;
                if (frame.Problem() is { } problem)
                {
                    throw new InvalidDataException($"frame {n}: {problem}");
                }
            }
            if (!reader.AtCleanEnd)
            {
                throw new InvalidDataException("the frames do not end where they should");
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or FormatException or OverflowException or ArgumentException)
        {
            throw new ReplayRefusedException($"'{name}' is damaged ({ex.Message})");
        }
    }

    private static void CopyLimited(Stream from, Stream to)
    {
        byte[] buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            if (total > MaxUnpackedBytes)
            {
                throw new InvalidDataException("it unpacks to more than a replay holds");
            }
            to.Write(buffer, 0, n);
        }
    }
}
