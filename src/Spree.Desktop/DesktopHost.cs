/*
 * Carries a parsed command line through to an exit code. Run first settles the requests that need
 * no game (help, version, level validation, balance, preview), then checks the display and the
 * files before RunGame builds the engine's services and hands over to RunHeadless or RunWindowed.
 * Both put together a HostRun with Start, load the scene, let a FramePipeline run until it stops,
 * and end in Finish, which shuts the engine down and decides the exit code. The stopRequested flag
 * is shared between the signal handlers and the loop, which is given it through RunLimits.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Desktop.Audio;
using Spree.Desktop.Frames;
using Spree.Desktop.Input;
using Spree.Desktop.Levels;
using Spree.Desktop.Rendering;
using Spree.Desktop.Replay;
using Spree.Desktop.Services;
using Spree.Desktop.Windowing;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop;

/// <summary>
/// The command line's side of the program: it checks what it was asked, builds the engine's
/// services for this machine, puts the frame pipeline together for the run (headless or in a
/// window, live or replayed) and ends the run cleanly (scene shut down, preferences saved, report
/// printed) however it is asked to: the window closed, Ctrl+C, SIGTERM or SIGHUP, the game's own
/// quit, the frame or race limit.
/// </summary>
public sealed class DesktopHost
{
    public const int NoDisplayExitCode = 2;
    /// <summary>
    /// Returned for an exception that RunHeadless or RunWindowed catches, other than a refused
    /// replay; the exception itself goes to the log.
    /// </summary>
    public const int CrashExitCode = 70;
    public const string WindowTitle = "Spree";

    /// <summary>The exit code of a replay whose report differs from the recorded run's.</summary>
    public const int ReplayDivergedExitCode = 1;

    private readonly DesktopOptions options;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Func<string, string?> env;
    private readonly HostedGame game;
    /// <summary>
    /// Set from signal and Ctrl+C handlers, which run on other threads, and read during the frame
    /// loop; volatile makes the loop see the change.
    /// </summary>
    private volatile bool stopRequested;

    public DesktopHost(DesktopOptions options, TextWriter stdout, TextWriter stderr, Func<string, string?>? env = null, HostedGame? game = null)
    {
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
        this.env = env ?? DataPaths.Environment;
        this.game = game ?? HostedGame.Spree();
    }

    /// <summary>The whole program: parse, then run. Returns the exit code.</summary>
    public static int RunCommandLine(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        DesktopOptions? o = CommandLine.Parse(args, out string? error);
        if (o is null)
        {
            stderr.WriteLine($"spree: {error}");
            return CommandLine.UsageExitCode;
        }
        return new DesktopHost(o, stdout, stderr).Run();
    }

    /// <summary>Asks a running loop to finish after the current frame (Ctrl+C, SIGTERM, SIGHUP).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// The order of the checks is the order of precedence: --help wins over --version, --version
    /// over --validate-levels, and so on. RunGame, which takes the preferences lock and opens the
    /// log, is reached only when no check has returned.
    /// </summary>
    public int Run()
    {
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"spree {DesktopApplicationInfo.ProgramVersion}");
            return 0;
        }
        if (options.ValidateLevelsDirectory is { } validateDir)
        {
            return LevelValidation.ValidateLevels(validateDir, stdout);
        }
        if (options.LevelsDirectory is { } levels && !Directory.Exists(levels))
        {
            stderr.WriteLine($"spree: --levels: there is no folder '{levels}'");
            return CommandLine.UsageExitCode;
        }
        if (options.Balance)
        {
            return Balance.BalanceRun.Run(options, stdout, stderr);
        }
        // Opened before the display check, so a bad replay is reported on a machine without a
        // display as well. It stays null for a live run, and the rest of the code uses that null
        // to tell the two apart.
        ReplayPlayback? replay = null;
        if (options.ReplayFile is { } replayFile)
        {
            try
            {
                replay = ReplayPlayback.Open(replayFile, options.LevelsDirectory);
            }
            catch (ReplayRefusedException ex)
            {
                stderr.WriteLine($"spree: --replay: {ex.Message}");
                return ReplayFile.RefusedExitCode;
            }
        }
        if (options.PreviewFile is not null && options.Headless)
        {
            stderr.WriteLine("spree: --preview draws with the window's graphics; it does not go with --headless");
            return CommandLine.UsageExitCode;
        }
        if (options.PreviewFile is { } previewFile)
        {
            return Preview.PreviewCommand.Run(previewFile, options.ScreenshotFile, stdout, stderr, env);
        }
        IDisposable? display = null;
        if (!options.Headless)
        {
            string? problem = DisplayCheck.Open(env, out display);
            if (problem is not null)
            {
                stderr.WriteLine($"spree: {problem}");
                return NoDisplayExitCode;
            }
        }
        // Held from the check until the window has its own connection (see DisplayCheck.Open).
        using IDisposable? held = display;
        // The files a run writes are checked before it starts, not found wanting at its end.
        if (DataPaths.MissingDefaults(env, needPrefs: replay is null && options.PrefsFile is null, needData: options.DataDirectory is null) is { } noHome)
        {
            stderr.WriteLine($"spree: {noHome}");
            return CommandLine.UsageExitCode;
        }
        if (options.RecordFile is { } record && RegularFile.WriteProblem(record) is { } cannotRecord)
        {
            stderr.WriteLine($"spree: --record: '{record}' {cannotRecord}");
            return CommandLine.UsageExitCode;
        }

        // Before anything is set up, so a stop asked for at any moment ends the run cleanly.
        using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using PosixSignalRegistration sighup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this the runtime would end the process at Ctrl+C and Finish would not get to
            // save the preferences; the loop is asked to stop instead.
            e.Cancel = true;
            RequestStop();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return RunGame(replay, display);
        }
        finally
        {
            // CancelKeyPress is static, so a handler left on it would keep this host alive and go
            // on swallowing Ctrl+C after the run.
            Console.CancelKeyPress -= onCancel;
        }
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestStop();
    }


    /// <summary>
    /// Owns what lives as long as the run. The using declarations are undone in reverse on return,
    /// so sound and analytics close first, then the log, and the preferences lock is let go last,
    /// after Finish has saved.
    /// </summary>
    private int RunGame(ReplayPlayback? replay, IDisposable? heldDisplay)
    {
        // Both are there: Run has checked.
        string dataFolder = options.DataDirectory ?? DataPaths.DefaultDataFolder(env)!;
        string prefsPath = options.PrefsFile ?? DataPaths.DefaultPrefsFile(env) ?? "";
        // A replay keeps its preferences in memory; any other run is the one copy on its file,
        // found out before it touches the log another copy is writing.
        PrefsLock? prefsLock = null;
        string? lockProblem = null;
        // Two outcomes leave this test: false means another copy holds the lock and the run ends,
        // while true may still come with a lockProblem, which is kept until the log is open and
        // then only reported.
        if (replay is null && !PrefsLock.TryTake(prefsPath, out prefsLock, out lockProblem))
        {
            stderr.WriteLine($"spree: another copy of spree is playing with the preferences {prefsPath}; close it first, or give this one its own --prefs");
            return PrefsLock.HeldExitCode;
        }
        using PrefsLock? heldLock = prefsLock;
        using var log = new DesktopLog(stderr, options.Verbose);
        log.KeepFile(Path.Combine(dataFolder, "spree.log"));
        if (lockProblem is not null)
        {
            log.Log($"preferences: {lockProblem}");
        }
        if (options.Headless && options.ScreenshotFile is not null)
        {
            log.Warn("spree: --screenshot needs a window; ignored with --headless");
        }

        MemoryPreferences prefs = replay?.Prefs() ?? new FilePreferences(prefsPath, log);
        // A replay sends no analytics: the recorded run did.
        using JsonLinesAnalytics? analytics = replay is null ? new JsonLinesAnalytics(options.AnalyticsFile ?? Path.Combine(dataFolder, "analytics.jsonl"), log) : null;
        var app = new DesktopApplicationInfo(60);
        // At most one of audio and offline is set: the first for a window, the second for a
        // headless run with --audio-out. With neither, the services below get SilentAudio. A
        // windowed run has already disposed audio in RunWindowed, before closing the window, when
        // this using disposes it again.
        using var audio = options.Headless ? null : new RaylibAudio(log);
        using OfflineAudio? offline = options.Headless && options.AudioOutFile is { } wav ? new OfflineAudio(wav, log) : null;
        var services = new EngineServices
        {
            Log = log,
            Prefs = prefs,
            Haptics = new CountingHaptics(),
            Analytics = analytics is null ? new NullAnalytics() : analytics,
            Social = new LocalSocial(),
            App = app,
            Audio = (IAudioBackend?)audio ?? (IAudioBackend?)offline?.Mix ?? new SilentAudio(),
            Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree"),
            // A replay draws the ghosts the data folder holds but keeps the ones it makes in memory.
            Files = replay is null ? new DataFolderFiles(dataFolder, log) : new ReplayDataFiles(new DataFolderFiles(dataFolder)),
        };

        // A replay's seed goes before --seed, as another seed would give another run; without
        // either the clock's tick count is used, and the log line below is then the place to read
        // it.
        int seed = replay?.File.Seed ?? options.Seed ?? Environment.TickCount;
        log.Log($"spree {app.Version}: seed {seed}, {(options.Headless ? "headless" : "windowed")}");
        // The timestamp is taken before the engine is built, so the wall time that Finish reports
        // includes loading the game and, in a windowed run, opening the window.
        var started = new RunStart(services, log, seed, replay, Path.Combine(dataFolder, "replays"), Stopwatch.GetTimestamp());
        return options.Headless
            ? RunHeadless(started, offline)
            : RunWindowed(started, audio!, app, dataFolder, heldDisplay);
    }

    // What every run starts from: the services, the seed, the replay it plays, if any, where its
    // replays go, and when the host started.
    private sealed record RunStart(EngineServices Services, DesktopLog Log, int Seed, ReplayPlayback? Replay, string ReplayFolder, long Started);

    private int RunHeadless(RunStart start, OfflineAudio? sound)
    {
        // Walking the scene costs little and gives the report its draw-call figure. It keeps the
        // settled scenery's chunks as the window's walk does (without their meshes), so the walk
        // and its commands are measured as the window makes them.
        SceneWalker? walker = options.Report ? new SceneWalker { Scenery = new StaticScenery() } : null;
        try
        {
            (HostRun run, RunRecording recording) = Start(start);
            // Must follow Start, which wraps the scene builder to time it; a scene loaded earlier
            // would be missing from the report.
            run.Engine.LoadSceneNow();
            ReplayedFrames? replayed = start.Replay?.Frames(game);
            var pipeline = new FramePipeline(run, (IFrameInput?)replayed ?? new HeadlessInput(recording), new NoPresenter(walker?.Scenery), recording)
            {
                Walker = walker,
                Sound = sound is null ? null : FrameSound.Offline(sound),
            };
            pipeline.Run();
            int code = Finish(run, recording, replayed);
            if (sound is not null)
            {
                LoudnessMeter m = sound.Meter;
                start.Log.Log($"audio: wrote {options.AudioOutFile}: {sound.Seconds:F1} s, {m.Integrated:F1} LUFS integrated, true peak {m.TruePeakDb:F1} dBTP");
                foreach ((string moment, double seconds, double lufs) in sound.ByMoment())
                {
                    start.Log.Log($"audio: {moment}, {seconds:F0} s in all: {lufs:F1} LUFS");
                }
            }
            return code;
        }
        catch (ReplayRefusedException ex)
        {
            stderr.WriteLine($"spree: --replay: {ex.Message}");
            return ReplayFile.RefusedExitCode;
        }
        catch (Exception e)
        {
            start.Log.Error($"spree: the game failed: {e}");
            return CrashExitCode;
        }
    }

    private int RunWindowed(RunStart start, RaylibAudio audio, DesktopApplicationInfo app, string dataFolder, IDisposable? heldDisplay)
    {
        string screenshotFolder = Path.Combine(dataFolder, "screenshots");
        DesktopLog log = start.Log;
        // Installed before InitWindow so that raylib's messages about opening the window reach the
        // log too.
        RaylibLog.Install(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight, WindowTitle);
        heldDisplay?.Dispose();
        // Returns before the try, so neither the renderer nor CloseWindow is touched for a window
        // that did not open.
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("spree: could not open a window (check DISPLAY, or use --headless)");
            return NoDisplayExitCode;
        }
        var renderer = new RaylibRenderer();
        XInputClicks? clicks = null;
        LevelFolderGate? levels = null;
        try
        {
            EngineServices services = start.Services;
            var window = new DesktopWindow(RaylibRenderer.TargetWidth / 4, RaylibRenderer.TargetHeight / 4);
            Raylib.SetWindowMinSize(RaylibRenderer.TargetWidth / 4, RaylibRenderer.TargetHeight / 4);
            DesktopWindow.SetIcon();
            window.Restore(services.Prefs!, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
            // raylib closes the window on Escape unless the exit key is cleared.
            Raylib.SetExitKey(KeyboardKey.Null);
            int fps = app.TargetFrameRate;
            Raylib.SetTargetFPS(options.Fps ?? WindowClock.FrameRateCap(fps));
            audio.Open();
            renderer.Load(services.Resources!, log, Path.Combine(dataFolder, "cache"));
            clicks = XInputClicks.TryOpen(env, log);
            var walker = new SceneWalker { Scenery = renderer.Scenery };
            var input = new DesktopInput();
            var focus = new FocusPause();
            bool replaying = start.Replay is not null;
            // A replay leaves levels null even with --levels, so the gate and its overlay are
            // absent; the folder itself still reaches the game through GameOptions.
            if (options.LevelsDirectory is { } levelsDir && !replaying)
            {
                levels = new LevelFolderGate(new LevelProblemsOverlay(renderer.Text, log), levelsDir, input, log);
            }
            (HostRun run, RunRecording recording) = Start(start);
            run.Engine.LoadSceneNow();
            var clock = new WindowClock(run, app, fps, options.Fps, log);
            var presenter = new WindowPresenter(renderer, clock, focus, input, run.Report, replaying);
            ReplayedFrames? replayed = start.Replay?.Frames(game);
            var keys = new HotKeys(
                window, new NumberedScreenshots(screenshotFolder, log), path => renderer.SaveScreenshot(path, log), levels, game, recording,
                options.LevelsDirectory, services.Resources!, log);
            // feedTouches follows the same rule as hostTouches in Start; the recording describes
            // the run correctly only while the two agree.
            IFrameInput source = (IFrameInput?)replayed ?? new WindowInput(input, renderer, clicks, feedTouches: !options.Autoplay, game, keys, recording);
            var pipeline = new FramePipeline(run, source, presenter, recording)
            {
                Clock = clock,
                Gate = new WindowGate(window, focus, replaying, levels, clicks, presenter, clock, recording, log),
                Walker = walker,
                Sound = FrameSound.Live(audio),
            };
            pipeline.Run();
            // Taken while the renderer and the window still exist, as finally ends both. If the
            // level problems overlay is showing, it is the overlay that gets saved and not the
            // scene.
            if (options.ScreenshotFile is { } shot && (levels?.Overlay.Showing == true ? ScreenshotFile.Save(shot, levels.Overlay.SaveScreenshot, log) : renderer.SaveScreenshot(shot, log)))
            {
                log.Log($"spree: saved the screenshot {shot}");
            }
            // Goes before Finish, whose Prefs.Save would otherwise run without what the window
            // stores here.
            window.Save(run.Engine.Prefs);
            SceneRelease.AtEnd(run.Report);
            return Finish(run, recording, replayed);
        }
        catch (ReplayRefusedException ex)
        {
            stderr.WriteLine($"spree: --replay: {ex.Message}");
            return ReplayFile.RefusedExitCode;
        }
        catch (Exception ex)
        {
            log.Error($"spree: the game failed: {ex}");
            return CrashExitCode;
        }
        finally
        {
            // The renderer goes before CloseWindow, because textures and shaders can only be
            // released while the window's graphics context exists.
            levels?.Dispose();
            clicks?.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The engine with the game installed, the recording (the window's always; headless with --record) and the report, whose reload times the scene builder adds.</summary>
    private (HostRun Run, RunRecording Recording) Start(RunStart start)
    {
        EngineServices services = start.Services;
        var engine = new Engine(services, start.Seed);
        ReplayFile? replay = start.Replay?.File;
        game.Install(engine, new GameOptions
        {
            LevelsDirectory = options.LevelsDirectory,
            Autoplay = replay?.Autoplay ?? options.Autoplay,
            AutoplaySkill = replay?.AutoplaySkill ?? options.AutoplaySkill,
            AutoplaySeed = start.Seed,
        });
        RunRecording recording = RunRecording.None(start.Log);
        if (replay is null && (options.RecordFile is not null || !options.Headless))
        {
            var prefs = (MemoryPreferences)services.Prefs!;
            // The recorder is given what the run starts from: seed, autoplay settings, a hash of
            // the levels and the preferences. The snapshot is taken here, before the callers load
            // the scene, so it holds none of the changes that play makes.
            var recorder = new ReplayRecorder(
                services.App!.Version, start.Seed, options.Autoplay, options.AutoplaySkill, hostTouches: !options.Headless && !options.Autoplay, options.LevelsDirectory,
                LevelHash.Of(options.LevelsDirectory, services.Resources!), prefs.Snapshot(), ButtonMap.Names);
            recording = new RunRecording(recorder, start.ReplayFolder, savesAsItGoes: !options.Headless, options.RecordFile, start.Log, game.Races.Count);
        }
        var report = new RunReport();
        // Read after Install, so it is the builder the installed game runs with. The wrapper below
        // calls it through this local; calling engine.SceneBuilder from inside would make the
        // wrapper call itself without end.
        Action<Engine>? build = engine.SceneBuilder;
        if (build is not null)
        {
            engine.SceneBuilder = e =>
            {
                long t0 = Stopwatch.GetTimestamp();
                build(e);
                report.AddReload(Stopwatch.GetTimestamp() - t0);
            };
        }
        // The stop flag is passed as a function, so each look at it reads its present value and
        // not the one at the start.
        var run = new HostRun(game, engine, report, new RunLimits(options.Frames, options.Races, () => stopRequested), start.Started);
        return (run, recording);
    }

    /// <summary>
    /// Shutdown precedes Save, so a preference that is changed while the scene closes is still
    /// written.
    /// </summary>
    private int Finish(HostRun run, RunRecording recording, ReplayedFrames? replayed)
    {
        run.Engine.Shutdown();
        run.Engine.Prefs.Save();
        run.Report.WallMs = RunReport.TicksToMs(Stopwatch.GetTimestamp() - run.Started);
        // The report is built once, after the wall time is set, so the text printed and the text a
        // replay is checked against are the same.
        string json = run.ReportJson();
        if (options.Report)
        {
            stdout.WriteLine(json);
            stdout.Flush();
        }
        // The first part with something to say decides the exit code: the recording, then the
        // replay's check of the report, and 0 if both give null. The replay's check is skipped
        // when recording.Finish has returned a code.
        return recording.Finish(run) ?? replayed?.Finish(json, stderr) ?? 0;
    }
}
