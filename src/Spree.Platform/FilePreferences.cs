using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spree.Platform;

/// <summary>
/// Preferences in a JSON file. A save writes a temporary file, flushes it to disk and renames it
/// over the old one, keeping the last good file as "{name}.bak".
/// <para>
/// Loading takes the main file, then the backup, then the defaults, and never lets defaults
/// overwrite anything good. A damaged main file is moved aside to "{name}.corrupt" and
/// rewritten at once from what could be saved of it and the backup; a bad value in one key
/// (a fraction, a number too big, true, a list, a repeated key) costs that key alone, which
/// then comes from the backup or its default. A file that cannot be read at all (permissions,
/// a folder in its place) is left as it is, and this run does not save over it. Every load that
/// finds something wrong says so in one warning.
/// </para>
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>Our own files are a few hundred bytes; anything this big is not one of them.</summary>
    private const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ILog log;
    private readonly Dictionary<string, object> backup = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);
    private bool saveFailed;

    /// <summary>The main file on disk is one we read whole or wrote: a save may keep it as the backup.</summary>
    private bool mainIsGood;

    /// <summary>The main file could not be read: it is left alone for the whole run.</summary>
    private bool leaveMainAlone;

    public FilePreferences(string path, ILog log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    private string BackupPath => Path + ".bak";

    private string TempPath => Path + ".tmp";

    private string AsidePath => Path + ".corrupt";

    private string Name => System.IO.Path.GetFileName(Path);

    /// <summary>A whole number; one kept as text ("1200") reads as that number, other text as the backup's value or the default.</summary>
    public override int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out object? v) || v is not string s)
        {
            return base.GetInt(key, defaultValue);
        }
        if (int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }
        int fallback = backup.TryGetValue(key, out object? b) && b is int i ? i : defaultValue;
        if (warnedKeys.Add(key))
        {
            log.Warn($"preferences: {Name}: key '{Printable(key)}' holds the text {Quote(s)} where a number belongs; using {fallback}");
        }
        return fallback;
    }

    public override void Save()
    {
        base.Save();
        if (leaveMainAlone)
        {
            // The load said so already: settings last for this run only.
            LastSaveFailed = true;
            return;
        }
        Write(keepBackup: mainIsGood);
    }

    private void Write(bool keepBackup)
    {
        var obj = new JsonObject();
        foreach ((string k, object v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            obj[k] = v switch
            {
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        string text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            // Only a file known to be good becomes the backup: a damaged one never pushes a good backup out.
            if (keepBackup && File.Exists(Path))
            {
                File.Copy(Path, BackupPath, overwrite: true);
            }
            File.Move(TempPath, Path, overwrite: true);
            mainIsGood = true;
            LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game saves often, from inside a frame: a folder we cannot write must not stop
            // play. The values stay in memory for this run; say so once.
            TryDelete(TempPath);
            LastSaveFailed = true;
            if (!saveFailed)
            {
                saveFailed = true;
                log.Warn($"preferences: cannot save {Path} ({e.Message}); settings last for this run only");
            }
        }
    }

    private void Load()
    {
        PreferencesSnapshot main = Read(Path);
        PreferencesSnapshot bak = Read(BackupPath);
        if (bak.Kind == SnapshotKind.Good)
        {
            foreach ((string k, object v) in bak.Values)
            {
                backup[k] = v;
            }
        }
        switch (main.Kind)
        {
            case SnapshotKind.Missing:
                if (File.Exists(TempPath))
                {
                    // A save that never got as far as its rename: never trusted, kept for a look.
                    string aside = MoveAside(TempPath);
                    Take(bak);
                    log.Warn($"preferences: {Name} is missing beside an unfinished save; {aside}; {(bak.Kind == SnapshotKind.Good ? $"loaded {System.IO.Path.GetFileName(BackupPath)}" : "started from defaults")}");
                }
                else if (bak.Kind == SnapshotKind.Good)
                {
                    Take(bak);
                    log.Warn($"preferences: {Name} is missing; loaded {System.IO.Path.GetFileName(BackupPath)}");
                }
                return;
            case SnapshotKind.Unreadable:
                leaveMainAlone = true;
                Take(bak);
                log.Warn($"preferences: cannot read {Name} ({main.Problem}); left it as it is and {(bak.Kind == SnapshotKind.Good ? $"loaded {System.IO.Path.GetFileName(BackupPath)}" : "started from defaults")}; cannot save over it, so settings last for this run only");
                return;
            case SnapshotKind.Damaged:
                {
                    string aside = MoveAside(Path);
                    Take(bak);
                    log.Warn($"preferences: {Name} is damaged ({main.Problem}); {aside}; {(bak.Kind == SnapshotKind.Good ? $"loaded {System.IO.Path.GetFileName(BackupPath)}" : "started from defaults")}");
                    Write(keepBackup: false);
                    return;
                }
            default:
                foreach ((string k, object v) in main.Values)
                {
                    Values[k] = v;
                }
                if (main.BadKeys.Count == 0)
                {
                    mainIsGood = true;
                    return;
                }
                var restored = new List<string>();
                foreach (string k in main.BadKeys)
                {
                    if (backup.TryGetValue(k, out object? v))
                    {
                        Values[k] = v;
                        restored.Add(k);
                    }
                }
                string kept = MoveAside(Path);
                string keys = string.Join(", ", main.BadKeys.Select(k => $"'{Printable(k)}'"));
                string back = restored.Count > 0 ? $"took {string.Join(", ", restored.Select(k => $"'{Printable(k)}'"))} from {System.IO.Path.GetFileName(BackupPath)}" : "left them to their defaults";
                log.Warn($"preferences: {Name}: bad value for {keys} ({main.Problem}); kept the other keys, {back}; {kept}");
                Write(keepBackup: false);
                return;
        }
    }

    private void Take(PreferencesSnapshot snapshot)
    {
        if (snapshot.Kind != SnapshotKind.Good)
        {
            return;
        }
        foreach ((string k, object v) in snapshot.Values)
        {
            Values[k] = v;
        }
    }

    private string MoveAside(string file)
    {
        try
        {
            File.Move(file, AsidePath, overwrite: true);
            return $"moved it to {System.IO.Path.GetFileName(AsidePath)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not move it aside";
        }
    }

    /// <summary>Reads one file of ours: missing, unreadable, damaged as a whole, or good with perhaps a few bad keys.</summary>
    private static PreferencesSnapshot Read(string file)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(file))
            {
                return new PreferencesSnapshot(SnapshotKind.Unreadable, "a folder stands in its place");
            }
            if (!File.Exists(file))
            {
                return new PreferencesSnapshot(SnapshotKind.Missing, "");
            }
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes)
            {
                return new PreferencesSnapshot(SnapshotKind.Damaged, $"{info.Length} bytes, far more than ours");
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreferencesSnapshot(SnapshotKind.Unreadable, e.Message);
        }
        try
        {
            string text = StrictUtf8.GetString(bytes);
            using JsonDocument doc = JsonDocument.Parse(text.StartsWith('\uFEFF') ? text[1..] : text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new PreferencesSnapshot(SnapshotKind.Damaged, $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            }
            var snapshot = new PreferencesSnapshot(SnapshotKind.Good, "");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var problems = new List<string>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                {
                    // Which of two values is right cannot be told: the key is as good as lost.
                    snapshot.Values.Remove(p.Name);
                    if (!snapshot.BadKeys.Contains(p.Name))
                    {
                        snapshot.BadKeys.Add(p.Name);
                        problems.Add("repeated");
                    }
                    continue;
                }
                if (ValueOf(p.Value) is { } v)
                {
                    snapshot.Values[p.Name] = v;
                }
                else
                {
                    snapshot.BadKeys.Add(p.Name);
                    problems.Add(p.Value.ValueKind == JsonValueKind.Number ? $"{Cut(p.Value.GetRawText())} is no whole number within int" : $"{p.Value.ValueKind.ToString().ToLowerInvariant()} is neither a number nor a text");
                }
            }
            foreach (string k in snapshot.BadKeys)
            {
                snapshot.Values.Remove(k);
            }
            return snapshot with { Problem = string.Join("; ", problems.Distinct()) };
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            return new PreferencesSnapshot(SnapshotKind.Damaged, e is DecoderFallbackException ? "not UTF-8 text" : Cut(e.Message.Split('\n')[0]));
        }
    }

    /// <summary>An int or a string; a whole number written as 1200.0 or 1.2e3 is an int too.</summary>
    private static object? ValueOf(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return v.GetString();
            case JsonValueKind.Number when v.TryGetInt32(out int i):
                return i;
            case JsonValueKind.Number when v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                return (int)d;
            default:
                return null;
        }
    }

    private static string Cut(string text) => Printable(text.Length > 60 ? text[..60] + "…" : text);

    private static string Quote(string text) => "\"" + Cut(text) + "\"";

    private static string Printable(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c);
        }
        return sb.ToString();
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was written, or it is left for the next save to overwrite.
        }
    }
}
