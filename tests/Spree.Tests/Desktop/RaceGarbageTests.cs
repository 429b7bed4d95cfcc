using System.Globalization;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// Racing frames as the headless host runs them (the game's frame hook, the step and the scene
/// walk), measured piece by piece. The race measured is the first of a fresh engine and walker,
/// after a warm-up race in the same process, so only the compiler's and the type caches' first
/// costs are left out.
/// </summary>
[Collection(GameStateCollection.Name)]
public class RaceGarbageTests
{
    // The fourth level ends on the staircase: a lift per box and a walk per column of five.
    [Fact]
    [Trait("Category", "Slow")]
    public void TheStaircaseStepsWithoutGarbageFromItsSecondFrameToTheWin()
    {
        _ = PlayFirstRace(level: 3, seed: 3);

        (RaceRecord race, List<Frame> garbage, int finaleFrames, _) = PlayFirstRace(level: 3, seed: 3);

        Assert.Equal("won", race.Outcome);
        Frame[] finale = garbage.Where(f => f.Finale && f.Step > 0).ToArray();
        Assert.True(finaleFrames > 600, $"{finaleFrames} frames of the staircase");
        Assert.True(finale.Length <= 1 && (finale.Length == 0 || finale[0] == garbage.First(f => f.Finale)),
            $"the staircase's steps made garbage; every racing frame that did:\n{string.Join('\n', garbage)}");
    }

    // Every racing frame of a whole race, the finale's included: the frame hook (the autoplay's
    // scans), the step (shops, pickups, the thief, the finale's start and its tweens) and the walk
    // with the settled scenery as the host keeps it (a new scene's room, a finale's column coming
    // to rest in its cell, shapes joining and leaving their chunks).
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(3, "stake")]
    [InlineData(4, "stair")]
    public void RacingFramesMakeNoGarbageOverAWholeRace(int level, string finale)
    {
        _ = PlayFirstRace(level, seed: 3);

        (RaceRecord race, List<Frame> garbage, int finaleFrames, bool sawStake) = PlayFirstRace(level, seed: 3);

        Assert.Equal("won", race.Outcome);
        Assert.True(finaleFrames > 60, $"{finaleFrames} frames of the {finale} finale");
        Assert.Equal(finale == "stake", sawStake);
        Assert.True(garbage.Count == 0,
            $"racing frames made garbage; every one that did:\n{string.Join('\n', garbage)}");
    }

    private static (RaceRecord Race, List<Frame> Garbage, int FinaleFrames, bool Stake) PlayFirstRace(int level, int seed)
    {
        GameStatics.ResetAll();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        var engine = new Engine(new EngineServices
        {
            Log = new QuietLog(),
            Prefs = prefs,
            Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree"),
        }, seed);
        GameRun run = SpreeGame.Install(engine, new GameOptions { Autoplay = true, AutoplaySeed = seed });
        engine.LoadSceneNow();
        var walker = new SceneWalker { Scenery = new StaticScenery() };
        var garbage = new List<Frame>(64);
        int finaleFrames = 0;
        bool stake = false;
        for (int frame = 1; run.Races.Count == 0; frame++)
        {
            Assert.True(frame < 60 * 300, "no race ended in 300 s");
            bool racing = run.IsRacing;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            run.BeforeFrame();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(GameHarness.Dt);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            walker.Build(engine, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
            walker.Scenery.ReleaseRemoved();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            bool finale = StairHandler.Instance?.playerTransform is not null || StakeHandler.Instance?.Climbing == true;
            finaleFrames += finale ? 1 : 0;
            stake |= StakeHandler.Instance?.Climbing == true;
            if (racing && run.IsRacing && a3 != a0)
            {
                garbage.Add(new Frame(frame, finale, a1 - a0, a2 - a1, a3 - a2));
            }
        }
        return (run.Races[0], garbage, finaleFrames, stake);
    }

    private readonly record struct Frame(int Number, bool Finale, long Hook, long Step, long Walk)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"frame {Number}{(Finale ? " (finale)" : "")}: frame hook {Hook} B, step {Step} B, walk {Walk} B");
    }

    private sealed class QuietLog : ILog
    {
        public void Log(string line)
        {
        }
    }
}
