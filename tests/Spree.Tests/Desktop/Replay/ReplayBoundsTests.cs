/*
 * Gives the replay reader broken input in three ways. Crafted cases take a recorded win, rewrite
 * one field through Fields and pack it with a fresh checksum, so the contents themselves must be
 * caught. Pipes, folders and an oversized file are handed over as they are. Both kinds run the
 * command line inside the test, through Refuse. Seeded mutations go through Parse and CheckFrames
 * in memory, and a sample of those accepted is then played in separate processes. Scratch files go
 * in a temporary folder that Dispose deletes.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Spree.Desktop;
using Spree.Desktop.Replay;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>
/// Replays whose checksum is right but whose contents are not (made by hand, or by a buggy writer),
/// and files that are no replay at all: each is refused with one line and exit 65 before a frame
/// plays, never a stack trace, a hang or an exhausted memory.
/// </summary>
public sealed class ReplayBoundsTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Replays");
    private static readonly string FixtureLevels = Path.Combine(Fixtures, "levels");
    // A frame's mask bit for "the time step follows" (docs/replays.md).
    private const byte TimeStepChanges = 0x01;

    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder and their
    /// files cannot collide.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-bounds-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Loads the file again at each use, so the tests keep the result in a local.
    /// </summary>
    private static ReplayFile Win => ReplayFile.Load(Path.Combine(Fixtures, "win" + ReplayFile.Extension));

    /// <summary>
    /// Pairs a case's name with a piece of the reason it must be refused for. The name is also the
    /// key of the switch in the test below: a name without a branch there would leave the recording
    /// unaltered.
    /// </summary>
    public static TheoryData<string, string> Crafted => new()
    {
        { "an expected report that is not JSON", "its expected report is not JSON" },
        { "an expected report that is a list", "its expected report is array, not an object" },
        { "races that are no list", "its expected report gives races that are no list" },
        { "a time step that is NaN", "frame 1: a time step of NaN s" },
        { "an infinite time step", "frame 1: a time step of Infinity s" },
        { "a time step of 0", "frame 1: a time step of 0 s" },
        { "a negative time step", "frame 2: a time step of -0.016666668 s" },
        { "a time step of 10 s", "frame 1: a time step of 10 s" },
        { "a negative frame-byte count", "-1 bytes of frames" },
        { "a frame-byte count far beyond the file", "2147483647 bytes of frames where" },
        { "2^31 unchanged frames", "2147483647 frames (0 to 4194304)" },
        { "more preferences than there are bytes", "2147483647 preferences" },
        { "a negative preference count", "-1 preferences" },
        { "a program version that says it is 2 GB long", "the program version says it is 2147483647 bytes long" },
        { "a program version with a line break", "the program version holds control characters" },
        { "an autoplay skill that is NaN", "an autoplay skill of NaN" },
        { "an autoplay skill of 2", "an autoplay skill of 2" },
        { "unknown flags", "unknown flags 0x80" },
        { "a touch in a phase that does not exist", "frame 1: touch 0 has phase 200" },
        { "a mouse that is no number", "frame 1: a mouse at" },
        { "a run of frames longer than the frame count", "the frames do not end where they should" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void ACraftedReplayWithARightChecksumIsRefusedInOneLine(string craft, string said)
    {
        ReplayFile win = Win;
        var fields = new Fields(win);
        switch (craft)
        {
            case "an expected report that is not JSON":
                // The JSON breaks off after its first key, but the string's length prefix is
                // right, so the fault is in the text and not in the framing.
                fields.Expected = w => w.Write("{\"frames\": ");
                break;
            case "an expected report that is a list":
                fields.Expected = w => w.Write("[1, 2]");
                break;
            case "races that are no list":
                fields.Expected = w => w.Write("{\"frames\":10,\"races\":3}");
                break;
            case "a time step that is NaN":
                fields.Frames = Frames(new HostFrame { Dt = float.NaN });
                break;
            case "an infinite time step":
                fields.Frames = Frames(new HostFrame { Dt = float.PositiveInfinity });
                break;
            case "a time step of 0":
                fields.Frames = Frames(new HostFrame { Dt = 0f });
                break;
            case "a negative time step":
                // The first frame is sound, so the reason has to name frame 2: frames are counted
                // from 1.
                fields.Frames = Frames(new HostFrame { Dt = 1f / 60f }, new HostFrame { Dt = -1f / 60f });
                break;
            case "a time step of 10 s":
                fields.Frames = Frames(new HostFrame { Dt = 10f });
                break;
            case "a negative frame-byte count":
                fields.Frames = w =>
                {
                    w.Write7BitEncodedInt(10);
                    // A negative number takes five bytes in this encoding, FF FF FF FF 0F, and
                    // reads back as −1.
                    w.Write7BitEncodedInt(-1);
                };
                break;
            case "a frame-byte count far beyond the file":
                fields.Frames = w =>
                {
                    w.Write7BitEncodedInt(10);
                    w.Write7BitEncodedInt(int.MaxValue);
                    // A mere 16 bytes stand behind a claim of 2 GB, so a reader that allocated by
                    // the claim would fail on memory before it noticed the shortage.
                    w.Write(new byte[16]);
                };
                break;
            case "2^31 unchanged frames":
                fields.Frames = w =>
                {
                    // One frame with its time step, then an empty mask and a run length. The last
                    // five bytes decode to 2147483646, which with the first frame makes
                    // int.MaxValue frames. The run agrees with the count, so it is the count's own
                    // limit that must refuse these 11 bytes.
                    byte[] run = [TimeStepChanges, .. BitConverter.GetBytes(1f / 60f), 0, 0xFE, 0xFF, 0xFF, 0xFF, 0x07];
                    w.Write7BitEncodedInt(int.MaxValue);
                    w.Write7BitEncodedInt(run.Length);
                    w.Write(run);
                };
                break;
            case "more preferences than there are bytes":
                // No entries follow the count; the buttons, frames and report come straight after
                // it.
                fields.Prefs = w => w.Write7BitEncodedInt(int.MaxValue);
                break;
            case "a negative preference count":
                fields.Prefs = w => w.Write7BitEncodedInt(-1);
                break;
            case "a program version that says it is 2 GB long":
                // BinaryWriter puts a string's byte length in front of it in this same encoding,
                // so a bare number here is read as the length of the version.
                fields.Version = w => w.Write7BitEncodedInt(int.MaxValue);
                break;
            case "a program version with a line break":
                // Printed as it stands, the text after the break would look like a message from
                // the program itself, and the refusal would no longer be one line.
                fields.Version = w => w.Write(win.GameVersion + "\nspree: all is well");
                break;
            case "an autoplay skill that is NaN":
                // NaN compares false with both ends of a range, so it needs a case apart from a
                // skill that is simply too large.
                fields.Skill = float.NaN;
                break;
            case "an autoplay skill of 2":
                fields.Skill = 2f;
                break;
            case "unknown flags":
                // The known flags are 1, 2 and 4. This replaces the whole byte, so they are
                // cleared as well.
                fields.Flags = 0x80;
                break;
            case "a touch in a phase that does not exist":
                {
                    var f = new HostFrame { Dt = 1f / 60f, TouchCount = 1 };
                    // C# does not check an enum cast, so 200 stays in the phase. TouchCount is 1
                    // so that this touch counts as part of the frame.
                    f.Touches[0] = new Touch { Phase = (TouchPhase)200, Position = new Vector2(1, 2) };
                    fields.Frames = Frames(f);
                    break;
                }
            case "a mouse that is no number":
                fields.Frames = Frames(new HostFrame { Dt = 1f / 60f, Mouse = new Vector2(float.NaN, 3) });
                break;
            case "a run of frames longer than the frame count":
                fields.Frames = w =>
                {
                    // One frame and a run of 50 unchanged ones, against a declared count of 10.
                    // The byte count is right, so the mismatch shows only when the frames are
                    // walked.
                    byte[] run = [TimeStepChanges, .. BitConverter.GetBytes(1f / 60f), 0, 50];
                    w.Write7BitEncodedInt(10);
                    w.Write7BitEncodedInt(run.Length);
                    w.Write(run);
                };
                break;
        }
        string file = Path.Combine(dir, "crafted" + ReplayFile.Extension);
        // The checksum is taken after the field was changed, so it matches and cannot be the
        // reason for the refusal.
        File.WriteAllBytes(file, Packed(fields.Body()));

        (int code, string line) = Refuse(file);

        Assert.Equal(ReplayFile.RefusedExitCode, code);
        Assert.StartsWith($"spree: --replay: '{file}' is damaged (", line);
        Assert.Contains(said, line);
    }

    public static TheoryData<string> NoReplays()
    {
        var cases = new TheoryData<string> { "a pipe", "a folder", "a file of 1.5 GB" };
        // Where device nodes cannot be made, the case is left out instead of failing.
        if (PipesAndDevices.CanMakeDevices)
        {
            cases.Add("a device");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(NoReplays))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileThatIsNoReplayIsRefusedBeforeItIsRead(string kind)
    {
        string file = Path.Combine(dir, "given" + ReplayFile.Extension);
        if (kind == "a file of 1.5 GB")
        {
            // Sparse: it costs the disk nothing, and it is never read.
            using var fs = new FileStream(file, FileMode.Create);
            // The stream is disposed at the end of this block, so the file is closed before Refuse
            // opens it.
            fs.SetLength(1_500_000_000);
        }
        else
        {
            // Opening a pipe to read normally waits for a writer, and none comes here, so a reader
            // that opened it before checking its kind would hang.
            PipesAndDevices.Make(kind, file);
        }

        (int code, string line) = PipesAndDevices.WithoutBlocking(() => Refuse(file));

        Assert.Equal(ReplayFile.RefusedExitCode, code);
        // The whole line is compared here, not a part. 1,500,000,000 bytes divided by 1,048,576
        // give the 1430.5 MB.
        Assert.Equal(
            kind switch
            {
                "a folder" => $"spree: --replay: '{file}' is a folder, not a file",
                "a file of 1.5 GB" => $"spree: --replay: '{file}' is 1430.5 MB, more than a replay holds (at most 64 MB)",
                _ => $"spree: --replay: '{file}' is not a regular file (a device, a pipe or a socket)",
            },
            line);
    }

    /// <summary>
    /// Seeded mutations of a recorded race, each packed again with a right checksum: every one is
    /// read whole or refused with a one-line reason, and some of those read whole that fit this
    /// program and its levels are played by it, which ends with its report's verdict, never a crash.
    /// </summary>
    [Fact]
    public void EveryMutatedReplayIsReadWithinBoundsOrRefusedAndThoseReadPlayWithoutACrash()
    {
        const int Cases = 1000;
        const int Plays = 24;
        ReplayFile win = Win;
        byte[] body = Unpacked(File.ReadAllBytes(Path.Combine(Fixtures, "win" + ReplayFile.Extension)));
        // Half the cases change what follows the program version and the level files, so that
        // some pass the checks against this program and play.
        int afterLevels;
        using (var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8))
        {
            r.ReadString();
            // Skips the seed (4 bytes), the flags (1) and the autoplay skill (4), in the order
            // Body writes them.
            r.ReadBytes(4 + 1 + 4);
            LevelHash.ReadAll(r);
            // The level files have just been read, so this is the offset of the preferences.
            afterLevels = (int)r.BaseStream.Position;
        }
        // A fixed seed gives the same cases on each run. They share one generator, so case n
        // depends on the draws of those before it and cannot be made alone.
        var random = new Random(20_250_101);
        var playable = new List<byte[]>();
        int accepted = 0;
        int refused = 0;
        for (int n = 0; n < Cases; n++)
        {
            byte[] packed = Packed(Mutate(body, random, n % 2 == 0 ? 0 : afterLevels));
            try
            {
                ReplayFile file = ReplayFile.Parse($"case{n}", packed);
                // Parse does not settle a case by itself: a replay counts as accepted once
                // CheckFrames has passed it too. Any exception but ReplayRefusedException escapes
                // the loop and fails the test.
                file.CheckFrames($"case{n}");
                accepted++;
                // The program would turn down another version or other levels, and the runs below
                // pass --levels, so the replay must also say its levels came from a folder.
                if (file.GameVersion == win.GameVersion && LevelHash.Difference(win.Levels, file.Levels) is null && file.LevelsFromFolder)
                {
                    playable.Add(packed);
                }
            }
            catch (ReplayRefusedException ex)
            {
                refused++;
                Assert.StartsWith($"'case{n}' ", ex.Message);
                Assert.DoesNotContain('\n', ex.Message);
            }
        }
        // Both ways out are well trodden.
        Assert.True(refused > Cases / 4, $"{refused} refused");
        // With 1000 cases this asks for more than 50 accepted and, above, more than 250 refused,
        // so neither outcome can quietly disappear from the test.
        Assert.True(accepted > Cases / 20, $"{accepted} accepted");
        Assert.True(playable.Count >= Plays, $"{playable.Count} playable");

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The runs are parallel, so failures go into a concurrent bag and are reported together at
        // the end.
        Parallel.For(0, Plays, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            string work = Path.Combine(dir, $"play{i}");
            Directory.CreateDirectory(work);
            string file = Path.Combine(work, "mutant" + ReplayFile.Extension);
            // Spreads the picks over the whole list: of 100 playable, runs 0, 1 and 23 take
            // numbers 0, 4 and 95. Having at least Plays of them, as asserted above, keeps the
            // picks distinct.
            File.WriteAllBytes(file, playable[i * playable.Count / Plays]);
            // A refusal's exit code counts as a failure here, because these files have already
            // passed Parse and CheckFrames.
            SpreeProcess.Result r = SpreeProcess.Run(ReplayTests.Args(work, "--headless", "--replay", file, "--levels", FixtureLevels), timeoutSeconds: 300);
            // 0: it played as recorded; 1: it went otherwise, said in one line.
            if (r.ExitCode is not (0 or 1) || r.StderrLines.Length > 1)
            {
                failures.Add($"mutant {i}: exit {r.ExitCode}: {r.Stderr}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    /// <summary>
    /// Runs the command line in this process and returns its exit code with the one line it wrote
    /// to stderr. It fails by itself if stdout got anything or stderr held no line or several; the
    /// exit code is left to the caller.
    /// </summary>
    private (int Code, string Line) Refuse(string file)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = DesktopHost.RunCommandLine(ReplayTests.Args(dir, "--headless", "--replay", file, "--levels", FixtureLevels), stdout, stderr);
        Assert.Equal("", stdout.ToString());
        return (code, Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// Encodes the frames at once with FrameWriter and returns a writer for count, byte length and
    /// bytes. Both numbers are true, so a bad value inside a frame is the sole thing wrong.
    /// </summary>
    private static Action<BinaryWriter> Frames(params HostFrame[] frames)
    {
        var writer = new FrameWriter();
        foreach (HostFrame f in frames)
        {
            writer.Add(f);
        }
        byte[] bytes = writer.ToArray();
        return w =>
        {
            w.Write7BitEncodedInt(frames.Length);
            w.Write7BitEncodedInt(bytes.Length);
            w.Write(bytes);
        };
    }

    /// <summary>One to three changes from <paramref name="from"/> on: bytes flipped, a byte put in or taken out, a run of bytes set to an edge value, or the end cut off.</summary>
    private static byte[] Mutate(byte[] body, Random random, int from)
    {
        // A copy, since the same body serves all the cases.
        var bytes = new List<byte>(body);
        int changes = 1 + random.Next(3);
        // Stops early once nothing is left from the start offset on, where an index drawn would
        // lie past the end.
        for (int c = 0; c < changes && bytes.Count > from; c++)
        {
            int at = random.Next(from, bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 2:
                    bytes.RemoveAt(at);
                    break;
                case 3:
                    // Edge values for whatever field they land on: −1 and int.MaxValue as 7-bit
                    // encoded numbers, a float NaN, and four zero bytes.
                    byte[] edge = random.Next(4) switch
                    {
                        0 => [0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
                        1 => [0xFF, 0xFF, 0xFF, 0xFF, 0x07],
                        2 => BitConverter.GetBytes(float.NaN),
                        _ => [0, 0, 0, 0],
                    };
                    // Overwrites in place and stops at the end, so the body keeps its length and
                    // later fields stay where they were.
                    for (int i = 0; i < edge.Length && at + i < bytes.Count; i++)
                    {
                        bytes[at + i] = edge[i];
                    }
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }

    private static byte[] Unpacked(byte[] file)
    {
        // The gzip starts after 42 bytes: 8 of magic, 2 of format and 32 of SHA-256, as Packed
        // lays them out.
        using var gz = new GZipStream(new MemoryStream(file, 42, file.Length - 42), CompressionMode.Decompress);
        using var body = new MemoryStream();
        gz.CopyTo(body);
        return body.ToArray();
    }

    /// <summary>A body packed as a replay file is: magic, format, the SHA-256 of the gzip, the gzip.</summary>
    private static byte[] Packed(byte[] body)
    {
        using var payload = new MemoryStream();
        // The gzip's end is written when gz is disposed, so this block has to close before payload
        // is read.
        using (var gz = new GZipStream(payload, CompressionLevel.Fastest, leaveOpen: true))
        {
            gz.Write(body);
        }
        byte[] zipped = payload.ToArray();
        return [.. "SPREERPL"u8, .. BitConverter.GetBytes(ReplayFile.FormatVersion), .. SHA256.HashData(zipped), .. zipped];
    }

    /// <summary>A replay's body field by field, as ReplayFile writes it, any field of which a case may write otherwise.</summary>
    private sealed class Fields(ReplayFile f)
    {
        /// <summary>
        /// The default writes the recording's own value. A case replaces the whole action, length
        /// or count included, which is how it can make the two disagree.
        /// </summary>
        public Action<BinaryWriter> Version { get; set; } = w => w.Write(f.GameVersion);

        public byte Flags { get; set; } = (byte)((f.Autoplay ? 1 : 0) | (f.HostTouches ? 2 : 0) | (f.LevelsFromFolder ? 4 : 0));

        public float Skill { get; set; } = f.AutoplaySkill;

        /// <summary>
        /// Sorted by ordinal key so that the order does not hang on the dictionary's. A byte before
        /// each value tells its type: 0 for an int, 1 for a string.
        /// </summary>
        public Action<BinaryWriter> Prefs { get; set; } = w =>
        {
            w.Write7BitEncodedInt(f.Prefs.Count);
            foreach ((string key, object value) in f.Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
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
                    w.Write((string)value);
                }
            }
        };

        /// <summary>
        /// f.Frames is already encoded, so it is copied as bytes; the frame count is stored apart
        /// from it and can contradict it.
        /// </summary>
        public Action<BinaryWriter> Frames { get; set; } = w =>
        {
            w.Write7BitEncodedInt(f.FrameCount);
            w.Write7BitEncodedInt(f.Frames.Length);
            w.Write(f.Frames);
        };

        public Action<BinaryWriter> Expected { get; set; } = w => w.Write(f.Expected);

        /// <summary>
        /// The fields carry no names or offsets, so this order is the format: one that is written
        /// too long or too short shifts the reading of all that follow.
        /// </summary>
        public byte[] Body()
        {
            using var body = new MemoryStream();
            // Disposing the writer flushes it before the bytes are taken, and leaveOpen keeps the
            // stream usable for that.
            using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
            {
                Version(w);
                w.Write(f.Seed);
                w.Write(Flags);
                w.Write(Skill);
                LevelHash.WriteAll(w, f.Levels);
                Prefs(w);
                w.Write7BitEncodedInt(f.Buttons.Count);
                foreach (string b in f.Buttons)
                {
                    w.Write(b);
                }
                Frames(w);
                Expected(w);
            }
            return body.ToArray();
        }
    }
}
