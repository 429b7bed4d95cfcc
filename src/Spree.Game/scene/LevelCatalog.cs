using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The levels in play order: the built-in files in resources/levels, or the files of a folder.
/// Files are read once per run; a refused file is left out with its problems in the log.
/// </summary>
public static class LevelCatalog
{
    private static List<LevelData>? cached;
    private static string? cachedSource;

    public static void ResetStatics()
    {
        cached = null;
        cachedSource = null;
    }

    public static IReadOnlyList<LevelData> Get(Engine e, string? directory)
    {
        string source = directory ?? "(built-in)";
        if (cached is not null && cachedSource == source)
        {
            return cached;
        }
        var problems = new List<string>();
        List<LevelData> levels = directory is null ? LoadBuiltIn(e.Services.Resources, problems) : LoadFolder(directory, problems);
        foreach (string p in problems)
        {
            e.Log.Warn("level refused: " + p);
        }
        if (levels.Count == 0)
        {
            e.Log.Warn($"no playable level in {source}; playing the built-in levels");
            levels = LoadBuiltIn(e.Services.Resources, new List<string>());
        }
        cached = levels;
        cachedSource = source;
        return levels;
    }

    public static List<LevelData> LoadBuiltIn(ResourceStore? resources, List<string> problems)
    {
        var levels = new List<LevelData>();
        if (resources is null)
        {
            return levels;
        }
        foreach (string name in resources.List("levels/"))
        {
            if (!name.EndsWith(".json", StringComparison.Ordinal))
            {
                continue;
            }
            LevelData? level = LevelFile.Parse(Path.GetFileName(name), resources.LoadText(name), problems);
            if (level is not null)
            {
                levels.Add(level);
            }
        }
        return levels;
    }

    /// <summary>
    /// The level files of <paramref name="directory"/> in name order. Whatever goes wrong with the
    /// folder or a file (missing, unreadable, a folder in its place, not UTF-8) is a problem line
    /// naming it, never an exception.
    /// </summary>
    public static List<LevelData> LoadFolder(string directory, List<string> problems)
    {
        var levels = new List<LevelData>();
        string[] files;
        try
        {
            if (!Directory.Exists(directory))
            {
                problems.Add(LevelFile.Line(directory, "(folder)", File.Exists(directory) ? "is a file, not a folder" : "no such folder"));
                return levels;
            }
            files = Directory.GetFiles(directory, "*.json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add(LevelFile.Line(directory, "(folder)", "cannot be read: " + ex.Message));
            return levels;
        }
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            problems.Add(LevelFile.Line(directory, "(folder)", "holds no .json level file"));
        }
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            if (levels.Count == LevelLimits.MaxLevels)
            {
                problems.Add(LevelFile.Line(name, "(file)", $"left out: a catalogue holds at most {LevelLimits.MaxLevels} levels"));
                continue;
            }
            byte[]? bytes = ReadFile(file, name, problems);
            LevelData? level = bytes is null ? null : LevelFile.ParseBytes(name, bytes, problems);
            if (level is not null)
            {
                levels.Add(level);
            }
        }
        return levels;
    }

    private static byte[]? ReadFile(string file, string name, List<string> problems)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                problems.Add(LevelFile.Line(name, "(file)", Directory.Exists(file) ? "is a folder, not a file" : "is gone"));
                return null;
            }
            if (info.Length > LevelLimits.MaxFileBytes)
            {
                problems.Add(LevelFile.Line(name, "(file)", $"too large: {info.Length} bytes (at most {LevelLimits.MaxFileBytes})"));
                return null;
            }
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            problems.Add(LevelFile.Line(name, "(file)", "cannot be read: " + ex.Message));
            return null;
        }
    }
}
