/*
 * Pins down which hooks a component receives, in what order and in which frame. Several tests
 * build a scene with Probe components that append label, hook and frame count to a shared list,
 * run some frames, switch or destroy something, and compare the list, so an extra or missing call
 * fails as surely as a wrong order. Waking and switching take effect at once, while Start, Update
 * and LateUpdate belong to a frame. The private components at the end cover the order of timed
 * work within a frame, and types that have just some of the frame steps.
 */
using System.Collections;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class LifecycleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HooksRunInOrderFromBuildToDestroy(bool deactivateBeforeDestroy)
    {
        var events = new List<string>();
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Probe { Label = "a", Events = events }));
        Assert.Equal(new[] { "a.Awake@0", "a.OnEnable@0" }, events);

        engine.Run(2);
        SceneObject a = engine.Find("a")!;
        if (deactivateBeforeDestroy)
        {
            a.SetActive(false);
        }
        engine.Destroy(a);
        // Destroy queues the object; it stays alive until the end of the next frame.
        Assert.False(a.IsDestroyed);
        engine.Run(1);

        // Switched off first, the object gets OnDisable at once in frame 2 and then just
        // OnDestroy; still on, it lives through the whole of frame 3 before both.
        string[] expected = deactivateBeforeDestroy
            ? new[] { "a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.LateUpdate@1", "a.Update@2", "a.LateUpdate@2", "a.OnDisable@2", "a.OnDestroy@3" }
            : new[] { "a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.LateUpdate@1", "a.Update@2", "a.LateUpdate@2", "a.Update@3", "a.LateUpdate@3", "a.OnDisable@3", "a.OnDestroy@3" };
        Assert.Equal(expected, events);
        Assert.True(a.IsDestroyed);
        Assert.Null(engine.Find("a"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ActivatingAnObjectBuiltInactiveRunsAwakeAndOnEnableAtOnce(bool parentWasInactive)
    {
        var events = new List<string>();
        SceneObject switched = null!;
        Engine engine = TestEngine.Build(e =>
        {
            SceneObject parent = e.CreateObject("parent");
            SceneObject child = e.CreateObject("child", parent.Node);
            child.AddComponent(new Probe { Label = "c", Events = events });
            // Either switch silences the child: its own, or that of the parent it depends on.
            switched = parentWasInactive ? parent : child;
            switched.SetActive(false);
        });
        engine.Run(3);
        Assert.Empty(events);

        switched.SetActive(true);
        // Awake was held back through three frames and runs inside SetActive, so it carries frame
        // 3.
        Assert.Equal(new[] { "c.Awake@3", "c.OnEnable@3" }, events);
        engine.Run(1);
        Assert.Equal(new[] { "c.Awake@3", "c.OnEnable@3", "c.Start@4", "c.Update@4", "c.LateUpdate@4" }, events);
    }

    [Fact]
    public void StartRunsOnceAndOnlyWhileEnabled()
    {
        var events = new List<string>();
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Probe { Label = "a", Events = events }));
        SceneObject a = engine.Find("a")!;
        // Switched off before its first frame: no Start until it is on again.
        a.SetActive(false);
        engine.Run(2);
        a.SetActive(true);
        engine.Run(1);
        a.SetActive(false);
        // Off and on between two frames gives OnDisable and OnEnable, both at frame 3, but no
        // second Start.
        a.SetActive(true);
        engine.Run(1);

        Assert.Equal(
            new[] { "a.Awake@0", "a.OnEnable@0", "a.OnDisable@0", "a.OnEnable@2", "a.Start@3", "a.Update@3", "a.LateUpdate@3", "a.OnDisable@3", "a.OnEnable@3", "a.Update@4", "a.LateUpdate@4" },
            events);
    }

    [Fact]
    public void ADisabledComponentGetsNoFrameStepsButItsObjectStaysActive()
    {
        var events = new List<string>();
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Probe { Label = "a", Events = events }));
        engine.Run(1);
        Probe p = engine.Find("a")!.GetComponent<Probe>()!;
        p.Enabled = false;
        engine.Run(2);
        p.Enabled = true;
        engine.Run(1);

        Assert.True(p.GameObject.ActiveInHierarchy);
        // Frames 2 and 3 leave no frame steps. OnEnable carries 3 because the switch came after
        // that frame, and Start is not repeated.
        Assert.Equal(new[] { "a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.LateUpdate@1", "a.OnDisable@1", "a.OnEnable@3", "a.Update@4", "a.LateUpdate@4" }, events);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void AComponentCreatedDuringAFrameStartsInTheNextFrame(string createIn)
    {
        var events = new List<string>();
        int createdAt = -1;
        void Spawn(Probe p)
        {
            // The guard makes one object however many frames run; Update and LateUpdate call Spawn
            // in each frame.
            if (createdAt < 0)
            {
                createdAt = p.Engine.FrameCount;
                p.Engine.CreateObject("new").AddComponent(new Probe { Label = "n", Events = events });
            }
        }
        Engine engine = TestEngine.Build(e =>
        {
            var maker = new Probe { Label = "m" };
            switch (createIn)
            {
                case "Start":
                    maker.OnStartDo = Spawn;
                    break;
                case "Update":
                    maker.OnUpdateDo = Spawn;
                    break;
                default:
                    maker.OnLateUpdateDo = Spawn;
                    break;
            }
            e.CreateObject("maker").AddComponent(maker);
        });
        engine.Run(3);

        int f = createdAt;
        Assert.Equal(1, f);
        // Created in frame 1 by whichever hook, the object wakes at once but has its first Start
        // and Update in frame 2. Take(5) drops the steps of frame 3.
        Assert.Equal(
            new[] { $"n.Awake@{f}", $"n.OnEnable@{f}", $"n.Start@{f + 1}", $"n.Update@{f + 1}", $"n.LateUpdate@{f + 1}" },
            events.Take(5));
    }

    [Fact]
    public void OneFrameRunsDelayedCallsUpdateSequencesTweensThenLateUpdate()
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent<FrameOrderProbe>());
        engine.Run(2);
        FrameOrderProbe p = engine.Find("a")!.GetComponent<FrameOrderProbe>()!;
        // What Start sets going in frame 1 first shows in frame 2, even the call with no delay.
        Assert.Equal(new[] { "start@1", "update@1", "late@1", "invoke@2", "update@2", "sequence@2", "tween@2", "late@2" }, p.Events);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(2f, 120)]
    public void ADelayedDestroyHappensAtTheEndOfTheFrameItsDelayIsUp(float delay, int frames)
    {
        Engine engine = TestEngine.Create();
        SceneObject parent = engine.CreateObject("parent");
        SceneObject child = engine.CreateObject("child", parent.Node);
        engine.Run(3);

        engine.Destroy(parent, delay);
        // Where one frame is expected this is Run(0), so the check that follows sees the state
        // straight after Destroy. At 60 frames a second, 2 seconds make 120.
        engine.Run(frames - 1);
        Assert.False(parent.IsDestroyed);
        engine.Run(1);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(engine.Roots);
    }

    [Fact]
    public void RemovingAComponentRunsItsDisableAndDestroySteps()
    {
        var events = new List<string>();
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Probe { Label = "a", Events = events }));
        engine.Run(1);
        SceneObject a = engine.Find("a")!;
        a.RemoveComponent(a.GetComponent<Probe>()!);
        engine.Run(1);

        Assert.Null(a.GetComponent<Probe>());
        // Skips Awake, OnEnable, Start, Update and LateUpdate. The stamps of 1 show that both
        // steps ran before frame 2 was counted.
        Assert.Equal(new[] { "a.OnDisable@1", "a.OnDestroy@1" }, events.Skip(5));
    }

    [Fact]
    public void EachFrameStepReachesEveryComponentWhoseTypeHasItInCreationOrder()
    {
        var log = new List<string>();
        SceneObject template = null!;
        Engine engine = TestEngine.Build(e =>
        {
            e.CreateObject("u1").AddComponent(new UpdateOnly { Say = log.Add });
            e.CreateObject("quiet").AddComponent(new NoFrameSteps());
            e.CreateObject("l1").AddComponent(new LateOnly { Say = log.Add });
            e.CreateObject("d1").AddComponent(new InheritsUpdate { Say = log.Add });
            e.CreateObject("u2").AddComponent(new UpdateOnly { Say = log.Add });
            template = e.CreateTemplate("copy");
            template.AddComponent(new InheritsUpdate { Say = log.Add });
        });
        engine.Run(1);
        // Updates come before late steps across all objects, so l1 is last although it was created
        // before d1 and u2. Neither quiet nor the template adds an entry.
        Assert.Equal(new[] { "u1.U", "d1.U", "u2.U", "l1.L" }, log);

        // A copy goes last; a destroyed one leaves at the end of its frame; a switched-off one sits out.
        log.Clear();
        engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        engine.Destroy(engine.Find("u1")!);
        engine.Find("d1")!.GetComponent<InheritsUpdate>()!.Enabled = false;
        engine.Run(2);
        // The first four entries are one frame, with u1 still in it; the last three are the next.
        Assert.Equal(new[] { "u1.U", "u2.U", "copy.U", "l1.L", "u2.U", "copy.U", "l1.L" }, log);
    }

    private sealed class FrameOrderProbe : Component
    {
        public List<string> Events = new();

        protected override void Start()
        {
            Events.Add($"start@{Engine.FrameCount}");
            // The three kinds of timed work start together, so their order in the next frame comes
            // from the engine. Invoke takes its method by name, and nameof follows a rename of
            // Ping.
            Invoke(nameof(Ping), 0f);
            StartCoroutine(ResumeOnce());
            Engine.Tweens.Value(GameObject, 0f, 1f, 1f, _ => Events.Add($"tween@{Engine.FrameCount}"));
        }

        protected override void Update() => Events.Add($"update@{Engine.FrameCount}");

        protected override void LateUpdate()
        {
            Events.Add($"late@{Engine.FrameCount}");
            // Ends the one-second tween after its entry for frame 2.
            if (Engine.FrameCount == 2)
            {
                Engine.Tweens.Cancel(GameObject);
            }
        }

        private void Ping() => Events.Add($"invoke@{Engine.FrameCount}");

        private IEnumerator ResumeOnce()
        {
            yield return null;
            Events.Add($"sequence@{Engine.FrameCount}");
        }
    }

    private class UpdateOnly : Component
    {
        // A delegate, not a list: a copy's list fields get lists of their own.
        public Action<string> Say = _ => { };

        protected override void Update() => Say($"{GameObject.Name}.U");
    }

    /// <summary>
    /// Has no Update of its own, so it shows that an inherited one counts as well.
    /// </summary>
    private sealed class InheritsUpdate : UpdateOnly
    {
    }

    private sealed class LateOnly : Component
    {
        public Action<string> Say = _ => { };

        protected override void LateUpdate() => Say($"{GameObject.Name}.L");
    }

    /// <summary>
    /// Overrides no hook, and stands between the others to show that it is passed over without
    /// upsetting their order.
    /// </summary>
    private sealed class NoFrameSteps : Component
    {
    }
}
