using System.Text.Json;
using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// The analytics stand-in: one JSON object per call, one per line, appended to a file, e.g.
/// {"event":"progression","status":"start","first":"Level_1","second":"ActualLevel_1"}.
/// The file opens on the first event, so a run that sends none leaves no file behind. A line is
/// written whole or not at all: one that fails (a full disk) is taken back off the file, which
/// stays as it was, and the events after it are dropped with one warning.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private readonly string path;
    private readonly ILog log;
    private readonly Func<string, Stream> open;
    private Stream? writer;
    private bool failed;

    /// <param name="path">The file the lines are added to.</param>
    /// <param name="log">Where a failure is told.</param>
    /// <param name="open">Opens the file at its end (tests give a disk that fills up); a regular file by default.</param>
    public JsonLinesAnalytics(string path, ILog log, Func<string, Stream>? open = null)
    {
        this.path = path;
        this.log = log;
        this.open = open ?? (p => RegularFile.OpenWrite(p, append: true));
    }

    /// <summary>
    /// Counts calls, not lines: three events after a failed open still make it 3 more.
    /// </summary>
    public int Events { get; private set; }

    public void Initialize() => Write("initialize", null, null, null);

    public void StartSession() => Write("sessionStart", null, null, null);

    public void EndSession() => Write("sessionEnd", null, null, null);

    public void Progression(ProgressionStatus status, string first, string second) =>
        Write("progression", StatusName(status), first, second);

    public void Dispose() => Close();

    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => status.ToString().ToLowerInvariant(),
    };

    private void Write(string name, string? status, string? first, string? second)
    {
        Events++;
        if (failed)
        {
            return;
        }
        try
        {
            if (writer is null)
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                writer = open(path);
            }
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("event", name);
                if (status is not null)
                {
                    w.WriteString("status", status);
                }
                if (first is not null)
                {
                    w.WriteString("first", first);
                }
                if (second is not null)
                {
                    w.WriteString("second", second);
                }
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            long before = writer.CanSeek ? writer.Position : -1;
            try
            {
                // Unbuffered: what failed is not written again at the next line or at the end.
                writer.Write(ms.GetBuffer(), 0, (int)ms.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TakeBack(before);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failed = true;
            Close();
            log.Warn($"analytics: cannot write {path} ({e.Message}); the events of this run are dropped");
        }
    }

    /// <summary>Cuts off what a failed write left of its line.</summary>
    private void TakeBack(long length)
    {
        try
        {
            if (length >= 0 && writer is not null)
            {
                writer.SetLength(length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A piece of a line stays at the end; readers skip a line that does not parse.
        }
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered to write again.
        }
        writer = null;
    }
}
