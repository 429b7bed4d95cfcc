using System.Diagnostics;
using Spree.Desktop.Services;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>
/// A disk that fills up: the log and the analytics over a stream that takes so many bytes and then
/// fails as a full disk does (on every machine), and the real program on a full 64 KB tmpfs (where
/// one can be mounted).
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-full-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheLogOnAFullDiskSaysSoOnceAndWhatEndsTheRunStillReachesStandardError()
    {
        string file = Path.Combine(dir, "spree.log");
        FullDisk? disk = null;
        var err = new StringWriter();
        var log = new DesktopLog(err, verbose: false, path => disk = new FullDisk(path, room: 12, append: false));
        log.KeepFile(file);

        log.Log("first");
        log.Log("the line the disk has no room for");
        log.Log("after");
        log.Warn("a warning");
        log.Error("spree: the game failed: boom");
        log.Dispose();

        string[] lines = err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith($"log: cannot write {file} any more (No space left on device", lines[0]);
        Assert.Equal(["a warning", "spree: the game failed: boom"], lines[1..]);
        Assert.StartsWith("first\n", File.ReadAllText(file));
        // Nothing was written again after the failure, not even at the end.
        Assert.Equal(0, disk!.WritesAfterFull);
    }

    [Fact]
    public void AnalyticsOnAFullDiskKeepTheFileAsItWasAndWriteNothingAgainAtTheEnd()
    {
        string file = Path.Combine(dir, "analytics.jsonl");
        string earlier = "{\"event\":\"sessionEnd\"}\n";
        File.WriteAllText(file, earlier);
        string first = "{\"event\":\"initialize\"}\n";
        FullDisk? disk = null;
        var log = new MemoryLog();
        var analytics = new JsonLinesAnalytics(file, log, path => disk = new FullDisk(path, room: first.Length + 10, append: true));

        analytics.Initialize();
        analytics.StartSession();
        analytics.Progression(ProgressionStatus.Start, "Level_1", "ActualLevel_1");
        analytics.Dispose();

        // Whole lines only: the half line the disk took is taken back.
        Assert.Equal(earlier + first, File.ReadAllText(file));
        Assert.StartsWith($"analytics: cannot write {file} (No space left on device", Assert.Single(log.Warnings));
        Assert.Equal(3, analytics.Events);
        Assert.Equal(0, disk!.WritesAfterFull);
    }

    [FullDiskFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheGameOnAFullDiskPlaysOnWithOneWarningAFileAndKeepsTheLastGoodPreferences()
    {
        using var disk = new Tmpfs(Path.Combine(dir, "disk"));
        string prefs = Path.Combine(disk.Path, "config", "prefs.json");
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        Directory.CreateDirectory(data);
        string good = "{\n  \"Coin\": 1200,\n  \"FirstRaceFinished\": 1,\n  \"PlayerName\": \"Tess\"\n}";
        File.WriteAllText(prefs, good);
        File.WriteAllText(prefs + ".bak", good);
        string[] args = ["--headless", "--autoplay", "--seed", "3", "--races", "1", "--prefs", prefs, "--data", data, "--analytics", Path.Combine(data, "analytics.jsonl")];

        // Full from the start: the log, the preferences and the analytics each fail at once, and the
        // race's ghost at its end.
        disk.Fill(leave: 0);
        SpreeProcess.Result atStart = SpreeProcess.Run(args);

        Assert.True(atStart.ExitCode == 0, $"exit {atStart.ExitCode}: {atStart.Stderr}");
        Assert.Equal(["analytics:", "ghost:", "log:", "preferences:"], atStart.StderrLines.Select(l => l.Split(' ')[0]).Order(StringComparer.Ordinal));
        Assert.All(atStart.StderrLines, l => Assert.Contains("No space left on device", l));
        Assert.Equal(good, File.ReadAllText(prefs));
        Assert.Equal(good, File.ReadAllText(prefs + ".bak"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(prefs)!, "*.tmp"));

        // Room for the log's first block only: the rest of the log fails mid-run, from inside the
        // game's loop (each of the refused level files takes a long line).
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        File.Copy(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Replays", "levels"), "*.json").Order(StringComparer.Ordinal).First(), Path.Combine(levels, "a.json"));
        for (int i = 0; i < 30; i++)
        {
            File.WriteAllText(Path.Combine(levels, $"b{i:00}-{new string('x', 180)}.json"), "{");
        }
        File.Delete(Path.Combine(data, "spree.log"));
        disk.Fill(leave: 4096);
        SpreeProcess.Result midRun = SpreeProcess.Run([.. args, "--levels", levels]);

        Assert.True(midRun.ExitCode == 0, $"exit {midRun.ExitCode}: {midRun.Stderr}");
        Assert.Single(midRun.StderrLines, l => l.StartsWith("log: cannot write", StringComparison.Ordinal));
        Assert.DoesNotContain(midRun.StderrLines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal(good, File.ReadAllText(prefs));
        // What the log took before the disk was full stays.
        Assert.StartsWith("spree ", File.ReadAllText(Path.Combine(data, "spree.log")));
    }

    /// <summary>A file stream that takes <c>room</c> bytes and then fails as a full disk does, having written the part that fitted.</summary>
    private sealed class FullDisk : Stream
    {
        private readonly FileStream file;
        private long room;
        private bool full;

        public FullDisk(string path, long room, bool append)
        {
            file = new FileStream(path, append ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write);
            file.Seek(0, SeekOrigin.End);
            this.room = room;
        }

        public int WritesAfterFull { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => file.Length;

        public override long Position
        {
            get => file.Position;
            set => file.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (full)
            {
                WritesAfterFull++;
            }
            int fits = (int)Math.Min(room, buffer.Length);
            file.Write(buffer[..fits]);
            file.Flush();
            room -= fits;
            if (fits < buffer.Length)
            {
                full = true;
                throw new IOException("No space left on device : 'the test disk'");
            }
        }

        public override void Flush() => file.Flush();

        public override void SetLength(long value) => file.SetLength(value);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                file.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}

/// <summary>A 64 KB tmpfs mounted over a scratch folder for one test (Linux), and filled up on demand.</summary>
public sealed class Tmpfs : IDisposable
{
    public Tmpfs(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
        Assert.True(Mount(path), "could not mount a tmpfs (it needs the superuser, or sudo without a password)");
    }

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Fills the disk up to <paramref name="leave"/> free bytes (the rest of a block is not to be had).</summary>
    public void Fill(long leave)
    {
        File.Delete(Filler);
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        byte[] block = new byte[4096];
        try
        {
            while (Free() > leave)
            {
                f.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        Run("umount", Path);
    }

    /// <summary>True when a tmpfs can be mounted here (tried once, on a folder of its own).</summary>
    public static bool CanMount => Mountable.Value;

    private static readonly Lazy<bool> Mountable = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        string probe = Directory.CreateTempSubdirectory("spree-tmpfs-probe-").FullName;
        try
        {
            bool mounted = Mount(probe);
            if (mounted)
            {
                Run("umount", probe);
            }
            return mounted;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    private long Free() => new DriveInfo(Path).AvailableFreeSpace;

    private static bool Mount(string path) => Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path);

    private static bool Run(string program, params string[] args)
    {
        bool root = Environment.UserName == "root";
        var psi = new ProcessStartInfo(root ? program : "sudo") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (!root)
        {
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(program);
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using Process p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test on a real full disk: skipped where no tmpfs can be mounted, except in CI (CI=true), where it must run.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (DisplayFixture.InCi || Tmpfs.CanMount ? null : "no tmpfs can be mounted here (it needs Linux and the superuser or sudo; in CI, CI=true makes this a failure)");
        set => base.Skip = value;
    }
}
