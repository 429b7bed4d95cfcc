using Spree.Desktop.Frames;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>
/// The input source of a replay: the recorded frames in order, each with its own time step, the
/// window's pauses and resumes told to the game before it, its input written as the host wrote it,
/// and a recorded reload of the level files done again (when the files are still the ones read).
/// The run ends with the last frame.
/// </summary>
public sealed class ReplayedFrames : IFrameInput
{
    private readonly ReplayPlayback playback;
    private readonly HostedGame game;
    private readonly FrameReader reader;
    private HostFrame? frame;

    public ReplayedFrames(ReplayPlayback playback, HostedGame game)
    {
        this.playback = playback;
        this.game = game;
        reader = new FrameReader(playback.File.Frames, playback.File.FrameCount);
    }

    /// <summary>The frames not yet played.</summary>
    public int Remaining => reader.Remaining;

    public bool Begin(Engine engine, ref float dt)
    {
        frame = reader.Next();
        if (frame is null)
        {
            return false;
        }
        foreach (HostEvent e in frame.Events)
        {
            if (e.Kind is HostEventKind.ApplicationPaused or HostEventKind.ApplicationResumed)
            {
                engine.SendApplicationPause(e.Kind == HostEventKind.ApplicationPaused);
            }
        }
        dt = frame.Dt;
        return true;
    }

    public void Feed(Engine engine, float dt)
    {
        frame!.Apply(engine, playback.File.Buttons, playback.File.HostTouches);
        foreach (HostEvent e in frame.Events)
        {
            if (e.Kind == HostEventKind.LevelsReloaded)
            {
                playback.CheckLevels(e.Levels ?? Array.Empty<LevelHash>());
                game.ReloadLevels(engine);
            }
        }
    }

    /// <summary>At the end: a replay played to its last frame must show the recorded report's figures. The exit code.</summary>
    public int Finish(string reportJson, TextWriter stderr)
    {
        if (Remaining == 0 && ReplayReport.Difference(playback.File.Expected, reportJson) is { } difference)
        {
            stderr.WriteLine($"spree: --replay: the replay went otherwise than the recorded run: {difference}");
            return DesktopHost.ReplayDivergedExitCode;
        }
        return 0;
    }
}
