/*
 * Turns analytics calls into compact JSON lines added after whatever the file already holds. The
 * event methods all pass through Write, which counts the call, opens the file if no writer is
 * held, builds the object in memory and then writes it as one line. The first I/O or access
 * failure sets a flag that nothing clears, so later events are counted but not written, and the
 * caller sees no exception.
 */
using System.Text;
using System.Text.Json;
using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// The analytics stand-in: one JSON object per call, one per line, appended to a file, e.g.
/// {"event":"progression","status":"start","first":"Level_1","second":"ActualLevel_1"}.
/// The file opens on the first event, so a run that sends none leaves no file behind.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private readonly string path;
    private readonly ILog log;
    private StreamWriter? writer;
    private bool failed;

    public JsonLinesAnalytics(string path, ILog log)
    {
        this.path = path;
        this.log = log;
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

    public void Dispose()
    {
        // Clearing the field makes a second Dispose do nothing; an event sent afterwards would
        // reopen the file and append.
        writer?.Dispose();
        writer = null;
    }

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
                // No byte order mark, so a new file begins directly with the first object's brace;
                // AutoFlush pushes each line out of the writer's buffer at once.
                writer = new StreamWriter(path, append: true, new UTF8Encoding(false)) { AutoFlush = true };
            }
            using var ms = new MemoryStream();
            // The block must close before ToArray: disposing the JSON writer flushes its buffered
            // bytes into the stream, which would otherwise still be empty.
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("event", name);
                // Null fields are left out, so a session start is just {"event":"sessionStart"}.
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
            writer.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Log($"analytics: cannot write {path} ({e.Message}); events are dropped");
        }
    }
}
