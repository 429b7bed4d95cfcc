using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
[Trait("Category", "Slow")]
public class SoakTests
{
    /// <summary>
    /// Race after race with the pause and its settings opened mid-race and Home pressed the moment every other
    /// result screen opens: every race must end and a result screen must come up.
    /// </summary>
    [Theory]
    [InlineData(2, 0.1f)]
    [InlineData(5, 1f)]
    public void RacesKeepEndingAcrossReloadsSettingsAndHome(int seed, float skill)
    {
        var h = new GameHarness(seed: seed, options: new GameOptions { Autoplay = true, AutoplaySeed = seed, AutoplaySkill = skill });
        int racingFrames = 0;
        bool wasOnResult = false;
        int homes = 0;
        for (int frame = 0; h.Run.Races.Count < 3; frame++)
        {
            Assert.True(frame < 60 * 300, $"only {h.Run.Races.Count} races in 300 s");
            racingFrames = h.Run.IsRacing ? racingFrames + 1 : 0;
            Assert.True(racingFrames < 60 * 150, "a race ran for 150 s without ending");
            if (racingFrames == 120)
            {
                // A person pauses with "II" and opens the settings; the autoplay closes them, the person resumes.
                h.Click(ButtonNames.RacePause);
                h.Click(ButtonNames.PauseSettings);
            }
            else if (h.Gm.PausePanel.ActiveInHierarchy && !h.Gm.SettingPanel.ActiveSelf)
            {
                h.Click(ButtonNames.PauseResume);
            }
            bool onResult = h.Gm.GameOver.ActiveInHierarchy || h.Gm.GameComplete.ActiveInHierarchy;
            if (onResult && !wasOnResult && h.Run.Races.Count % 2 == 1)
            {
                h.Click(h.Gm.GameOver.ActiveInHierarchy ? ButtonNames.GameOverHome : ButtonNames.CompleteHome);
                homes++;
                // The scene reloads at the end of the next frame and its screens come up on the one after.
                h.Step(2);
                Assert.True(h.Gm.MainScreen.ActiveInHierarchy, "Home did not lead to the main screen");
            }
            wasOnResult = onResult;
            h.Step();
        }
        Assert.True(homes >= 1);
        Assert.All(h.Run.Races, r => Assert.True(r.Frames > 600, $"race of {r.Frames} frames"));
    }

    /// <summary>
    /// Race after race on the first level: every build of the scene holds as many objects and
    /// components as the first, and the earlier scenes are let go (the managed heap is shared with
    /// the tests running beside this one, so its size would prove nothing).
    /// </summary>
    [Fact]
    public void EveryReloadBuildsTheSameSceneAndManagedMemoryStaysFlat()
    {
        var h = new GameHarness(seed: 4, options: new GameOptions { Autoplay = true, AutoplaySeed = 4, AutoplaySkill = 0.9f });
        Action<Engine> build = h.Engine.SceneBuilder!;
        h.Engine.SceneBuilder = e =>
        {
            e.Prefs.SetInt(PrefKeys.LevelNumber, 0);
            build(e);
        };
        var sizes = new List<(int Objects, int Components)>();
        int loads = h.Engine.SceneLoads;
        var oldScenes = new List<WeakReference>();
        for (int frame = 0; h.Run.Races.Count < 6; frame++)
        {
            Assert.True(frame < 60 * 60 * 8, $"only {h.Run.Races.Count} races in 8 minutes");
            h.Step();
            if (h.Engine.SceneLoads == loads)
            {
                continue;
            }
            loads = h.Engine.SceneLoads;
            sizes.Add((CountObjects(h.Engine), h.Engine.ComponentCount));
            oldScenes.Add(new WeakReference(h.Engine.Roots[0]));
        }
        // The scene in play now is the last one; every one before it must be gone.
        h.Engine.LoadScene();
        h.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.True(sizes.Count >= 5, $"{sizes.Count} reloads");
        Assert.All(sizes, s => Assert.Equal(sizes[0], s));
        // A static the next scene has not overwritten yet may hold on to one earlier scene or two;
        // a scene kept by every reload would leave them all alive.
        int alive = oldScenes.Count(w => w.IsAlive);
        Assert.True(alive <= 2, $"{alive} of {oldScenes.Count} earlier scenes are still reachable");
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRaces()
    {
        List<RaceRecord> Play()
        {
            var h = new GameHarness(seed: 9, options: new GameOptions { Autoplay = true, AutoplaySeed = 9, AutoplaySkill = 0.5f });
            Assert.True(h.StepUntil(() => h.Run.Races.Count >= 3, maxSeconds: 600), "three races did not end");
            return h.Run.Races.Take(3).ToList();
        }

        List<RaceRecord> first = Play();
        List<RaceRecord> second = Play();

        Assert.Equal(first, second);
        Assert.True(first.Select(r => r.Frames).Distinct().Count() > 1, "the races should differ from each other");
    }

    private static int CountObjects(Engine engine)
    {
        int n = 0;
        var stack = new Stack<SceneNode>(engine.Roots.Select(r => r.Node));
        while (stack.Count > 0)
        {
            SceneNode node = stack.Pop();
            n++;
            foreach (SceneNode c in node.Children)
            {
                stack.Push(c);
            }
        }
        return n;
    }
}
