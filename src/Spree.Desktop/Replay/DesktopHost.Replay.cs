using Spree.Desktop.Input;
using Spree.Desktop.Replay;
using Spree.Desktop.Services;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop;

// Recording a run (--record, and always in the window for the pause panel's Save replay and
// replays/last.spree-replay) and playing one back (--replay), headless or in the window.
public sealed partial class DesktopHost
{
    public const string LastReplayName = "last" + ReplayFile.Extension;

    private ReplayFile? replay;
    private string replayName = "";
    private FrameReader? replayFrames;
    private ReplayRecorder? recorder;
    private string replayFolder = "";
    // What a start keeps for the next one (the font's atlas).
    private string cacheFolder = "";
    private int racesSaved;
    private ILog? replayLog;
    private bool replayTooLongSaid;
    private bool replaySaveFailedSaid;

    private bool Replaying => replayFrames is not null;

    /// <summary>Reads --replay's file and checks it can be played here; false (with one line said) when it cannot.</summary>
    private bool OpenReplay(string path)
    {
        try
        {
            ReplayFile file = ReplayFile.Load(path);
            file.CheckFrames(path);
            string version = DesktopApplicationInfo.ProgramVersion;
            if (file.GameVersion != version)
            {
                throw new ReplayRefusedException($"'{path}' was recorded by spree {file.GameVersion}; this is spree {version}");
            }
            if (file.LevelsFromFolder != (options.LevelsDirectory is not null))
            {
                throw new ReplayRefusedException(file.LevelsFromFolder
                    ? $"'{path}' was recorded with --levels; give the folder it played"
                    : $"'{path}' was recorded with the built-in levels; play it without --levels");
            }
            CheckLevels(path, file.Levels);
            replay = file;
            replayName = path;
            return true;
        }
        catch (ReplayRefusedException ex)
        {
            stderr.WriteLine($"spree: --replay: {ex.Message}");
            return false;
        }
    }

    private void CheckLevels(string path, IReadOnlyList<LevelHash> recorded)
    {
        List<LevelHash> now = LevelHash.Of(options.LevelsDirectory, new ResourceStore(typeof(SpreeGame).Assembly, "Spree"));
        if (LevelHash.Difference(recorded, now) is { } difference)
        {
            throw new ReplayRefusedException($"'{path}' was recorded with other level files: {difference}");
        }
    }

    /// <summary>The preferences store: the file's, or for a replay the recorded ones in memory (a replay changes nothing on disk).</summary>
    private MemoryPreferences MakePrefs(string path, ILog log)
    {
        if (replay is null)
        {
            return new FilePreferences(path, log);
        }
        var prefs = new ReplayPreferences();
        foreach ((string key, object value) in replay.Prefs)
        {
            if (value is int i)
            {
                prefs.SetInt(key, i);
            }
            else
            {
                prefs.SetString(key, (string)value);
            }
        }
        return prefs;
    }

    /// <summary>Before the first frame: the recorder takes the run's starting point, or the replay its frames.</summary>
    private void StartRecording(EngineServices services, int seed, bool hostTouches)
    {
        replayLog = services.Log;
        if (replay is not null)
        {
            replayFrames = new FrameReader(replay.Frames, replay.FrameCount);
            return;
        }
        if (options.RecordFile is null && options.Headless)
        {
            return;
        }
        var prefs = (MemoryPreferences)services.Prefs!;
        recorder = new ReplayRecorder(
            services.App!.Version, seed, options.Autoplay, options.AutoplaySkill, hostTouches && !options.Autoplay, options.LevelsDirectory,
            LevelHash.Of(options.LevelsDirectory, services.Resources!), prefs.Snapshot(), ButtonMap.Names);
        racesSaved = game.Races.Count;
    }

    /// <summary>
    /// A replay's next frame, with the window's pause or resume that came before it told to the
    /// game; null when the replay is over (or there is none).
    /// </summary>
    private HostFrame? NextReplayFrame(Engine engine)
    {
        HostFrame? frame = replayFrames?.Next();
        if (frame is null)
        {
            return null;
        }
        foreach (HostEvent e in frame.Events)
        {
            if (e.Kind is HostEventKind.ApplicationPaused or HostEventKind.ApplicationResumed)
            {
                engine.SendApplicationPause(e.Kind == HostEventKind.ApplicationPaused);
            }
        }
        return frame;
    }

