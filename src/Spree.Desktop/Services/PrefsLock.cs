using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// One copy of the game per preferences file: the copy that plays holds "{file}.lock" beside the
/// preferences file (beside the file a link leads to) open for itself alone until it ends, and a
/// second copy finds it taken. The system lets go of it however the copy ends, a crash or a kill too.
/// </summary>
public sealed class PrefsLock : IDisposable
{
    /// <summary>The exit code of a copy that found another playing with its preferences (BSD's EX_TEMPFAIL: try again later).</summary>
    public const int HeldExitCode = 75;

    private readonly FileStream stream;

    private PrefsLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    public static string LockPathFor(string prefsPath)
    {
        string file;
        try
        {
            file = RegularFile.Target(prefsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = System.IO.Path.GetFullPath(prefsPath);
        }
        return file + ".lock";
    }

    /// <summary>
    /// False when another copy holds the lock. True otherwise, with the lock taken, or without it and
    /// <paramref name="problem"/> saying why (a folder that takes no files: then no copy can save there either).
    /// </summary>
    public static bool TryTake(string prefsPath, out PrefsLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        string path = LockPathFor(prefsPath);
        try
        {
            PathKind kind = RegularFile.KindOf(path, followLinks: true);
            if (kind is not (PathKind.Missing or PathKind.Regular))
            {
                problem = $"cannot lock the preferences: {path} {RegularFile.Describe(kind)}";
                return true;
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Opened for this process alone: on Windows a share lock, elsewhere the runtime's flock.
            taken = new PrefsLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1), path);
            return true;
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot lock the preferences with {path} ({e.Message}); another copy of spree could save over this one's";
            return true;
        }
    }

    public void Dispose() => stream.Dispose();

    // Windows: a sharing or lock violation. Elsewhere the runtime gives flock's EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool HeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x20 or 0x21 : e.HResult is 11 or 35;
}
