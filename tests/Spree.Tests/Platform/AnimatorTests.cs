/*
 * Checks the animator's state machine: how triggers, bools and elapsed time move it between
 * states, and which pose and lean it reports for the state it is in. Most tests put one Animator
 * with a small graph on an object in a test engine, set parameters on it and read the state back.
 * Triggers and bools can change the state at once, while timed exits need frames, so engine.Run(n)
 * stands for n sixtieths of a second. Further tests cover the record of fired triggers, late
 * waking, a late graph and copies made from a template.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class AnimatorTests
{
    /// <summary>
    /// Idle is the entry state. Jump returns to Run after half a second, and the Falling bool
    /// switches between Run and Fall only, which is why tests set it in other states and expect no
    /// move.
    /// </summary>
    private static AnimatorGraph Runner() => new AnimatorGraph("runner", "Idle")
        .OnTrigger("Run", "Run")
        .OnTrigger("Jump", "Jump")
        .ExitAfter("Jump", 0.5f, "Run")
        .OnBool("Falling", true, "Run", "Fall")
        .OnBool("Falling", false, "Fall", "Run");

    [Fact]
    public void FiredTriggersAreRecordedInOrderAndCounted()
    {
        (_, Animator a) = Scene();
        a.SetTrigger("Run");
        // No rule of the graph names this trigger, yet it must be recorded like the others.
        a.SetTrigger("Dance");
        a.SetTrigger("Run");

        Assert.Equal(new[] { "Run", "Dance", "Run" }, a.FiredTriggers);
        Assert.Equal(2, a.CountFired("Run"));
        Assert.Equal(0, a.CountFired("Jump"));
        a.ClearFired();
        Assert.Empty(a.FiredTriggers);
    }

    [Fact]
    public void TriggersAreCountedPastTheKeptRecordWhichHoldsTheLatestInOrder()
    {
        (_, Animator a) = Scene();
        // Eight more than the record holds, then Dance, so the oldest nine drop out. Were
        // TriggersKept 10, triggers 0 to 17 would alternate, giving nine Runs (10 / 2 + 4), and
        // the record would start at number 9, an odd one and so a Jump. The count formula needs
        // TriggersKept to be even.
        for (int i = 0; i < Animator.TriggersKept + 8; i++)
        {
            a.SetTrigger(i % 2 == 0 ? "Run" : "Jump");
        }
        a.SetTrigger("Dance");

        Assert.Equal((Animator.TriggersKept / 2) + 4, a.CountFired("Run"));
        Assert.Equal(1, a.CountFired("Dance"));
        Assert.Equal(Animator.TriggersKept, a.FiredTriggers.Count);
        Assert.Equal("Dance", a.FiredTriggers[^1]);
        Assert.Equal("Jump", a.FiredTriggers[0]);
    }

    /// <summary>
    /// The frames are the seconds times 60, so 0.75 s must take exactly 45 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    [InlineData(0.75f, 45)]
    public void TriggersMoveBetweenStatesAndATimedStateExitsByItself(float jumpSeconds, int frames)
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("o").AddComponent(new Animator
        {
            Graph = new AnimatorGraph("runner", "Idle").OnTrigger("Jump", "Jump").ExitAfter("Jump", jumpSeconds, "Run"),
        }));
        Animator a = engine.Find("o")!.GetComponent<Animator>()!;
        // Idle has no timed exit, so a long wait must not move it.
        engine.Run(100);
        Assert.Equal("Idle", a.State);
        a.SetTrigger("Dance");
        Assert.Equal("Idle", a.State);
        a.SetTrigger("Jump");
        Assert.Equal("Jump", a.State);

        // One frame short of the limit the state must still hold; the next frame ends it. Checking
        // both sides catches an exit that is a frame early or late.
        engine.Run(frames - 1);
        Assert.Equal("Jump", a.State);
        Assert.Equal((frames - 1) / 60f, a.StateTime, 4);
        engine.Run(1);
        Assert.Equal("Run", a.State);
        // The new state starts its own clock at zero, with nothing carried over from Jump.
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void ABoolRuleAppliesInItsStateWheneverTheBoolHolds()
    {
        (Engine engine, Animator a) = Scene();
        // The rule belongs to Run, so in Idle the bool is only remembered.
        a.SetBool("Falling", true);
        Assert.Equal("Idle", a.State);

        // Entering the rule's state with the bool already set follows the rule.
        a.SetTrigger("Run");
        engine.Run(1);
        Assert.Equal("Fall", a.State);
        a.SetBool("Falling", false);
        // No frame is run in between: setting the bool applies the rule immediately.
        Assert.Equal("Run", a.State);
        a.SetFloat("Speed", 3.5f);
        Assert.Equal(3.5f, a.GetFloat("Speed"));
        // A bool that was never set reads as false instead of failing.
        Assert.False(a.GetBool("Nothing"));
    }

    [Fact]
    public void TriggersFiredBeforeTheObjectFirstWakesAreKept()
    {
        Engine engine = TestEngine.Create();
        SceneObject o = engine.CreateObject("o");
        // Switched off before the animator is added, so the trigger is fired at a component that
        // has not woken yet.
        o.SetActive(false);
        Animator a = o.AddComponent(new Animator { Graph = Runner() });
        a.SetTrigger("Run");

        o.SetActive(true);
        engine.Run(1);

        Assert.Equal(new[] { "Run" }, a.FiredTriggers);
        // Waking must not put the machine back into its entry state, Idle.
        Assert.Equal("Run", a.State);
    }

    [Fact]
    public void AGraphGivenAfterTheComponentWasAddedStartsInItsEntryState()
    {
        Engine engine = TestEngine.Create();
        // Added with no graph, so the entry state can only be taken once one is assigned.
        Animator a = engine.CreateObject("o").AddComponent<Animator>();
        a.Graph = Runner();
        engine.Run(1);
        Assert.Equal("Idle", a.State);
    }

    [Fact]
    public void ACopiedMachineHasItsOwnParametersAndRecord()
    {
        Engine engine = TestEngine.Create();
        SceneObject template = engine.CreateTemplate("runner");
        template.AddComponent(new Animator { Graph = Runner() });
        Animator first = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        Animator second = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;

        // Only the first copy is touched; anything that shows up in the second would mean the two
        // share parameters, record or state.
        first.SetBool("Falling", true);
        first.SetFloat("Speed", 2f);
        first.SetTrigger("Jump");

        Assert.False(second.GetBool("Falling"));
        Assert.Equal(0f, second.GetFloat("Speed"));
        Assert.Empty(second.FiredTriggers);
        Assert.Equal("Idle", second.State);
        // Still Jump, as no frame has run to use up its half second, and the Falling rule does not
        // apply outside Run.
        Assert.Equal("Jump", first.State);
    }

    [Fact]
    public void The_pose_is_the_one_declared_for_the_state_whatever_the_state_is_called()
    {
        // The state called win is given the fall pose on purpose: a pose picked by the state's
        // name would fail here.
        var stride = new BodyPose("stride") { StrideHz = 2f };
        var fall = new BodyPose("fall") { FallSide = -1 };
        Engine engine = TestEngine.Build(e => e.CreateObject("o").AddComponent(new Animator
        {
            Graph = new AnimatorGraph("runner", "Idle")
                .State("Idle", stride)
                .State("win", fall)
                .OnTrigger("Go", "win")
                .OnTrigger("Odd", "unposed")
                .ExitAfter("win", 0.5f, "Idle"),
        }));
        Animator a = engine.Find("o")!.GetComponent<Animator>()!;
        engine.Run(1);
        Assert.Same(stride, a.CurrentPose);

        a.SetTrigger("Go");
        Assert.Same(fall, a.CurrentPose);
        // Thirty frames are the 0.5 s after which win exits to Idle, which brings the stride pose
        // back.
        engine.Run(30);
        Assert.Same(stride, a.CurrentPose);
        // A state declared without a pose stands still.
        a.SetTrigger("Odd");
        Assert.Same(BodyPose.Rest, a.CurrentPose);
        Assert.False(a.Graph!.HasPose("unposed"));
        // The state unposed is listed although only a trigger rule mentions it as a target.
        Assert.Equal(new[] { "Idle", "unposed", "win" }, a.Graph.States.Order());
    }

    [Fact]
    public void The_lean_reads_the_float_the_graph_leans_with_and_is_nothing_without_one()
    {
        (_, Animator plain) = Scene();
        // This graph declares no lean parameter, so a float called Blend must have no effect by
        // its name alone.
        plain.SetFloat("Blend", 0.25f);
        Assert.Equal(0f, plain.Lean);

        Engine engine = TestEngine.Build(e => e.CreateObject("o").AddComponent(new Animator { Graph = Runner().LeansWith("Tilt") }));
        Animator a = engine.Find("o")!.GetComponent<Animator>()!;
        a.SetFloat("Blend", 0.25f);
        Assert.Equal(0f, a.Lean);
        a.SetFloat("Tilt", 0.75f);
        Assert.Equal(0.75f, a.Lean);
    }

    private static (Engine, Animator) Scene()
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("o").AddComponent(new Animator { Graph = Runner() }));
        return (engine, engine.Find("o")!.GetComponent<Animator>()!);
    }
}
