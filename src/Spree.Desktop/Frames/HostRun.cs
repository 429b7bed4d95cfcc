using Spree.Platform;

namespace Spree.Desktop.Frames;

/// <summary>What ends a run besides the window closing: a stop asked for (a signal, Ctrl+C), the game's quit, --frames or --races.</summary>
public sealed record RunLimits(int? Frames, int? Races, Func<bool> StopRequested);

/// <summary>
/// One run as the host drives it, handed to each stage that needs it: the game and its engine, the
/// report its frames add to, the races there were before it began, when the host started, and the
/// turns of the loop that stepped nothing.
/// </summary>
public sealed class HostRun
{
    private readonly RunLimits limits;

    public HostRun(HostedGame game, Engine engine, RunReport report, RunLimits limits, long started)
    {
        Game = game;
        Engine = engine;
        Report = report;
        this.limits = limits;
        Started = started;
        FirstRace = game.Races.Count;
    }

    public HostedGame Game { get; }

    public Engine Engine { get; }

    public RunReport Report { get; }

    /// <summary>The races recorded before this run (a test's records may hold some): --races and the report count from here.</summary>
    public int FirstRace { get; }

    /// <summary>The host's start, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp.</summary>
    public long Started { get; }

    /// <summary>Window frames that stepped no game (a level folder's problems shown, a minimised window).</summary>
    public int IdleFrames { get; private set; }

    /// <summary>A turn of the loop that stepped nothing: it still counts towards --frames, so a bounded run ends whatever it shows.</summary>
    public void Idle() => IdleFrames++;

    public bool ShouldStop()
    {
        if (limits.StopRequested() || Game.QuitRequested())
        {
            return true;
        }
        if (limits.Frames is { } frames && Report.Frames + IdleFrames >= frames)
        {
            return true;
        }
        return limits.Races is { } races && Game.Races.Count - Math.Min(FirstRace, Game.Races.Count) >= races;
    }

    /// <summary>The report line as it stands, with the races of this run.</summary>
    public string ReportJson() => Report.ToJson(Game.Races, Math.Min(FirstRace, Game.Races.Count));
}
