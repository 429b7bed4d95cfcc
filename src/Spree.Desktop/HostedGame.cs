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

    /// <summary>The real game.</summary>
    public static HostedGame Spree() => new()
    {
        Install = SpreeGame.Install,
        BeforeFrame = SpreeGame.BeforeFrame,
        IsRacing = static () => SpreeGame.IsRacing,
        Races = SpreeGame.Races,
        QuitRequested = static () => SpreeGame.QuitRequested,
    };
}
