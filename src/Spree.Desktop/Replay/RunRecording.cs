using Spree.Desktop.Frames;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>
/// A run's recording (--record, and always in the window, for the pause panel's Save replay and
/// replays/last.spree-replay): each frame's input as the host wrote it, the host's events, and the
/// saves. A run that is not recorded (headless without --record, a replay) keeps none, but still
/// takes the game's save requests, so none lingers.
/// </summary>
public sealed class RunRecording
{
    public const string LastReplayName = "last" + ReplayFile.Extension;

    private readonly ReplayRecorder? recorder;
    private readonly string folder;
    private readonly bool savesAsItGoes;
    private readonly string? recordFile;
    private readonly ILog log;
    private int racesSaved;
    private bool tooLongSaid;
    private bool saveFailedSaid;

    /// <param name="recorder">What keeps the frames; none when the run is not recorded.</param>
    /// <param name="folder">The data folder's replays/.</param>
    /// <param name="savesAsItGoes">The window's: each finished race kept as the last replay, and the pause panel's saves.</param>
    /// <param name="recordFile">--record's file, written at the end.</param>
    /// <param name="log">Where the saves are told.</param>
    /// <param name="racesBefore">The races already recorded when the run began.</param>
    public RunRecording(ReplayRecorder? recorder, string folder, bool savesAsItGoes, string? recordFile, ILog log, int racesBefore)
    {
        this.recorder = recorder;
        this.folder = folder;
        this.savesAsItGoes = savesAsItGoes;
        this.recordFile = recordFile;
        this.log = log;
        racesSaved = racesBefore;
    }

    /// <summary>No recording: a headless run without --record, or a replay.</summary>
    public static RunRecording None(ILog log) => new(null, "", false, null, log, 0);

    /// <summary>This frame's input as the host wrote it, and whether the host clicked the user interface.</summary>
    public void Capture(InputState input, float dt, bool clicked) => recorder?.Capture(input, dt, clicked);

    /// <summary>An event for the next frame kept (a pause or resume told to the game, a reload).</summary>
    public void AddEvent(HostEvent e) => recorder?.AddEvent(e);

    /// <summary>After a frame: the pause panel's Save replay, and the last finished race kept as replays/last.spree-replay.</summary>
    public void AfterFrame(HostRun run)
    {
        bool save = run.Game.TakeSaveReplayRequest();
        if (recorder is null || !savesAsItGoes)
        {
            return;
        }
        if (save)
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string name = $"spree-{stamp}{ReplayFile.Extension}";
            run.Game.ReplaySaved(Save(Path.Combine(folder, name), run) ? name : null);
        }
        if (run.Game.Races.Count > racesSaved)
        {
            racesSaved = run.Game.Races.Count;
            Save(Path.Combine(folder, LastReplayName), run);
        }
    }

    /// <summary>At the end: --record's file written; its exit code, or null when there is none to write.</summary>
    public int? Finish(HostRun run) => recorder is not null && recordFile is not null ? Save(recordFile, run) ? 0 : 1 : null;

    private bool Save(string path, HostRun run)
    {
        if (recorder!.Full)
        {
            if (!tooLongSaid)
            {
                tooLongSaid = true;
                log.Warn($"spree: could not save the replay {path}: the run is longer than a replay holds ({ReplayFile.MaxFrames} frames)");
            }
            return false;
        }
        try
        {
            recorder.Take(run.ReportJson()).Save(path);
            log.Log($"spree: saved the replay {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Said once: a full disk would say it again after every race.
            string line = $"spree: could not save the replay {path}: {ex.Message}";
            if (saveFailedSaid)
            {
                log.Log(line);
            }
            else
            {
                saveFailedSaid = true;
                log.Warn(line);
            }
            return false;
        }
    }
}
