using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spree.Platform;

/// <summary>
/// Preferences in a JSON file. A save writes a temporary file, flushes it to disk and renames it
/// over the old one, keeping the last good file as "{name}.bak". A file that cannot be read is
/// moved aside to "{name}.corrupt" and the store starts empty, saying so once in the log.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private readonly ILog log;
    private bool saveFailed;

    public FilePreferences(string path, ILog log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    public override void Save()
    {
        base.Save();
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
        string tmp = Path + ".tmp";
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(Path))
            {
                File.Copy(Path, Path + ".bak", overwrite: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game saves often, from inside a frame: a folder we cannot write must not stop
            // play. The values stay in memory for this run; say so once.
            TryDelete(tmp);
            if (!saveFailed)
            {
                saveFailed = true;
                log.Warn($"preferences: cannot save {Path} ({e.Message}); settings last for this run only");
            }
        }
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

    private void Load()
    {
        if (!File.Exists(Path))
        {
            return;
        }
        try
        {
            string text = File.ReadAllText(Path, Encoding.UTF8);
            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                throw new FormatException("the file does not hold a JSON object");
            }
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach ((string k, JsonNode? v) in obj)
            {
                if (v is JsonValue jv && jv.TryGetValue(out int i))
                {
                    read[k] = i;
                }
                else if (v is JsonValue sv && sv.TryGetValue(out string? s))
                {
                    read[k] = s;
                }
                else
                {
                    throw new FormatException($"key '{k}' holds neither a whole number nor a string");
                }
            }
            foreach ((string k, object v) in read)
            {
                Values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            string aside = Path + ".corrupt";
            string where;
            try
            {
                File.Move(Path, aside, overwrite: true);
                where = $"moved it to {System.IO.Path.GetFileName(aside)}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // An unreadable file often cannot be moved either; the next save overwrites it.
                where = "could not move it aside";
            }
            log.Warn($"preferences: could not read {System.IO.Path.GetFileName(Path)} ({e.Message}); {where} and started from defaults");
        }
    }
}
