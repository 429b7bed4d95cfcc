using System.Text;
using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// The game's log: every line to the run's log file, which each run starts afresh. Standard error
/// (standard output is kept for the report) carries warnings and errors, and everything else as
/// well when the log is verbose. Writing never fails the game: a file that cannot be opened or stops
/// taking lines (a full disk) is dropped with one warning, and the lines go on to standard error.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    private const int StackLine = 512;

    private readonly TextWriter error;
    private readonly bool verbose;
    private readonly Func<string, Stream> open;
    private Stream? file;

    /// <param name="error">Standard error.</param>
    /// <param name="verbose">Every line on standard error, not only warnings and errors.</param>
    /// <param name="open">Opens the log file, emptied (tests give a disk that fills up); a regular file by default.</param>
    public DesktopLog(TextWriter error, bool verbose = false, Func<string, Stream>? open = null)
    {
        this.error = error;
        this.verbose = verbose;
        this.open = open ?? (path => RegularFile.OpenWrite(path, append: false));
    }

    public string? FilePath { get; private set; }

    /// <summary>Also keeps the lines in <paramref name="path"/>; a file that cannot be opened is reported and skipped.</summary>
    public void KeepFile(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            Stream opened = open(path);
            lock (error)
            {
                file = opened;
                FilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn($"log: cannot write {path} ({e.Message}); only warnings reach standard error (--verbose shows every line)");
        }
    }

    public void Log(string line) => Write(line, verbose);

    public void Warn(string line) => Write(line, toConsole: true);

    /// <summary>Something that ends the run (a crash).</summary>
    public void Error(string line) => Write(line, toConsole: true);

    public void Dispose()
    {
        lock (error)
        {
            Drop();
        }
    }

    private void Write(string line, bool toConsole)
    {
        lock (error)
        {
            if (toConsole)
            {
                ToConsole(line);
            }
            if (file is null)
            {
                return;
            }
            try
            {
                // Unbuffered: a line that could not be written is gone, never written again later.
                // A line and its end go out in one write, encoded on the stack when short (the
                // lines of a race are), so logging in a racing frame makes no garbage.
                int most = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
                Span<byte> bytes = most <= StackLine ? stackalloc byte[StackLine] : new byte[most];
                int n = Encoding.UTF8.GetBytes(line, bytes);
                bytes[n] = (byte)'\n';
                file.Write(bytes[..(n + 1)]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Drop();
                ToConsole($"log: cannot write {FilePath} any more ({e.Message}); only warnings reach standard error from now on (--verbose shows every line)");
                FilePath = null;
            }
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error is gone as well: nothing is left to tell.
        }
    }

    private void Drop()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered; closing can only report an earlier failure.
        }
        file = null;
    }
}
