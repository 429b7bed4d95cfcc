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

    /// <summary>The real game: each call a host of its own, whose install makes the run it then drives.</summary>
    public static HostedGame Spree()
    {
        var races = new RunRaces();
        return new()
        {
            Install = (engine, options) => races.Run = SpreeGame.Install(engine, options),
            BeforeFrame = _ => races.Run?.BeforeFrame(),
            IsRacing = () => races.Run?.IsRacing ?? false,
            Races = races,
            QuitRequested = () => races.Run?.QuitRequested ?? false,
            TakeSaveReplayRequest = () =>
            {
                if (races.Run is not { SaveReplayRequested: true } run)
                {
                    return false;
                }
                run.SaveReplayRequested = false;
                return true;
            },
            ReloadLevels = e =>
            {
                if (races.Run is { } run)
                {
                    run.ReloadLevels();
                }
                else
                {
                    e.LoadScene();
                }
            },
            ReplaySaved = file => races.Run?.ReplaySaved(file),
            SteeringGain = () => races.Run?.SteeringGain ?? PlayerManager.DefaultSesitivety,
            SteeringSensitivity = () => races.Run?.SteeringSensitivity ?? 1f,
        };
    }

    /// <summary>The race records of the run installed last (none before an install).</summary>
    private sealed class RunRaces : IReadOnlyList<RaceRecord>
    {
        public GameRun? Run { get; set; }

        public int Count => Run?.Races.Count ?? 0;

        public RaceRecord this[int index] => (Run?.Races ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];

        public IEnumerator<RaceRecord> GetEnumerator() => (Run?.Races ?? []).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
