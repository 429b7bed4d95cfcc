using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The levels in play order: the built-in files in resources/levels, or the files of a folder.
/// A folder's files are all read and checked at once, since a refused file is left out before the
/// levels are counted. The built-in files, which the tests pass one by one, are each read and
/// checked when their level is first wanted (<see cref="Read"/>), so a run's first scene reads
/// the file of the level in play only. A refused file is left out with its problems in the log.
/// Files are read once per run: each run has its catalogue (<see cref="GameRun.Levels"/>), which
/// keeps them across scene loads.
/// </summary>
public sealed class LevelCatalog
{
    private const string BuiltInName = "(built-in)";

    private List<LevelSource>? cached;
    private string? cachedSource;

    /// <summary>The file the next scene plays when the catalogue still holds it (set by a reload, used once).</summary>
    public string? PlayNext { get; set; }

    /// <summary>Forgets the files read so far: the next scene reads them again.</summary>
    public void Forget()
    {
        cached = null;
        cachedSource = null;
    }

    /// <summary>
    /// After a reload, points the stored level at the file that was playing, wherever it now stands
    /// in the catalogue (files added, removed or refused move the others).
    /// </summary>
    public void KeepPlayingFile(Engine e, IReadOnlyList<LevelSource> sources)
    {
        if (PlayNext is not { } file)
        {
            return;
        }
        PlayNext = null;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].FileName == file)
            {
                e.Prefs.SetInt(PrefKeys.LevelNumber, i);
                return;
            }
        }
    }

    /// <summary>The catalogue's levels, a built-in one read when it is first wanted.</summary>
    public IReadOnlyList<LevelSource> Sources(Engine e, string? directory)
    {
        string source = directory ?? BuiltInName;
        if (cached is not null && cachedSource == source)
        {
            return cached;
        }
        List<LevelSource> levels;
        if (directory is null)
        {
            levels = BuiltInSources(e.Services.Resources);
        }
        else
        {
            var problems = new List<string>();
            levels = LoadFolderSources(directory, problems);
            Warn(e, problems);
            if (levels.Count == 0)
            {
                e.Log.Warn($"no playable level in {source}; playing the built-in levels");
                levels = BuiltInSources(e.Services.Resources);
            }
        }
        cached = levels;
        cachedSource = source;
        return levels;
    }

    /// <summary>
    /// At a catalogue's first scene, starts reading the built-in file of the level it will play
    /// (<see cref="GamesManager.StoredLevel"/>) on a thread of its own, so that the file is read while
    /// the scene's first parts are built: the reader's code is compiled then, which takes far longer
    /// than the reading. A later scene reads its level's file on the game's thread, faster than a
    /// thread would start.
    /// </summary>
    public void ReadAhead(Engine e, string? directory)
    {
        if (cached is not null && cachedSource == (directory ?? BuiltInName))
        {
            return;
        }
        IReadOnlyList<LevelSource> sources = Sources(e, directory);
        KeepPlayingFile(e, sources);
        if (sources.Count > 0)
        {
            sources[GamesManager.StoredLevel(e.Prefs, sources.Count)].ReadAhead();
        }
    }

    /// <summary>
    /// The level of <paramref name="level"/>, its file read and checked now if it was not yet. A refused
    /// file gives null: its problems go to the log and it is left out of the catalogue from now on.
    /// </summary>
    public LevelData? Read(Engine e, LevelSource level)
    {
        if (level.IsRead)
        {
            return level.Data;
        }
        var problems = new List<string>();
        LevelData? data = level.Read(problems);
        Warn(e, problems);
        if (data is null && cached is not null && cached.Remove(level) && cached.Count == 0)
        {
            e.Log.Warn($"no playable level in {cachedSource}");
        }
        return data;
    }

    /// <summary>Every level of the catalogue, each file read and checked.</summary>
    public IReadOnlyList<LevelData> Get(Engine e, string? directory)
    {
        IReadOnlyList<LevelSource> sources = Sources(e, directory);
        var levels = new List<LevelData>(sources.Count);
        int i = 0;
        while (i < sources.Count)
        {
            LevelSource source = sources[i];
            if (Read(e, source) is LevelData level)
            {
                levels.Add(level);
            }
            // A refused file leaves the list: the next one takes its place.
            if (i < sources.Count && sources[i] == source)
            {
                i++;
            }
        }
        return levels;
    }

    private static List<LevelSource> BuiltInSources(ResourceStore? resources)
    {
        var levels = new List<LevelSource>();
        if (resources is null)
        {
            return levels;
        }
        foreach (string name in resources.List("levels/"))
        {
            if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(name).StartsWith('.'))
            {
                levels.Add(LevelSource.Unread(resources, name));
            }
        }
        return levels;
    }

    private static void Warn(Engine e, List<string> problems)
    {
        foreach (string p in problems)
        {
            e.Log.Warn("level refused: " + p);
        }
    }

    /// <summary>
    /// The level files of a folder in play order (ordinal by name): every file whose name ends in
    /// ".json", whatever its case, except hidden ones (a name starting with '.', such as the "._x.json"
    /// a Mac leaves on other disks).
    /// </summary>
    public static List<string> LevelFiles(string directory)
    {
        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(directory))
        {
            string name = Path.GetFileName(file);
            if (!name.StartsWith('.') && name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                files.Add(file);
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// The level files of <paramref name="directory"/> in name order. Whatever goes wrong with the
    /// folder or a file (missing, unreadable, a folder in its place, not UTF-8) is a problem line
    /// naming it, never an exception.
    /// </summary>
    public static List<LevelData> LoadFolder(string directory, List<string> problems)
    {
        var levels = new List<LevelData>();
        foreach (LevelSource source in LoadFolderSources(directory, problems))
        {
            levels.Add(source.Data!);
        }
        return levels;
    }

    /// <summary>As <see cref="LoadFolder"/>, each level with the name of its file.</summary>
    public static List<LevelSource> LoadFolderSources(string directory, List<string> problems)
    {
        var levels = new List<LevelSource>();
        List<string> files;
        try
        {
            if (!Directory.Exists(directory))
            {
                problems.Add(LevelFile.Line(directory, "(folder)", File.Exists(directory) ? "is a file, not a folder" : "no such folder"));
                return levels;
            }
            files = LevelFiles(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add(LevelFile.Line(directory, "(folder)", "cannot be read: " + ex.Message));
            return levels;
        }
        if (files.Count == 0)
        {
            problems.Add(LevelFile.Line(directory, "(folder)", "holds no .json level file"));
        }
        for (int i = 0; i < files.Count; i++)
        {
            string name = Path.GetFileName(files[i]);
            if (levels.Count == LevelLimits.MaxLevels)
            {
                // One line for all the rest: the first one left out, and how many.
                int rest = files.Count - i;
                problems.Add(LevelFile.Line(name, "(file)", $"left out, with {rest - 1} more file(s) after it in name order: a catalogue holds at most {LevelLimits.MaxLevels} levels"));
                break;
            }
            LevelData? level = ReadLevelFile(files[i], problems);
            if (level is not null)
            {
                levels.Add(LevelSource.Of(level, name));
            }
        }
        return levels;
    }

    /// <summary>Reads and checks one level file; its problems (naming it by its file name) go to <paramref name="problems"/>.</summary>
    public static LevelData? ReadLevelFile(string file, List<string> problems)
    {
        string name = Path.GetFileName(file);
        byte[]? bytes = ReadFile(file, name, problems);
        return bytes is null ? null : LevelFile.ParseBytes(name, bytes, problems);
    }

    private static byte[]? ReadFile(string file, string name, List<string> problems)
    {
        try
        {
            // Only a regular file is opened: a pipe would block the game, a device never end.
            return RegularFile.Read(file, LevelLimits.MaxFileBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problems.Add(LevelFile.Line(name, "(file)", "is gone"));
            return null;
        }
        catch (FileRefusedException ex)
        {
            problems.Add(LevelFile.Line(name, "(file)", ex.TooLarge ? $"too large: {ex.Length} bytes (at most {LevelLimits.MaxFileBytes})" : RegularFile.Describe(ex.Found)));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            problems.Add(LevelFile.Line(name, "(file)", "cannot be read: " + ex.Message));
            return null;
        }
    }
}
