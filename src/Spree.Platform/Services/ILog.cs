namespace Spree.Platform;

/// <summary>The game's log. Lines are diagnostics, never shown to the player.</summary>
public interface ILog
{
    /// <summary>A diagnostic line: kept in the log file, on the console only when asked for.</summary>
    void Log(string line);

    /// <summary>A problem the user should hear of (a file that cannot be read or saved, a level refused).</summary>
    void Warn(string line) => Log(line);
}
