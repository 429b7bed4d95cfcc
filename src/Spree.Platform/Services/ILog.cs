namespace Spree.Platform;

/// <summary>The game's log. Lines are diagnostics, never shown to the player.</summary>
public interface ILog
{
    void Log(string line);
}
