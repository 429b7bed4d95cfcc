using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Desktop.Audio;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Desktop.Replay;
using Spree.Desktop.Services;
using Spree.Desktop.Windowing;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop;

/// <summary>
/// Builds the engine's services for this machine, runs the game headless or in a window, and
/// ends the run cleanly (scene shut down, preferences saved, report printed) however it is asked
/// to: the window closed, Ctrl+C, SIGTERM or SIGHUP, the game's own quit, the frame or race limit.
/// </summary>
public sealed partial class DesktopHost
{
    public const int NoDisplayExitCode = 2;
    public const int CrashExitCode = 70;
    public const string WindowTitle = "Spree";
    private const float FixedStep = 1f / 60f;
    /// <summary>The longest frame the window steps (a slower frame is clamped to it), and so the longest a replay holds.</summary>
    public const float MaxStep = 0.1f;

    private readonly DesktopOptions options;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Func<string, string?> env;
    private readonly HostedGame game;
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
        if (options.ReplayFile is { } replayFile && !OpenReplay(replayFile))
        {
            return ReplayFile.RefusedExitCode;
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
        heldDisplay = display;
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
            e.Cancel = true;
            RequestStop();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return RunGame();
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private IDisposable? heldDisplay;

    // F12 pictures go here, numbered on from the highest number already in the folder.
    private string screenshotFolder = "";
    private int lastScreenshot = -1;

    private void SaveNumberedScreenshot(RaylibRenderer renderer, ILog log)
    {
        if (lastScreenshot < 0)
        {
            lastScreenshot = 0;
            if (Directory.Exists(screenshotFolder))
            {
                foreach (string f in Directory.EnumerateFiles(screenshotFolder, "spree-*.png"))
                {
                    string stem = Path.GetFileNameWithoutExtension(f)["spree-".Length..];
                    if (int.TryParse(stem, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    {
                        lastScreenshot = Math.Max(lastScreenshot, n);
                    }
                }
            }
        }
        lastScreenshot++;
        string path = Path.Combine(screenshotFolder, $"spree-{lastScreenshot:D3}.png");
        if (renderer.SaveScreenshot(path, log))
        {
            log.Log($"spree: saved the screenshot {path}");
        }
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestStop();
    }

    private int RunGame()
    {
        // Both are there: Run has checked.
        string dataFolder = options.DataDirectory ?? DataPaths.DefaultDataFolder(env)!;
        string prefsPath = options.PrefsFile ?? DataPaths.DefaultPrefsFile(env) ?? "";
        screenshotFolder = Path.Combine(dataFolder, "screenshots");
        replayFolder = Path.Combine(dataFolder, "replays");
        cacheFolder = Path.Combine(dataFolder, "cache");
        // A replay keeps its preferences in memory; any other run is the one copy on its file,
        // found out before it touches the log another copy is writing.
        PrefsLock? prefsLock = null;
        string? lockProblem = null;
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

        MemoryPreferences prefs = MakePrefs(prefsPath, log);
        // A replay sends no analytics: the recorded run did.
        using JsonLinesAnalytics? analytics = replay is null ? new JsonLinesAnalytics(options.AnalyticsFile ?? Path.Combine(dataFolder, "analytics.jsonl"), log) : null;
        var app = new DesktopApplicationInfo(60);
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
        };

        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        log.Log($"spree {app.Version}: seed {seed}, {(options.Headless ? "headless" : "windowed")}");
        return options.Headless
            ? RunHeadless(services, log, seed, offline)
            : RunWindowed(services, log, seed, audio!, app);
    }

    private (Engine Engine, RunReport Report, int FirstRace) Start(EngineServices services, int seed)
    {
        var engine = new Engine(services, seed);
        game.Install(engine, new GameOptions
        {
            LevelsDirectory = options.LevelsDirectory,
            Autoplay = replay?.Autoplay ?? options.Autoplay,
            AutoplaySkill = replay?.AutoplaySkill ?? options.AutoplaySkill,
            AutoplaySeed = seed,
        });
        StartRecording(services, seed, hostTouches: !options.Headless);
        var report = new RunReport();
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
        return (engine, report, game.Races.Count);
    }

    // Window frames that stepped no game (a level folder's problems shown, a minimised window):
    // they still count towards --frames, so a bounded run ends whatever it shows.
    private int idleFrames;

    private bool ShouldStop(RunReport report, int firstRace)
    {
        if (stopRequested || game.QuitRequested())
        {
            return true;
        }
        if (options.Frames is { } frames && report.Frames + idleFrames >= frames)
        {
            return true;
        }
        return options.Races is { } races && game.Races.Count - Math.Min(firstRace, game.Races.Count) >= races;
    }

    private int RunHeadless(EngineServices services, DesktopLog log, int seed, OfflineAudio? sound)
    {
        long wall0 = Stopwatch.GetTimestamp();
        // Walking the scene costs little and gives the report its draw-call figure. It keeps the
        // settled scenery's chunks as the window's walk does (without their meshes), so the walk
        // and its commands are measured as the window makes them.
        SceneWalker? walker = options.Report ? new SceneWalker { Scenery = new StaticScenery() } : null;
        try
        {
            (Engine engine, RunReport report, int firstRace) = Start(services, seed);
            engine.LoadSceneNow();
            while (!ShouldStop(report, firstRace))
            {
                HostFrame? frame = NextReplayFrame(engine);
                if (Replaying && frame is null)
                {
                    break;
                }
                float dt = frame?.Dt ?? FixedStep;
                DrawList? list = null;
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                bool racingBefore = game.IsRacing();
                game.BeforeFrame(engine);
                AfterInput(engine, frame, dt, clicked: false);
                long s0 = Stopwatch.GetTimestamp();
                engine.Step(dt);
                long s1 = Stopwatch.GetTimestamp();
                if (walker is not null)
                {
                    list = walker.Build(engine, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
                    // No meshes to free for the chunks a scene load dropped.
                    walker.Scenery!.ReleaseRemoved();
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
                long t1 = Stopwatch.GetTimestamp();
                report.AddFrame(dt, racingBefore && game.IsRacing(), t1 - t0, allocated, new FrameParts(s1 - s0, t1 - s1, 0));
                if (walker is not null && list is not null)
                {
                    // Counted outside the frame's time, as the window counts it.
                    report.AddDrawn(list.Count, RaylibRenderer.ShapesInView(list, walker.Scenery, walker.View, engine.Render));
                }
                // The frame's sound, after its figures: the render is no part of the frame's cost.
                sound?.Frame(dt);
                AfterFrame(report, firstRace);
            }
            int code = Finish(engine, report, firstRace, wall0);
            if (sound is not null)
            {
                LoudnessMeter m = sound.Meter;
                log.Log($"audio: wrote {options.AudioOutFile}: {sound.Seconds:F1} s, {m.Integrated:F1} LUFS integrated, true peak {m.TruePeakDb:F1} dBTP");
                foreach ((string moment, double seconds, double lufs) in sound.ByMoment())
                {
                    log.Log($"audio: {moment}, {seconds:F0} s in all: {lufs:F1} LUFS");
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
            log.Error($"spree: the game failed: {e}");
            return CrashExitCode;
        }
    }

    private int RunWindowed(EngineServices services, DesktopLog log, int seed, RaylibAudio audio, DesktopApplicationInfo app)
    {
        long wall0 = Stopwatch.GetTimestamp();
        RaylibLog.Install(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight, WindowTitle);
        heldDisplay?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("spree: could not open a window (check DISPLAY, or use --headless)");
            return NoDisplayExitCode;
        }
        var renderer = new RaylibRenderer();
        XInputClicks? clicks = null;
        Levels.LevelFolderWatch? levelWatch = null;
        try
        {
            var window = new DesktopWindow(RaylibRenderer.TargetWidth / 4, RaylibRenderer.TargetHeight / 4);
            Raylib.SetWindowMinSize(RaylibRenderer.TargetWidth / 4, RaylibRenderer.TargetHeight / 4);
            DesktopWindow.SetIcon();
            window.Restore(services.Prefs, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            int fps = app.TargetFrameRate;
            Raylib.SetTargetFPS(options.Fps ?? FrameRateCap(fps));
            audio.Open();
            renderer.Load(services.Resources!, log, cacheFolder);
            clicks = XInputClicks.TryOpen(env, log);
            var walker = new SceneWalker { Scenery = renderer.Scenery };
            var input = new DesktopInput();
            var focus = new FocusPause();
            var levelProblems = new LevelProblemsOverlay(renderer.Text, log);
            bool reloadPending = false;
            if (options.LevelsDirectory is { } levelsDir && replay is null)
            {
                levelProblems.Check(levelsDir);
                // A level file saved reloads the folder as F5 does.
                levelWatch = new Levels.LevelFolderWatch(levelsDir, log);
            }
            (Engine engine, RunReport report, int firstRace) = Start(services, seed);
            engine.LoadSceneNow();
            bool first = true;
            // When the last picture was shown, if that frame stepped the game; 0 after one that did not.
            long lastShown = 0;
            var rest = new WindowRest();
            var picture = new DrawnPicture();
            // When the last frame began: a frame's time is from its start to the next one's.
            long lastStart = Stopwatch.GetTimestamp();
            while (!ShouldStop(report, firstRace) && !Raylib.WindowShouldClose())
            {
                long frameStart = Stopwatch.GetTimestamp();
                float frameTime = (float)Stopwatch.GetElapsedTime(lastStart, frameStart).TotalSeconds;
                lastStart = frameStart;
                if (options.Fps is null && app.TargetFrameRate != fps)
                {
                    fps = app.TargetFrameRate;
                    Raylib.SetTargetFPS(FrameRateCap(fps));
                }
                // A replay plays the recorded window's pauses, not this one's.
                bool minimized = !Replaying && Raylib.IsWindowMinimized();
                if (!Replaying && focus.Update(Raylib.IsWindowFocused(), minimized) is { } paused)
                {
                    log.Log(paused ? "spree: the window lost the focus; the game is told it is paused" : "spree: the window has the focus again");
                    engine.SendApplicationPause(paused);
                    RecordApplicationPause(paused);
                }
                window.Track();
                bool levelSaved = levelWatch?.Changed() == true;
                if (levelSaved)
                {
                    log.Log("spree: a level file was saved; reading the folder again");
                }
                if (levelProblems.Showing)
                {
                    // A level with problems is shown, not played, until F5 (heard through the game's
                    // input, so a quick press counts) or a save finds the files fixed.
                    input.FeedButtons(engine);
                    if (levelProblems.Update(levelSaved || engine.Input.GetButtonDown(InputButtons.Reload), options.LevelsDirectory!))
                    {
                        reloadPending = true;
                    }
                    levelProblems.Draw();
                    idleFrames++;
                    lastShown = 0;
                    continue;
                }
                reloadPending |= levelSaved;
                if (!FocusPause.Steps(minimized))
                {
                    // Keep the window answering while nothing moves; clicks meant for others are dropped.
                    clicks?.Drain(focused: false, default);
                    idleFrames++;
                    lastShown = 0;
                    picture.Forget();
                    RestUntilNextFrame(frameStart, fps);
                    continue;
                }

                // The first frame time covers the window opening; it is no game time.
                float dt = first ? FixedStep : Math.Clamp(frameTime, 0f, MaxStep);
                if (dt <= 0f)
                {
                    dt = FixedStep;
                }
                if (first)
                {
                    log.Log("spree: the window runs");
                    report.StartupMs = RunReport.TicksToMs(Stopwatch.GetTimestamp() - wall0);
                }
                first = false;
                HostFrame? frame = NextReplayFrame(engine);
                if (Replaying)
                {
                    if (frame is null)
                    {
                        break;
                    }
                    dt = frame.Dt;
                }

                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                bool racingBefore = game.IsRacing();
                game.BeforeFrame(engine);
                if (!Replaying)
                {
                    input.Feed(engine, renderer.CurrentLetterbox, dt, feedTouches: !options.Autoplay, clicks, game.SteeringGain(), game.SteeringSensitivity());
                    if (engine.Input.GetButtonDown(InputButtons.Fullscreen))
                    {
                        window.ToggleFullscreen();
                    }
                    if (engine.Input.GetButtonDown(InputButtons.Screenshot))
                    {
                        SaveNumberedScreenshot(renderer, log);
                    }
                    if (engine.Input.GetButtonDown(InputButtons.Reload) || reloadPending)
                    {
                        reloadPending = false;
                        if (options.LevelsDirectory is null || !levelProblems.Check(options.LevelsDirectory))
                        {
                            ReloadLevelsNow(engine, services.Resources!);
                        }
                    }
                }
                AfterInput(engine, frame, dt, !Replaying && input.Clicked);
                long s0 = Stopwatch.GetTimestamp();
                engine.Step(dt);
                long s1 = Stopwatch.GetTimestamp();
                audio.Update();
                (int width, int height) = renderer.FitPicture();
                long w0 = Stopwatch.GetTimestamp();
                DrawList list = walker.Build(engine, width, height);
                long w1 = Stopwatch.GetTimestamp();
                bool racingNow = game.IsRacing();
                bool racing = racingBefore && racingNow;
                report.WindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                WindowRest.Pace pace = WindowRest.For(racingNow, engine.Paused, !focus.Paused, Replaying);
                double now = Stopwatch.GetElapsedTime(wall0, frameStart).TotalSeconds;
                bool draw;
                if (pace == WindowRest.Pace.EveryFrame)
                {
                    // A race is drawn every frame, and nothing is kept for comparing.
                    picture.Forget();
                    draw = rest.ShouldDraw(pace, changed: true, input: true, now);
                }
                else
                {
                    bool same = picture.Same(list, walker.View, engine.Render, engine.Time, renderer.Scenery.Version, report.WindowSize.Width, report.WindowSize.Height);
                    draw = rest.ShouldDraw(pace, !same, input.Stirred, now);
                    if (draw)
                    {
                        picture.Keep(list, walker.View, engine.Render, engine.Time, renderer.Scenery.Version, report.WindowSize.Width, report.WindowSize.Height);
                    }
                }
                if (!draw)
                {
                    // The window shows this picture already, or will soon: the game goes on, the drawing rests.
                    renderer.Remember(engine, list, walker.View);
                    long t1Rest = Stopwatch.GetTimestamp();
                    report.AddFrame(dt, racing, t1Rest - t0, GC.GetAllocatedBytesForCurrentThread() - a0, new FrameParts(s1 - s0, w1 - w0, 0));
                    lastShown = 0;
                    AfterFrame(report, firstRace);
                    RestUntilNextFrame(frameStart, fps);
                    continue;
                }
                rest.Drew(now);
                renderer.Render(engine, list, walker.View);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
                long t1 = Stopwatch.GetTimestamp();
                // Measured before the picture is shown: showing it waits for the frame rate.
                report.AddFrame(dt, racing, t1 - t0, allocated, new FrameParts(s1 - s0, w1 - w0, t1 - w1));
                report.AddDrawn(list.Count, RaylibRenderer.ShapesInView(list, renderer.Scenery, walker.View, engine.Render));
                ReleaseLastScene(engine, report);
                renderer.Present();
                long shown = Stopwatch.GetTimestamp();
                report.AddPresent(racing, shown - t1);
                if (racing && lastShown != 0)
                {
                    report.AddShown(shown - lastShown);
                }
                lastShown = shown;
                AfterFrame(report, firstRace);
            }
            if (options.ScreenshotFile is { } shot && (levelProblems.Showing ? ScreenshotFile.Save(shot, levelProblems.SaveScreenshot, log) : renderer.SaveScreenshot(shot, log)))
            {
                log.Log($"spree: saved the screenshot {shot}");
            }
            window.Save(engine.Prefs);
            // And what the run holds at its end, the last scene still up.
            double lastRelease = SceneMemory.Release();
            report.AddResident(SceneMemory.ResidentBytes(), lastRelease);
            return Finish(engine, report, firstRace, wall0);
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
            levelWatch?.Dispose();
            clicks?.Dispose();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Ends a frame that drew nothing as showing a picture would: waits out the frame's time (a
    /// frame rate above 60, or none, rests at 60), then reads the window's events, which raylib
    /// does only when a picture is shown.
    /// </summary>
    private void RestUntilNextFrame(long frameStart, int fps)
    {
        int cap = options.Fps ?? FrameRateCap(fps);
        double seconds = 1.0 / (cap is > 0 and < 60 ? cap : 60);
        TimeSpan left = TimeSpan.FromSeconds(seconds) - Stopwatch.GetElapsedTime(frameStart);
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
        Raylib.PollInputEvents();
    }

    // The last scene load seen, and whether its leftovers are still to be freed.
    private int loadsSeen;
    private bool releaseDue;

    // A scene is loaded at the end of a step, after the game's frame hook (the autoplay) ran with the
    // old one; the walker and the renderer let go of the old scene as they walk and draw the new one,
    // and the hook in the next frame. So the next frame, once drawn, frees the old scene and the
    // build's garbage, and notes the resident size for the report.
    private void ReleaseLastScene(Engine engine, RunReport report)
    {
        if (engine.SceneLoads != loadsSeen)
        {
            loadsSeen = engine.SceneLoads;
            releaseDue = true;
            return;
        }
        if (!releaseDue)
        {
            return;
        }
        releaseDue = false;
        double ms = SceneMemory.Release();
        report.AddResident(SceneMemory.ResidentBytes(), ms);
    }

    // "As fast as the platform likes" (zero or less) would spin the CPU on a desktop: 60 it is.
    // Only --fps 0 runs uncapped (no vsync is asked for, so nothing else holds the loop back).
    private static int FrameRateCap(int requested) => requested > 0 ? requested : 60;

    private int Finish(Engine engine, RunReport report, int firstRace, long wall0)
    {
        engine.Shutdown();
        engine.Prefs.Save();
        report.WallMs = RunReport.TicksToMs(Stopwatch.GetTimestamp() - wall0);
        string json = report.ToJson(game.Races, Math.Min(firstRace, game.Races.Count));
        if (options.Report)
        {
            stdout.WriteLine(json);
            stdout.Flush();
        }
        return FinishReplay(report, firstRace, json);
    }
}
