using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop;

/// <summary>The game as the host drives it: install, the pre-frame hook, the racing flag, the race records and its wish to quit.</summary>
public sealed class HostedGame
{
    public required Action<Engine, GameOptions> Install { get; init; }

    public Action<Engine> BeforeFrame { get; init; } = static _ => { };

    public Func<bool> IsRacing { get; init; } = static () => false;

    public IReadOnlyList<RaceRecord> Races { get; init; } = Array.Empty<RaceRecord>();

    /// <summary>Polled after every frame: true ends the run as a closed window does.</summary>
    public Func<bool> QuitRequested { get; init; } = static () => false;

    /// <summary>Polled after every frame: true once for each time the player asked to save a replay.</summary>
    public Func<bool> TakeSaveReplayRequest { get; init; } = static () => false;

    /// <summary>The game's steering gain: its runner moves sideways by a touch's drag × the gain × the frame time.</summary>
    public Func<float> SteeringGain { get; init; } = static () => 5f;

    /// <summary>The player's steering sensitivity, 1 as it comes.</summary>
    public Func<float> SteeringSensitivity { get; init; } = static () => 1f;

    /// <summary>Told after a save the player asked for: the replay file's name, or null when it could not be written.</summary>
    public Action<string?> ReplaySaved { get; init; } = static _ => { };

    /// <summary>Reads the level files again and restarts the race (F5).</summary>
    public Action<Engine> ReloadLevels { get; init; } = static e => e.LoadScene();

    /// <summary>The real game.</summary>
    public static HostedGame Spree() => new()
    {
        Install = SpreeGame.Install,
        BeforeFrame = SpreeGame.BeforeFrame,
        IsRacing = static () => SpreeGame.IsRacing,
        Races = SpreeGame.Races,
        QuitRequested = static () => SpreeGame.QuitRequested,
        TakeSaveReplayRequest = static () =>
        {
            bool asked = SpreeGame.SaveReplayRequested;
            SpreeGame.SaveReplayRequested = false;
            return asked;
        },
        ReloadLevels = SpreeGame.ReloadLevels,
        ReplaySaved = SpreeGame.ReplaySaved,
        SteeringGain = static () => SpreeGame.SteeringGain,
        SteeringSensitivity = static () => SpreeGame.SteeringSensitivity,
    };
}
