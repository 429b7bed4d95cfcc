using Spree.Platform;

namespace Spree.Game;

/// <summary>What the host tells the game about this run.</summary>
public sealed class GameOptions
{
    /// <summary>Play the level files in this folder instead of the built-in ones.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>Let the built-in player press the buttons and steer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How well the built-in player plays, 0 (carelessly) to 1.</summary>
    public float AutoplaySkill { get; init; } = 0.85f;

    /// <summary>Seed of the built-in player's own choices.</summary>
    public int AutoplaySeed { get; init; } = 1;
}

/// <summary>One finished race, as the run report lists it.</summary>
public sealed record RaceRecord(int Level, int Caption, string Outcome, int Player, int Bot, int Boxes, int Coins, int Falls, int Thefts, int Frames);

/// <summary>The game's entry point for hosts: installs the scene and keeps the run's race records.</summary>
public static class SpreeGame
{
    public static List<RaceRecord> Races { get; } = new();

    /// <summary>Sets the engine up to build the game's scene; the host then calls <see cref="Engine.LoadSceneNow"/> and steps frames.</summary>
    public static void Install(Engine engine, GameOptions options)
    {
        engine.SceneBuilder = e => SceneBuilder.Build(e, options);
        autoplay = options.Autoplay ? new Autoplay(options.AutoplaySeed, options.AutoplaySkill) : null;
        recorder = new RaceRecorder();
    }

    private static Autoplay? autoplay;
    private static RaceRecorder recorder = new();

    /// <summary>True while a race is running (for per-frame measurements that count racing frames only).</summary>
    public static bool IsRacing => GamesManager.isGameStart && !GamesManager.isGameOver;

    /// <summary>Called by the host before each frame is stepped, so the autoplay can feed its input.</summary>
    public static void BeforeFrame(Engine engine)
    {
        recorder.Observe();
        autoplay?.BeforeFrame(engine);
    }

    /// <summary>Forgets the built-in player and the race records.</summary>
    public static void ResetStatics()
    {
        autoplay = null;
        recorder = new RaceRecorder();
        Races.Clear();
    }
}
