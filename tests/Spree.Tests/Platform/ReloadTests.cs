/*
 * Checks that a reload asked for with LoadScene waits for the end of the frame, then destroys the
 * old scene and runs the builder again. The first test has probes write their callbacks into one
 * shared list and compares the exact order. The second leaves timed work pending and counts
 * through static fields of Busy, which outlive the scene's objects.
 */
using System.Collections;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class ReloadTests
{
    [Fact]
    public void LoadSceneDuringAFrameRebuildsTheSceneAtTheEndOfThatFrame()
    {
        var events = new List<string>();
        int build = 0;
        Engine engine = TestEngine.Create();
        engine.SceneBuilder = e =>
        {
            build++;
            var p = new Probe { Label = "s" + build, Events = events };
            // Just the first scene asks for a reload, so the run contains exactly one.
            if (build == 1)
            {
                p.OnUpdateDo = q =>
                {
                    if (q.Engine.FrameCount == 2)
                    {
                        q.Engine.LoadScene();
                    }
                };
            }
            e.CreateObject("thing").AddComponent(p);
        };
        engine.LoadSceneNow();
        SceneObject old = engine.Find("thing")!;
        engine.Run(3);

        // The number after @ is the frame. The request comes in s1.Update@2, yet s1.LateUpdate@2
        // still runs before the teardown; s2 wakes in frame 2 but starts in frame 3.
        Assert.Equal(
            new[]
            {
                "s1.Awake@0", "s1.OnEnable@0", "s1.Start@1", "s1.Update@1", "s1.LateUpdate@1", "s1.Update@2", "s1.LateUpdate@2",
                "s1.OnDisable@2", "s1.OnDestroy@2", "s2.Awake@2", "s2.OnEnable@2", "s2.Start@3", "s2.Update@3", "s2.LateUpdate@3",
            },
            events);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, engine.Find("thing"));
        Assert.Equal(2, engine.SceneLoads);
        Assert.Single(engine.Roots);
    }

    [Fact]
    public void TheOldScenesSequencesDelayedCallsAndTweensAreGoneAndStaticsKeepTheirValues()
    {
        // Statics last as long as the process, so both counts are set to zero first.
        Busy.Awakes = 0;
        Busy.Fired = 0;
        Engine engine = TestEngine.Build(e =>
        {
            e.CreateObject("busy").AddComponent<Busy>();
            e.CreateTemplate("template").AddComponent<Busy>();
        });
        engine.Run(2);
        Assert.Equal(1, engine.Sequences.Count);
        Assert.Equal(1, engine.Delayed.Count);
        Assert.Equal(1, engine.Tweens.ActiveCount);
        int components = engine.ComponentCount;

        // Makes the count 101; five reloads then bring it to 106. The template's component must
        // not wake, or the sum would be higher.
        Busy.Awakes += 100;
        engine.LoadScene();
        engine.Run(1);
        Assert.Equal(0, engine.Sequences.Count);
        Assert.Equal(0, engine.Delayed.Count);
        Assert.Equal(0, engine.Tweens.ActiveCount);
        for (int i = 0; i < 4; i++)
        {
            engine.LoadScene();
            engine.Run(1);
        }
        // Gives work that survived a reload frames in which to fire.
        engine.Run(200);

        // One new scene component woke per load; the static count was never reset.
        Assert.Equal(106, Busy.Awakes);
        Assert.Equal(0, Busy.Fired);
        Assert.Equal(components, engine.ComponentCount);
    }

    private sealed class Busy : Component
    {
        public static int Awakes;
        public static int Fired;

        protected override void Awake() => Awakes++;

        protected override void Start()
        {
            // Only the first scene's component leaves work behind.
            if (Awakes == 1)
            {
                // Each of the three takes one second and would raise Fired on finishing, so a
                // single survivor shows up in the count.
                StartCoroutine(Later());
                Invoke(nameof(Ring), 1f);
                Engine.Tweens.Value(GameObject, 0f, 1f, 1f, _ => { }).SetOnComplete(() => Fired++);
            }
        }

        private void Ring() => Fired++;

        private IEnumerator Later()
        {
            yield return Wait.Seconds(1f);
            Fired++;
        }
    }
}
