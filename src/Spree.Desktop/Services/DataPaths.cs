namespace Spree.Desktop.Services;

/// <summary>Where the desktop keeps its files, following the XDG base directory rules.</summary>
public static class DataPaths
{
    /// <summary>The preferences file: $XDG_CONFIG_HOME/spree/prefs.json, or ~/.config/spree/prefs.json.</summary>
    public static string DefaultPrefsFile(Func<string, string?> env) =>
        Path.Combine(BaseFolder(env, "XDG_CONFIG_HOME", ".config"), "spree", "prefs.json");

    /// <summary>The data folder for the log and analytics: $XDG_DATA_HOME/spree, or ~/.local/share/spree.</summary>
    public static string DefaultDataFolder(Func<string, string?> env) =>
        Path.Combine(BaseFolder(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), "spree");

    public static string? Environment(string name) => System.Environment.GetEnvironmentVariable(name);

    // The XDG rules ignore a relative path in the variable.
    private static string BaseFolder(Func<string, string?> env, string variable, string homeRelative)
    {
        string? fromEnv = env(variable);
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathRooted(fromEnv))
        {
            return fromEnv;
        }
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, homeRelative);
    }
}
