namespace Spree.Desktop.Services;

/// <summary>
/// Where the desktop keeps its files, following the XDG base directory rules. Without a usable home
/// (HOME unset, empty or not an absolute path) and no absolute XDG folder there is no default: the
/// files would land wherever the program was started, so the caller must be told to name them.
/// </summary>
public static class DataPaths
{
    /// <summary>The preferences file: $XDG_CONFIG_HOME/spree/prefs.json, or ~/.config/spree/prefs.json; null without a home.</summary>
    public static string? DefaultPrefsFile(Func<string, string?> env) =>
        BaseFolder(env, "XDG_CONFIG_HOME", ".config") is { } folder ? Path.Combine(folder, "spree", "prefs.json") : null;

    /// <summary>The data folder for the log and analytics: $XDG_DATA_HOME/spree, or ~/.local/share/spree; null without a home.</summary>
    public static string? DefaultDataFolder(Func<string, string?> env) =>
        BaseFolder(env, "XDG_DATA_HOME", Path.Combine(".local", "share")) is { } folder ? Path.Combine(folder, "spree") : null;

    public static string? Environment(string name) => System.Environment.GetEnvironmentVariable(name);

    /// <summary>Why there is no default for a file the run needs, for one line; null when there is one.</summary>
    public static string? MissingDefaults(Func<string, string?> env, bool needPrefs, bool needData)
    {
        needPrefs &= DefaultPrefsFile(env) is null;
        needData &= DefaultDataFolder(env) is null;
        if (!needPrefs && !needData)
        {
            return null;
        }
        string? home = env("HOME");
        string why = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME ('{home}') is not an absolute path";
        string give = needPrefs && needData ? "--prefs FILE and --data DIR" : needPrefs ? "--prefs FILE" : "--data DIR";
        return $"{why}, so there is no default place for the {(needPrefs && needData ? "preferences and the data" : needPrefs ? "preferences" : "data")}; give {give}";
    }

    // The XDG rules ignore a relative path in the variable.
    private static string? BaseFolder(Func<string, string?> env, string variable, string homeRelative)
    {
        string? fromEnv = env(variable);
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathRooted(fromEnv))
        {
            return fromEnv;
        }
        string? home = env("HOME");
        if (!Usable(home) && OperatingSystem.IsWindows())
        {
            // Windows keeps the home in the user profile (under Wine, HOME is the Unix one).
            home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        }
        return Usable(home) ? Path.Combine(home!, homeRelative) : null;
    }

    private static bool Usable(string? home) => !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home);
}
