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

    /// <summary>
    /// Steps up to <paramref name="frames"/> frames of the race, timing the engine's step alone and
    /// counting what it allocated, over the frames that were still racing when they ended.
    /// </summary>
    public (double MicrosPerStep, long Allocated, int Counted) TimeRacingSteps(int frames)
    {
        long ticks = 0;
        long alloc = 0;
        int counted = 0;
        for (int i = 0; i < frames && Run.IsRacing; i++)
        {
            Run.BeforeFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Step(Dt);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (Run.IsRacing)
            {
                ticks += t1 - t0;
                alloc += a1 - a0;
                counted++;
            }
        }
        return (ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(counted, 1), alloc, counted);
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
