using InputWrapper;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// One run of the game on one engine, made by <see cref="SpreeGame.Install"/>: what the run keeps
/// across scene loads that is not the game's shared state (the level files read, the race records,
/// the built-in player, the host's requests). The scene builder hands it to what needs it; a second
/// run, on another engine, shares nothing with this one.
/// </summary>
public sealed class GameRun
{
    private readonly Autoplay? autoplay;
    private readonly RaceRecorder recorder;

    internal GameRun(Engine engine, GameOptions options)
    {
        Engine = engine;
        Options = options;
        autoplay = options.Autoplay ? new Autoplay(options.AutoplaySeed, options.AutoplaySkill) : null;
        recorder = new RaceRecorder(Races);
    }

    public Engine Engine { get; }

    public GameOptions Options { get; }

    /// <summary>The level files of this run, read once and kept across loads.</summary>
    public LevelCatalog Levels { get; } = new();

    /// <summary>A record of every race of this run that has ended, in order.</summary>
    public List<RaceRecord> Races { get; } = new();

    /// <summary>
    /// Set by the game to ask the host to end the run (a Quit button): the host finishes the
    /// frame, saves and exits as when its window is closed.
    /// </summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// Set by the game when the player asks to keep the run so far as a replay (the pause panel);
    /// the host saves one and clears it.
    /// </summary>
    public bool SaveReplayRequested { get; set; }

    /// <summary>
    /// The player's runner's steering gain: it moves sideways by a touch's drag × the gain × the frame
    /// time. A host that wants a move of its own choosing feeds the drag that gives it.
    /// </summary>
    public float SteeringGain =>
        Manager is { _Player: [PlayerManager player, ..] } ? player.Sesitivety : PlayerManager.DefaultSesitivety;

    /// <summary>The player's steering sensitivity from the settings, 1 as it comes: a host scales the steering it feeds by it.</summary>
    public float SteeringSensitivity => Manager?.SteeringSensitivity ?? 1f;

    /// <summary>True while a race is running and not paused (for per-frame measurements that count racing frames only).</summary>
    public bool IsRacing => GamesManager.isGameStart && !GamesManager.isGameOver && !Engine.Paused;

    private static GamesManager? Manager => GamesManager.Instance is { IsDestroyed: false } gm ? gm : null;

    /// <summary>Called by the host before each frame is stepped, so the autoplay can feed its input.</summary>
    public void BeforeFrame()
    {
        // Left and Right steer during a race; elsewhere they move the focus.
        Engine.Ui.SideArrowsNavigate = !IsRacing;
        recorder.Observe(Engine.Paused);
        autoplay?.BeforeFrame(Engine);
    }

    /// <summary>
    /// The host has kept the replay asked for (<see cref="SaveReplayRequested"/>) as the file
    /// <paramref name="fileName"/>, or could not (null): the pause panel shows which.
    /// </summary>
    public void ReplaySaved(string? fileName) => Manager?.ReplaySaved(fileName);

    /// <summary>
    /// Forgets the level files read so far and restarts the race on the files as they are now
    /// (the scene is built again at the end of the frame).
    /// </summary>
    public void ReloadLevels()
    {
        // The level in play is known by its file: a file added or refused before it must not put another in its place.
        string? playing = GamesManager.LevelManagerInstance?.FileName;
        Levels.Forget();
        Levels.PlayNext = string.IsNullOrEmpty(playing) ? null : playing;
        if (Manager is { } gm)
        {
            gm.RestartOnNewLevels();
        }
        else
        {
            Engine.LoadScene();
        }
    }

    /// <summary>Points the touch facade at this run's engine.</summary>
    internal void BindTouch() => InputController.Bind(Engine);
}
