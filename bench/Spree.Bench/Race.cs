using Spree.Game;
using Spree.Platform;

namespace Spree.Bench;

/// <summary>A headless game played by the built-in player, as the host runs it without a window.</summary>
internal sealed class Race
{
    public const float Dt = 1f / 60f;

    public Race(int seed, string? levelsDirectory = null)
    {
        GameStatics.ResetAll();
        Engine = new Engine(
            new EngineServices
            {
                Log = new NullLog(),
                Prefs = new MemoryPreferences(),
                Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree"),
            },
            seed);
        Run = SpreeGame.Install(Engine, new GameOptions { Autoplay = true, AutoplaySeed = seed, LevelsDirectory = levelsDirectory });
        Engine.LoadSceneNow();
    }

    public Engine Engine { get; }

    public GameRun Run { get; }

    public void Frame()
    {
        Run.BeforeFrame();
        Engine.Step(Dt);
    }

    /// <summary>Plays on until a race is running and <paramref name="framesIn"/> frames old.</summary>
    public Race IntoRace(int framesIn)
    {
        for (int guard = 0; !Run.IsRacing; guard++)
        {
            if (guard > 60 * 60)
            {
                throw new InvalidOperationException("no race started in a minute of frames");
            }
            Frame();
        }
        for (int i = 0; i < framesIn; i++)
        {
            Frame();
        }
        return this;
    }

    /// <summary>Plays until the current race has ended; returns the frames it took.</summary>
    public int ToTheEnd()
    {
        int races = Run.Races.Count;
        int frames = 0;
        while (Run.Races.Count == races)
        {
            Frame();
            frames++;
        }
        return frames;
    }

    private sealed class NullLog : ILog
    {
        public void Log(string line)
        {
        }
    }
}
