using System.Diagnostics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Levels;

/// <summary>
/// Watches a --levels folder for a level file saved, added, renamed or removed, so that the window
/// reads the folder again by itself. The system tells a watcher of the folder (its events come on a
/// thread of their own and only stamp the time); a change is reported once the folder has been
/// quiet for <see cref="QuietMs"/>, so that an editor's save in several steps reloads once. Where the
/// system cannot watch, the folder's files are looked at once a second instead. Asking costs a frame
/// two reads of a number: nothing is made.
/// </summary>
public sealed class LevelFolderWatch : IDisposable
{
    /// <summary>A save is taken as done when no more changes come for this long.</summary>
    public const int QuietMs = 300;

    private const int PollMs = 1000;

    private readonly string directory;
    private readonly FileSystemWatcher? watcher;
    private long lastChange;
    private long nextPoll;
    private long polled;

    public LevelFolderWatch(string directory, ILog log)
    {
        this.directory = directory;
        try
        {
            watcher = new FileSystemWatcher(directory) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            watcher.Changed += OnChange;
            watcher.Created += OnChange;
            watcher.Deleted += OnChange;
            watcher.Renamed += OnRename;
            // Too many changes at once for the system's queue: something changed.
            watcher.Error += (_, _) => Interlocked.Exchange(ref lastChange, Stopwatch.GetTimestamp());
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            watcher?.Dispose();
            watcher = null;
            log.Warn($"spree: cannot watch {directory} for saved level files ({ex.Message}); looking at it once a second instead");
            polled = Signature();
        }
    }

    /// <summary>True once, when a level file changed and the folder has been quiet since.</summary>
    public bool Changed()
    {
        long now = Stopwatch.GetTimestamp();
        if (watcher is null && now >= nextPoll)
        {
            nextPoll = now + (Stopwatch.Frequency * PollMs / 1000);
            long signature = Signature();
            if (signature != polled)
            {
                polled = signature;
                Interlocked.Exchange(ref lastChange, now);
            }
        }
        long last = Interlocked.Read(ref lastChange);
        if (last == 0 || now - last < Stopwatch.Frequency * QuietMs / 1000)
        {
            return false;
        }
        // Cleared unless another change came in meanwhile.
        return Interlocked.CompareExchange(ref lastChange, 0, last) == last;
    }

    public void Dispose() => watcher?.Dispose();

    /// <summary>A level file as the catalogue would list it: "*.json" in any case, not hidden.</summary>
    private static bool IsLevelFile(string? name) => name is not null && !name.StartsWith('.') && name.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        if (IsLevelFile(e.Name))
        {
            Interlocked.Exchange(ref lastChange, Stopwatch.GetTimestamp());
        }
    }

    private void OnRename(object sender, RenamedEventArgs e)
    {
        // An editor saves by writing a scratch file and renaming it over the level.
        if (IsLevelFile(e.Name) || IsLevelFile(e.OldName))
        {
            Interlocked.Exchange(ref lastChange, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>The folder's level files, their sizes and times, folded into one number.</summary>
    private long Signature()
    {
        long h = 17;
        try
        {
            foreach (string file in LevelCatalog.LevelFiles(directory))
            {
                var info = new FileInfo(file);
                h = unchecked((h * 31) + file.GetHashCode(StringComparison.Ordinal));
                h = unchecked((h * 31) + info.Length);
                h = unchecked((h * 31) + info.LastWriteTimeUtc.Ticks);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            h = -1;
        }
        return h;
    }
}