    /// <summary>After the host wrote the input (or the game its own): a replay writes the recorded input instead; a recording keeps it.</summary>
    private void AfterInput(Engine engine, HostFrame? frame, float dt, bool clicked)
    {
        if (frame is not null && replay is not null)
        {
            frame.Apply(engine, replay.Buttons, replay.HostTouches);
            foreach (HostEvent e in frame.Events)
            {
                if (e.Kind == HostEventKind.LevelsReloaded)
                {
                    CheckLevels(replayName, e.Levels ?? Array.Empty<LevelHash>());
                    game.ReloadLevels(engine);
                }
            }
            return;
        }
        recorder?.Capture(engine.Input, dt, clicked);
    }

    /// <summary>Tells the recorder that the game was told of a pause or resume before this frame.</summary>
    private void RecordApplicationPause(bool paused) =>
        recorder?.AddEvent(new HostEvent(paused ? HostEventKind.ApplicationPaused : HostEventKind.ApplicationResumed));

    /// <summary>F5: the level files are read again and the race restarts, as a recorded event.</summary>
    private void ReloadLevelsNow(Engine engine, ResourceStore resources)
    {
        recorder?.AddEvent(new HostEvent(HostEventKind.LevelsReloaded, LevelHash.Of(options.LevelsDirectory, resources)));
        game.ReloadLevels(engine);
        replayLog?.Log("spree: read the level files again; the race starts afresh");
    }

    /// <summary>After a frame: the pause panel's Save replay, and the last finished race kept as replays/last.spree-replay.</summary>
    private void AfterFrame(RunReport report, int firstRace)
    {
        bool save = game.TakeSaveReplayRequest();
        if (recorder is null || options.Headless)
        {
            return;
        }
        if (save)
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string name = $"spree-{stamp}{ReplayFile.Extension}";
            game.ReplaySaved(SaveReplay(Path.Combine(replayFolder, name), report, firstRace) ? name : null);
        }
        if (game.Races.Count > racesSaved)
        {
            racesSaved = game.Races.Count;
            SaveReplay(Path.Combine(replayFolder, LastReplayName), report, firstRace);
        }
    }

    private bool SaveReplay(string path, RunReport report, int firstRace)
    {
        if (recorder!.Full)
        {
            if (!replayTooLongSaid)
            {
                replayTooLongSaid = true;
                replayLog?.Warn($"spree: could not save the replay {path}: the run is longer than a replay holds ({ReplayFile.MaxFrames} frames)");
            }
            return false;
        }
        try
        {
            recorder!.Take(report.ToJson(game.Races, Math.Min(firstRace, game.Races.Count))).Save(path);
            replayLog?.Log($"spree: saved the replay {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Said once: a full disk would say it again after every race.
            string line = $"spree: could not save the replay {path}: {ex.Message}";
            if (replaySaveFailedSaid)
            {
                replayLog?.Log(line);
            }
            else
            {
                replaySaveFailedSaid = true;
                replayLog?.Warn(line);
            }
            return false;
        }
    }

    /// <summary>At the end: --record's file is written; a replay played to its end checks the report's figures. Returns the exit code.</summary>
    private int FinishReplay(RunReport report, int firstRace, string reportJson)
    {
        if (recorder is not null && options.RecordFile is { } file)
        {
            return SaveReplay(file, report, firstRace) ? 0 : 1;
        }
        if (replay is not null && replayFrames is { Remaining: 0 } && ReplayReport.Difference(replay.Expected, reportJson) is { } difference)
        {
            stderr.WriteLine($"spree: --replay: the replay went otherwise than the recorded run: {difference}");
            return ReplayDivergedExitCode;
        }
        return 0;
    }

    /// <summary>The exit code of a replay whose report differs from the recorded run's.</summary>
    public const int ReplayDivergedExitCode = 1;
}

/// <summary>A replay's preferences: the recorded values in memory; a whole number kept as text reads as that number, as from the file.</summary>
internal sealed class ReplayPreferences : MemoryPreferences
{
    public override int GetInt(string key, int defaultValue = 0)
    {
        if (Values.TryGetValue(key, out object? v) && v is string s
            && int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }
        return base.GetInt(key, defaultValue);
    }
}
