using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spree.Platform;

/// <summary>
/// Preferences in a JSON file. A save writes a temporary file of this process, flushes it to disk
/// and renames it over the old one; before that, the last good state is kept as "{name}.bak", written
/// the same way. A linked file is written through to the file it leads to, and the backup and the
/// other files of the store live beside that one.
/// <para>
/// Loading takes the main file, then the backup, then the defaults, and never lets anything worse
/// replace the last good state: a damaged main file is kept aside as "{name}.corrupt" (an older one is
/// never replaced: "{name}.corrupt.2" and on) and rewritten at once from what could be saved of it
/// and the backup, and the backup stays as it is for the rest of the run; a bad value in one key (a
/// fraction, a number too big, true, a list, a repeated key, text where a number belongs) costs that
/// key alone, which then comes from the backup or its default. A file of keys none of which holds a
/// value of ours (or none at all) is damaged as a whole. A main file that cannot be read (permissions, a folder or a
/// device, a pipe or a socket in its place) is left as it is, and this run does not save over it;
/// anything but a regular file is refused before it is opened, so nothing blocks. A missing main file
/// beside a damaged backup starts from the defaults and keeps the damaged backup aside. Every load that
/// finds something wrong says so in one warning.
/// </para>
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>Our own files are a few hundred bytes; anything this big is not one of them.</summary>
    private const int MaxFileBytes = 1 << 20;

    /// <summary>How many damaged files are kept aside; later ones are not kept, the first ones never replaced.</summary>
    private const int MaxAside = 10;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ILog log;

    /// <summary>The file the path leads to: the store's other files live beside it.</summary>
    private readonly string file;

    private readonly Dictionary<string, object> backup = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);
    private bool saveFailed;
    private bool backupFailed;

    /// <summary>
    /// The main file's bytes while it is known good (read whole without a problem, or written by us
    /// since): the next save keeps them as the backup. Null while the file on disk is not one to keep.
    /// </summary>
    private byte[]? goodMain;

    /// <summary>What the backup holds, when known: a save does not write it again.</summary>
    private byte[]? backupHolds;

    /// <summary>The load found the main file missing or damaged: the backup stays as it is for this run.</summary>
    private bool keepBackup;

    /// <summary>The main file as the load read it, kept aside when one of its values turns out bad.</summary>
    private byte[]? mainAsRead;

    /// <summary>The main file could not be read: it is left alone for the whole run.</summary>
    private bool leaveMainAlone;

    public FilePreferences(string path, ILog log)
    {
        Path = path;
        this.log = log;
        file = TargetOf(path);
        Load();
    }

    public string Path { get; }

    private string BackupPath => file + ".bak";

    private string AsidePath => file + ".corrupt";

    private string Name => System.IO.Path.GetFileName(Path);

    private string BackupName => System.IO.Path.GetFileName(BackupPath);

    /// <summary>
    /// A whole number; one kept as text ("1200") reads as that number, other text as the backup's value
    /// or the default, which the store holds from then on (the file with the text is kept aside once).
    /// </summary>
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
            string kept = mainAsRead is null ? "" : "; " + KeepAside(file, mainAsRead);
            log.Warn($"preferences: {Name}: key '{Printable(key)}' holds the text {Quote(s)} where a number belongs; using {fallback}{kept}");
        }
        // The file on disk holds a value that failed: it never becomes the backup.
        Values[key] = fallback;
        goodMain = null;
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
        KeepBackup();
        WriteMain();
    }

    /// <summary>The main file as it stands becomes the backup, if it is a good one; a backup that cannot be written never stops the save.</summary>
    private void KeepBackup()
    {
        if (keepBackup || goodMain is null || (backupHolds is not null && backupHolds.AsSpan().SequenceEqual(goodMain)))
        {
            return;
        }
        try
        {
            RegularFile.ReplaceEntry(BackupPath, goodMain);
            backupHolds = goodMain;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!backupFailed)
            {
                backupFailed = true;
                log.Warn($"preferences: cannot write the backup {BackupPath} ({e.Message}); the saves go on without it");
            }
        }
    }

    private void WriteMain()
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
        byte[] bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            RegularFile.Replace(Path, bytes);
            // An empty store is no state worth keeping as the backup.
            goodMain = Values.Count > 0 ? bytes : null;
            LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game saves often, from inside a frame: a folder we cannot write must not stop
            // play. The values stay in memory for this run; say so once.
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
        PreferencesSnapshot main = Read(file);
        PreferencesSnapshot bak = Read(BackupPath);
        if (bak.Kind == SnapshotKind.Good)
        {
            foreach ((string k, object v) in bak.Values)
            {
                backup[k] = v;
            }
            backupHolds = bak.Bytes;
        }
        (List<string> leftovers, List<string> companions) = UnfinishedSaves();
        companions.ForEach(RegularFile.TryDelete);
        // Whenever the load finds something wrong, the backup stays as it is for the rest of the run.
        bool firstRun = main.Kind == SnapshotKind.Missing && leftovers.Count == 0 && bak.Kind == SnapshotKind.Missing;
        keepBackup = !firstRun && (main.Kind != SnapshotKind.Good || main.BadKeys.Count > 0);
        switch (main.Kind)
        {
            case SnapshotKind.Missing:
                if (leftovers.Count > 0)
                {
                    // A save that never got as far as its rename: never trusted, the latest kept for a look.
                    string latest = leftovers.OrderByDescending(File.GetLastWriteTimeUtc).First();
                    string aside = KeepAside(latest, bytes: null);
                    leftovers.ForEach(RegularFile.TryDelete);
                    Take(bak);
                    log.Warn($"preferences: {Name} is missing beside an unfinished save; {aside}; {Loaded(bak)}");
                }
                else if (bak.Kind == SnapshotKind.Good)
                {
                    Take(bak);
                    string bad = bak.BadKeys.Count > 0 ? $" (bad value for {Keys(bak.BadKeys)}: {bak.Problem}; left to their defaults)" : "";
                    log.Warn($"preferences: {Name} is missing; loaded {BackupName}{bad}");
                }
                else if (bak.Kind == SnapshotKind.Damaged)
                {
                    // Nothing good is left, and what is left is kept: the first save makes a new main file only.
                    string aside = KeepAside(BackupPath, bytes: null);
                    log.Warn($"preferences: {Name} is missing and {BackupName} is damaged ({bak.Problem}); {aside}; started from defaults");
                }
                else if (bak.Kind == SnapshotKind.Unreadable)
                {
                    log.Warn($"preferences: {Name} is missing and {BackupName} cannot be read ({bak.Problem}); left it as it is and started from defaults");
                }
                return;
            case SnapshotKind.Unreadable:
                leaveMainAlone = true;
                Take(bak);
                log.Warn($"preferences: cannot read {Name} ({main.Problem}); left it as it is and {Loaded(bak)}; cannot save over it, so settings last for this run only");
                return;
            case SnapshotKind.Damaged:
                {
                    string aside = KeepAside(file, main.Bytes);
                    Take(bak);
                    log.Warn($"preferences: {Name} is damaged ({main.Problem}); {aside}; {Loaded(bak)}");
                    leftovers.ForEach(RegularFile.TryDelete);
                    WriteMain();
                    return;
                }
            default:
                foreach ((string k, object v) in main.Values)
                {
                    Values[k] = v;
                }
                mainAsRead = main.Bytes;
                leftovers.ForEach(RegularFile.TryDelete);
                if (main.BadKeys.Count == 0)
                {
                    goodMain = Values.Count > 0 ? main.Bytes : null;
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
                string kept = KeepAside(file, main.Bytes);
                string back = restored.Count > 0 ? $"took {Keys(restored)} from {BackupName}" : "left them to their defaults";
                log.Warn($"preferences: {Name}: bad value for {Keys(main.BadKeys)} ({main.Problem}); kept the other keys, {back}; {kept}");
                WriteMain();
                return;
        }
    }

    private string Loaded(PreferencesSnapshot bak) => bak.Kind == SnapshotKind.Good ? $"loaded {BackupName}" : "started from defaults";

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

    /// <summary>
    /// Keeps a damaged file aside as "{name}.corrupt", or the first of "{name}.corrupt.2" and on that
    /// is free (an older one is never replaced): a copy of <paramref name="bytes"/> (which is kept once,
    /// however often it turns up), or the file itself moved when its bytes were not read. Returns what
    /// was done, for the warning.
    /// </summary>
    private string KeepAside(string source, byte[]? bytes)
    {
        try
        {
            string? free = null;
            for (int i = 1; i <= MaxAside; i++)
            {
                string candidate = i == 1 ? AsidePath : $"{AsidePath}.{i}";
                PathKind kind = RegularFile.KindOf(candidate, followLinks: false);
                if (kind == PathKind.Missing)
                {
                    free ??= candidate;
                }
                else if (bytes is not null && kind == PathKind.Regular && SameBytes(candidate, bytes))
                {
                    return $"it is kept as {System.IO.Path.GetFileName(candidate)} already";
                }
            }
            if (free is null)
            {
                return $"could not keep it aside ({MaxAside} damaged files are kept already)";
            }
            if (bytes is null)
            {
                File.Move(source, free, overwrite: false);
                return $"moved it to {System.IO.Path.GetFileName(free)}";
            }
            RegularFile.ReplaceEntry(free, bytes);
            return $"kept it as {System.IO.Path.GetFileName(free)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not keep it aside";
        }
    }

    private static bool SameBytes(string file, byte[] bytes)
    {
        try
        {
            return RegularFile.Read(file, MaxFileBytes).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Temporary files of this store's writes that never reached their rename (this process's name
    /// from an earlier run, or a process that is gone): the main file's, and apart from those the
    /// backup's and the aside copies'.
    /// </summary>
    private (List<string> Main, List<string> Others) UnfinishedSaves()
    {
        var main = new List<string>();
        var others = new List<string>();
        string name = System.IO.Path.GetFileName(file);
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(file);
            if (dir is null || !Directory.Exists(dir))
            {
                return (main, others);
            }
            foreach (string candidate in Directory.EnumerateFiles(dir, "*.tmp"))
            {
                string stem = System.IO.Path.GetFileName(candidate)[..^".tmp".Length];
                if (stem == name)
                {
                    // The name every save used before they were named for their process.
                    main.Add(candidate);
                    continue;
                }
                int dot = stem.LastIndexOf('.');
                string owner = stem[(dot + 1)..];
                string of = dot < 0 ? "" : stem[..dot];
                if (owner.Length == 0 || !owner.All(char.IsAsciiDigit) || !int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || IsRunningOther(pid)
                    || RegularFile.KindOf(candidate, followLinks: false) != PathKind.Regular)
                {
                    continue;
                }
                if (of == name)
                {
                    main.Add(candidate);
                }
                else if (of == name + ".bak" || of.StartsWith(name + ".corrupt", StringComparison.Ordinal))
                {
                    others.Add(candidate);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are left where they are.
        }
        return (main, others);
    }

    private static bool IsRunningOther(int pid)
    {
        if (pid <= 0 || pid == Environment.ProcessId)
        {
            return false;
        }
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string TargetOf(string path)
    {
        try
        {
            return RegularFile.Target(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links: the load says it cannot read it.
            return System.IO.Path.GetFullPath(path);
        }
    }

    /// <summary>Reads one file of ours: missing, unreadable, damaged as a whole, or good with perhaps a few bad keys.</summary>
    private static PreferencesSnapshot Read(string file)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(file, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new PreferencesSnapshot(SnapshotKind.Missing, "");
        }
        catch (FileRefusedException e)
        {
            return e.TooLarge
                ? new PreferencesSnapshot(SnapshotKind.Damaged, $"{e.Length} bytes, far more than ours")
                : new PreferencesSnapshot(SnapshotKind.Unreadable, e.Found == PathKind.Directory ? "a folder stands in its place" : "it is not a regular file but a device, a pipe or a socket");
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
                return new PreferencesSnapshot(SnapshotKind.Damaged, $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object") { Bytes = bytes };
            }
            var snapshot = new PreferencesSnapshot(SnapshotKind.Good, "") { Bytes = bytes };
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
            string problem = string.Join("; ", problems.Distinct());
            if (snapshot.Values.Count == 0)
            {
                // Not one value of ours (good values under a wrong key, say; the game never saves
                // an empty store): the defaults, which must never pass for the last good state.
                return new PreferencesSnapshot(SnapshotKind.Damaged, snapshot.BadKeys.Count == 0 ? "it holds no keys" : $"none of its keys holds a number or a text: {Keys(snapshot.BadKeys)} ({problem})") { Bytes = bytes };
            }
            return snapshot with { Problem = problem };
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            return new PreferencesSnapshot(SnapshotKind.Damaged, e is DecoderFallbackException ? "not UTF-8 text" : Cut(e.Message.Split('\n')[0])) { Bytes = bytes };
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

    private static string Keys(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => $"'{Printable(k)}'"));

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
}
