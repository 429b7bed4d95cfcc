using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// Level after level as the window plays them: the autoplay steers, the scene walker keeps the
/// settled scenery's chunks, and each new level is a new scene. Once the new scene has run a frame
/// (the game's frame hook, its step and the walk), nothing may hold any earlier one: a scene kept
/// now and then (by a spare chunk entry, a finale's handler on a level with the other finale, the
/// autoplay's targets) is a few megabytes a level that the window's collection at the load cannot free.
/// </summary>
[Collection(GameStateCollection.Name)]
public class SceneMemoryTests
{
    // From the third level to the sixth: a staircase, a stake, a staircase again (the autoplay plays
    // a lost level again, so this takes three races or a few more).
    [Fact]
    public void NoEarlierSceneOutlivesTheFirstFrameOfTheNext()
    {
        GameStatics.ResetAll();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, 2);
        prefs.SetInt(PrefKeys.TotalLevelNumber, 2);
        var engine = new Engine(new EngineServices
        {
            Log = new QuietLog(),
            Prefs = prefs,
            Resources = new ResourceStore(typeof(SpreeGame).Assembly, "Spree"),
        }, seed: 3);
        GameRun run = SpreeGame.Install(engine, new GameOptions { Autoplay = true, AutoplaySeed = 3, AutoplaySkill = 1f });
        engine.LoadSceneNow();
        var walker = new SceneWalker { Scenery = new StaticScenery() };
        var scenes = new List<(int Level, WeakReference[] Roots)> { (GamesManager.LevelNumber, Track(engine)) };
        int loads = engine.SceneLoads;
        for (int frame = 0; GamesManager.LevelNumber < 5; frame++)
        {
            Assert.True(frame < 60 * 60 * 10, $"level {GamesManager.LevelNumber + 1} after 10 minutes of play");
            Frame(run, walker);
            if (engine.SceneLoads == loads)
            {
                continue;
            }
            // The new scene's first frame has been walked; its second starts with the frame hook.
            Frame(run, walker);
            AssertGone(scenes);
            scenes.Add((GamesManager.LevelNumber, Track(engine)));
            loads = engine.SceneLoads;
        }

        Assert.Contains(scenes, s => s.Level == 3);
    }

    // As the host runs a frame: the game's frame hook, the step, the walk.
    private static void Frame(GameRun run, SceneWalker walker)
    {
        Engine engine = run.Engine;
        run.BeforeFrame();
        engine.Step(1f / 60f);
        walker.Build(engine, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
        walker.Scenery!.ReleaseRemoved();
    }

    private static WeakReference[] Track(Engine engine) => [.. engine.Roots.Select(r => new WeakReference(r))];

    private static void AssertGone(List<(int Level, WeakReference[] Roots)> scenes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = scenes
            .Select((s, i) => (Scene: i, s.Level, Alive: s.Roots.Where(w => w.IsAlive).Select(w => w.Target is SceneObject o ? o.Name : "?").ToArray()))
            .Where(s => s.Alive.Length > 0)
            .Select(s => $"scene {s.Scene} (level {s.Level + 1}): {string.Join(", ", s.Alive)}")
            .ToArray();
        Assert.True(kept.Length == 0, $"after {scenes.Count + 1} scene loads these earlier scenes are still reachable:\n{string.Join('\n', kept)}");
    }

    private sealed class QuietLog : ILog
    {
        public void Log(string line)
        {
        }
    }
}
