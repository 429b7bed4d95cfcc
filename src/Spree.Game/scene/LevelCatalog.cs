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

    public static List<LevelData> LoadFolder(string directory, List<string> problems)
    {
        var levels = new List<LevelData>();
        if (!Directory.Exists(directory))
        {
            problems.Add($"{directory}: no such folder");
            return levels;
        }
        string[] files = Directory.GetFiles(directory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            problems.Add($"{directory}: holds no .json level file");
        }
        foreach (string file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (IOException ex)
            {
                problems.Add($"{Path.GetFileName(file)}: (file): cannot be read: {ex.Message}");
                continue;
            }
            LevelData? level = LevelFile.Parse(Path.GetFileName(file), text, problems);
            if (level is not null)
            {
                levels.Add(level);
            }
        }
        return levels;
    }
}
