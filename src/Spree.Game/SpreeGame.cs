using InputWrapper;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The game's entry point for hosts: installs the scene and keeps the run's race records.</summary>
public static class SpreeGame
{
    public static List<RaceRecord> Races { get; } = new();

    /// <summary>
    /// Sets the engine up to build the game's scene and binds the touch facade to it for the
    /// rest of the run; the host then calls <see cref="Engine.LoadSceneNow"/> and steps frames.
    /// </summary>
    public static void Install(Engine engine, GameOptions options)
    {
        engine.SceneBuilder = e => SceneBuilder.Build(e, options);
        InputController.Bind(engine);
        installed = engine;
        autoplay = options.Autoplay ? new Autoplay(options.AutoplaySeed, options.AutoplaySkill) : null;
        recorder = new RaceRecorder();
        QuitRequested = false;
        SaveReplayRequested = false;
    }

    private static Autoplay? autoplay;
    private static Engine? installed;
    private static RaceRecorder recorder = new();

    /// <summary>
    /// Set by the game to ask the host to end the run (a Quit button): the host finishes the
    /// frame, saves and exits as when its window is closed.
    /// </summary>
    public static bool QuitRequested { get; set; }

    /// <summary>
    /// Set by the game when the player asks to keep the run so far as a replay (the pause panel);
    /// the host saves one and clears it.
    /// </summary>
    public static bool SaveReplayRequested { get; set; }

    /// <summary>
    /// The host has kept the replay asked for (<see cref="SaveReplayRequested"/>) as the file
    /// <paramref name="fileName"/>, or could not (null): the pause panel shows which.
    /// </summary>
    public static void ReplaySaved(string? fileName)
    {
        if (GamesManager.Instance is { IsDestroyed: false } gm)
        {
            gm.ReplaySaved(fileName);
        }
    }

    /// <summary>
    /// Forgets the level files read so far and restarts the race on the files as they are now
    /// (the scene is built again at the end of the frame).
    /// </summary>
    public static void ReloadLevels(Engine engine)
    {
        // The level in play is known by its file: a file added or refused before it must not put another in its place.
        string? playing = GamesManager.LevelManagerInstance?.FileName;
        LevelCatalog.ResetStatics();
        LevelCatalog.PlayNext = string.IsNullOrEmpty(playing) ? null : playing;
        if (GamesManager.Instance is { IsDestroyed: false } gm)
        {
            gm.RestartOnNewLevels();
        }
        else
        {
            engine.LoadScene();
        }
    }

    /// <summary>
    /// The player's runner's steering gain: it moves sideways by a touch's drag × the gain × the frame
    /// time. A host that wants a move of its own choosing feeds the drag that gives it.
    /// </summary>
    public static float SteeringGain =>
        GamesManager.Instance is { IsDestroyed: false, _Player: [PlayerManager player, ..] } ? player.Sesitivety : PlayerManager.DefaultSesitivety;

    /// <summary>The player's steering sensitivity from the settings, 1 as it comes: a host scales the steering it feeds by it.</summary>
    public static float SteeringSensitivity => GamesManager.Instance is { IsDestroyed: false } gm ? gm.SteeringSensitivity : 1f;

    /// <summary>True while a race is running and not paused (for per-frame measurements that count racing frames only).</summary>
    public static bool IsRacing => GamesManager.isGameStart && !GamesManager.isGameOver && installed is not { Paused: true };

    /// <summary>Called by the host before each frame is stepped, so the autoplay can feed its input.</summary>
    public static void BeforeFrame(Engine engine)
    {
        // Left and Right steer during a race; elsewhere they move the focus.
        engine.Ui.SideArrowsNavigate = !IsRacing;
        recorder.Observe(engine.Paused);
        autoplay?.BeforeFrame(engine);
    }

    /// <summary>Forgets the built-in player, the race records and a quit request.</summary>
    public static void ResetStatics()
    {
        QuitRequested = false;
        SaveReplayRequested = false;
        autoplay = null;
        installed = null;
        recorder = new RaceRecorder();
        Races.Clear();
    }
}
