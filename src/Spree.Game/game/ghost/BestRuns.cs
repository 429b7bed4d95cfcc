using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Each level's best margin and finale gate, kept in the preferences under keys of the level's
/// own name (its file's name without ".json"), and where its best run's ghost file lies.
/// </summary>
public static class BestRuns
{
    /// <summary>The folder of the ghost files, in the data folder.</summary>
    public const string GhostFolder = "ghosts";

    /// <summary>The name a level's best is kept under: its file's name without ".json".</summary>
    public static string LevelName(string fileName)
    {
        string name = fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? fileName[..^5] : fileName;
        return name.Length == 0 ? "level" : name;
    }

    /// <summary>The level's best, or null before its first finished race.</summary>
    public static BestRun? Get(IPreferences prefs, string level)
    {
        string margin = PrefKeys.BestMarginPrefix + level;
        return prefs.HasKey(margin) ? new BestRun(prefs.GetInt(margin), Math.Max(0, prefs.GetInt(PrefKeys.BestGatePrefix + level))) : null;
    }

    /// <summary>True when a race of <paramref name="margin"/> beats <paramref name="best"/>: the first race of a level, or a wider margin.</summary>
    public static bool Beats(BestRun? best, int margin) => best is not { } b || margin > b.Margin;

    /// <summary>
    /// Keeps a finished race's margin and gate where they beat the level's best (without saving:
    /// the race's own save takes them); true when the margin beat it, so the race is the new best run.
    /// </summary>
    public static bool Keep(IPreferences prefs, string level, int margin, int gate)
    {
        BestRun? best = Get(prefs, level);
        bool beat = Beats(best, margin);
        if (beat)
        {
            prefs.SetInt(PrefKeys.BestMarginPrefix + level, margin);
        }
        if (best is not { } b || gate > b.Gate)
        {
            prefs.SetInt(PrefKeys.BestGatePrefix + level, Math.Max(0, gate));
        }
        return beat;
    }

    /// <summary>The data file that holds the level's best run; characters a file name cannot take become '_'.</summary>
    public static string GhostFile(string level)
    {
        Span<char> name = level.Length <= 80 ? stackalloc char[level.Length] : new char[level.Length];
        for (int i = 0; i < level.Length; i++)
        {
            char c = level[i];
            name[i] = char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_';
        }
        return GhostFolder + "/" + new string(name) + ".ghost";
    }
}
