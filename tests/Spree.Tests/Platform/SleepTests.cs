/*
 * Checks that a sleeping component is left out of the frame steps, and that Wake or a watched node
 * coming near brings it back. Probes write each step with its frame number to an event list, and
 * hooks such as OnStartDo and OnUpdateDo put them to sleep or wake others at a chosen point in a
 * frame. The engine's Nearby grid holds those sleeping until something is near, and its count
 * shows when they leave.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class SleepTests
{
    /// <summary>
    /// Keeps the frame steps and drops events such as Awake and OnEnable. "LateUpdate@" contains
    /// "Update@", so both kinds pass.
    /// </summary>
    private static List<string> Steps(List<string> events) =>
        events.Where(e => e.Contains("Update@", StringComparison.Ordinal)).ToList();

    [Fact]
    public void ASleeperSitsOutItsStepsAndAWakeMidFrameKeepsCreationOrder()
    {
        var events = new List<string>();
        Probe a = null!, b = null!, c = null!;
        Engine engine = TestEngine.Build(e =>
        {
            a = e.CreateObject("a").AddComponent(new Probe { Label = "a", Events = events });
            // Going to sleep in Start means that "b" does not get even its first Update.
            b = e.CreateObject("b").AddComponent(new Probe { Label = "b", Events = events, OnStartDo = p => p.Sleep() });
            c = e.CreateObject("c").AddComponent(new Probe { Label = "c", Events = events });
        });
        engine.Run(2);
        Assert.True(b.IsSleeping);
        Assert.DoesNotContain(events, e => e.StartsWith("b.", StringComparison.Ordinal) && e.Contains("Update", StringComparison.Ordinal));

        // Woken by an earlier component, it steps this frame in its place; going to sleep in its
        // own step, it does not make the loop skip the one after it.
        a.OnUpdateDo = p => { b.Wake(); p.OnUpdateDo = null; };
        // Each hook clears itself after one use; otherwise "b" would go back to sleep in later
        // frames and spoil the next checks.
        b.OnUpdateDo = p => { p.Sleep(); p.OnUpdateDo = null; };
        events.Clear();
        engine.Run(1);
        // Asleep again after its own Update, "b" has no LateUpdate in frame 3, while "c" still
        // gets both steps.
        Assert.Equal(new[] { "a.Update@3", "b.Update@3", "c.Update@3", "a.LateUpdate@3", "c.LateUpdate@3" }, Steps(events));

        // Woken by a later one, its turn this frame has passed: it steps from the after-frame steps on.
        c.OnUpdateDo = p => { b.Wake(); p.OnUpdateDo = null; };
        events.Clear();
        engine.Run(2);
        // Frame 5 shows that the wake lasts, with "b" back between "a" and "c" in both steps.
        Assert.Equal(new[] { "a.Update@4", "c.Update@4", "a.LateUpdate@4", "b.LateUpdate@4", "c.LateUpdate@4", "a.Update@5", "b.Update@5", "c.Update@5", "a.LateUpdate@5", "b.LateUpdate@5", "c.LateUpdate@5" }, Steps(events));

        // Switched off and on while asleep, it stays asleep.
        b.Sleep();
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        events.Clear();
        engine.Run(2);
        Assert.DoesNotContain(events, e => e.StartsWith("b.", StringComparison.Ordinal) && e.Contains("Update", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(130f, -70f)]
    [InlineData(-1000f, 4000f)]
    public void ASleeperUntilNearWakesInTheFrameAWatchedNodeComesWithinReachAndNotBefore(float x, float z)
    {
        var rest = new Vector3(x, 0f, z);
        const float reach = 20f;
        Probe sleeper = null!;
        SceneObject runner = null!;
        Engine engine = TestEngine.Build(e =>
        {
            runner = e.CreateObject("runner");
            sleeper = e.CreateObject("item").AddComponent(new Probe { Label = "item", OnStartDo = p => p.SleepUntilNear(rest, reach) });
            e.Nearby.Watch(runner.Node);
        });
        // The runner comes straight at it along x, 0.5 a frame, from far away; heights do not count.
        runner.Node.Position = rest + new Vector3(-3f * reach, 7f, 0.3f);
        int wokeAt = -1;
        for (int frame = 0; frame < 200 && wokeAt < 0; frame++)
        {
            // Measured before the step, since the runner moves after it: this is the distance the
            // engine sees in this frame.
            float distance = Vector2.Distance(new Vector2(runner.Node.Position.X, runner.Node.Position.Z), new Vector2(rest.X, rest.Z));
            engine.Step(TestEngine.Dt);
            if (sleeper.Events.Any(e => e.StartsWith("item.Update@", StringComparison.Ordinal)))
            {
                wokeAt = frame;
                Assert.True(distance <= reach, $"woke at {distance}");
            }
            else
            {
                Assert.True(frame == 0 || distance > reach, $"still asleep at {distance}");
            }
            runner.Node.Position += new Vector3(0.5f, 0f, 0f);
        }
        // Also fails if the sleeper did not wake at all, as wokeAt is then still -1.
        Assert.True(wokeAt > 0);
        Assert.False(sleeper.IsSleeping);
        Assert.Equal(0, engine.Nearby.SleepingCount);
    }

    [Fact]
    public void ASleeperUntilNearThatIsDestroyedOrReloadedAwayLeavesTheGrid()
    {
        Engine engine = TestEngine.Build(e =>
        {
            e.Nearby.Watch(e.CreateObject("runner").Node);
            // Both sleepers rest far beyond their reach of 5 from the runner, so neither can leave
            // the grid by waking.
            e.CreateObject("far").AddComponent(new Probe { OnStartDo = p => p.SleepUntilNear(new Vector3(500f, 0f, 0f), 5f) });
            e.CreateObject("gone").AddComponent(new Probe { OnStartDo = p => p.SleepUntilNear(new Vector3(900f, 0f, 0f), 5f) });
        });
        // The probes go to sleep in their Start, so a frame has to run before the grid holds them.
        engine.Run(1);
        Assert.Equal(2, engine.Nearby.SleepingCount);
        engine.DestroyImmediate(engine.Find("gone")!);
        Assert.Equal(1, engine.Nearby.SleepingCount);
        engine.LoadSceneNow();
        // No frame has run since the load, so it is the load itself that removed "far" from the
        // grid.
        Assert.Equal(0, engine.Nearby.SleepingCount);
    }
}
