using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// The game's log: every line to the run's log file, which each run starts afresh. Standard error
/// (standard output is kept for the report) carries warnings and errors, and everything else as
/// well when the log is verbose.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    private readonly TextWriter error;
    private readonly bool verbose;
    private StreamWriter? file;

    public DesktopLog(TextWriter error, bool verbose = false)
    {
        this.error = error;
        this.verbose = verbose;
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
            file = new StreamWriter(path, append: false) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            file?.Dispose();
            file = null;
        }
    }

    private void Write(string line, bool toConsole)
    {
        lock (error)
        {
            if (toConsole)
            {
                error.WriteLine(line);
            }
            file?.WriteLine(line);
        }
    }
}
