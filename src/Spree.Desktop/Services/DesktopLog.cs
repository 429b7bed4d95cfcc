using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// The game's log: every line to standard error (standard output is kept for the report), and
/// in windowed runs also to the run's log file, which each run starts afresh.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    private readonly TextWriter error;
    private StreamWriter? file;

    public DesktopLog(TextWriter error)
    {
        this.error = error;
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
            Log($"log: cannot write {path} ({e.Message}); logging to standard error only");
        }
    }

    public void Log(string line)
    {
        lock (error)
        {
            error.WriteLine(line);
            file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (error)
        {
            file?.Dispose();
            file = null;
        }
    }
}
