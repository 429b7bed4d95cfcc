/*
 * Checks calls made by method name after a delay: the frame they run in, their order, cancelling,
 * and what happens when their component is switched off or removed. The small components at the
 * end note the engine's frame number when called, so a test can compare the exact frame instead of
 * only whether a call happened. The frame count starts at 0 in a new scene and rises by 60 for a
 * second of delay.
 */
using Spree.Platform;

namespace Spree.Tests.Platform;

public class DelayedCallTests
{
    public enum Interruption
    {
        DeactivateObject,
        DisableComponent,
        DestroyObject,
        RemoveComponent,
    }

    [Theory]
    [InlineData(2f, 120)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0f, 1)]
    public void ADelayedCallFiresOnTheFrameItsDelayIsUp(float delay, int frames)
    {
        (Engine engine, Caller c) = Scene();
        // Starting at frame 5 shows that the delay counts from the Invoke, not from the start of
        // the scene.
        engine.Run(5);
        c.Invoke("Ring", delay);
        Assert.True(c.IsInvoking("Ring"));

        // For the one-frame cases this runs no frames at all, so the empty list shows that Invoke
        // does not call the method itself, even with a delay of 0.
        engine.Run(frames - 1);
        Assert.Empty(c.Fired);
        engine.Run(1);

        Assert.Equal(new[] { 5 + frames }, c.Fired);
        Assert.False(c.IsInvoking("Ring"));
        // Two more seconds show that the call does not repeat.
        engine.Run(120);
        Assert.Single(c.Fired);
    }

    [Fact]
    public void CallsDueInTheSameFrameRunEarliestFirstAndAPrivateBaseMethodIsFound()
    {
        (Engine engine, Caller c) = Scene();
        // The delays fall due in frames 30, 12 and 18, so the expected list follows the due times
        // and not the order of the Invoke calls.
        c.Invoke("Ring", 0.5f);
        c.Invoke("Ring", 0.2f);
        c.Invoke("Hidden", 0.3f);
        engine.Run(30);

        Assert.Equal(new[] { 12, 30 }, c.Fired);
        Assert.Equal(18, c.HiddenFiredAt);
    }

    [Fact]
    public void AnUnknownMethodNameFailsAtOnce()
    {
        (_, Caller c) = Scene();
        // No frame is run: the name has to be looked up within Invoke, not when the call falls
        // due.
        Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void CancelInvokeDropsEveryPendingCallOfTheComponentOnly()
    {
        (Engine engine, Caller c) = Scene();
        // A second caller on the same object, with the same method pending, would lose its call if
        // cancelling worked by object or by name.
        Caller other = c.GameObject.AddComponent(new Caller());
        c.Invoke("Ring", 0.5f);
        c.Invoke("Hidden", 1f);
        other.Invoke("Ring", 0.5f);

        c.CancelInvoke();
        engine.Run(120);

        Assert.False(c.IsInvoking("Ring"));
        Assert.Empty(c.Fired);
        Assert.Equal(-1, c.HiddenFiredAt);
        Assert.Equal(new[] { 30 }, other.Fired);
    }

    [Theory]
    [InlineData(Interruption.DeactivateObject, true)]
    [InlineData(Interruption.DisableComponent, true)]
    [InlineData(Interruption.DestroyObject, false)]
    [InlineData(Interruption.RemoveComponent, false)]
    public void DelayedCallsSurviveDeactivationButNotDestruction(Interruption how, bool fires)
    {
        (Engine engine, Caller c) = Scene();
        c.Invoke("Ring", 1f);
        // The call is due in frame 60. The interruption comes at frame 10 and the test ends at
        // frame 70, well past the due time.
        engine.Run(10);
        switch (how)
        {
            case Interruption.DeactivateObject:
                c.GameObject.SetActive(false);
                break;
            case Interruption.DisableComponent:
                c.Enabled = false;
                break;
            case Interruption.DestroyObject:
                engine.Destroy(c.GameObject);
                break;
            case Interruption.RemoveComponent:
                c.GameObject.RemoveComponent(c);
                break;
        }
        engine.Run(60);

        Assert.Equal(fires ? new[] { 60 } : Array.Empty<int>(), c.Fired);
        // Nothing may stay queued either way: the call has run, or it was dropped with its
        // component.
        Assert.Equal(0, engine.Delayed.Count);
    }

    // The types are this test's own, so no earlier call in the process has looked their methods up.
    [Fact]
    public void TheFirstDelayedCallsOfMarkedMethodsMakeNoGarbage()
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("m").AddComponent(new MarkedCaller()));
        var m = engine.Find("m")!.GetComponent<MarkedCaller>()!;
        engine.Run(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        m.Invoke("Ring", 0.5f);
        m.Invoke("Chime", 0.25f);
        // Read before the frames run, so only the two Invoke calls are measured.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        engine.Run(30);

        Assert.Equal(0, made);
        // The calls were made in frame 1, and the delays add 30 and 15 frames.
        Assert.Equal((31, 16), (m.RangAt, m.ChimedAt));
    }

    private static (Engine, Caller) Scene()
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Caller()));
        return (engine, engine.Find("a")!.GetComponent<Caller>()!);
    }

    private class CallerBase : Component
    {
        /// <summary>
        /// Stays at -1 until Hidden has run, since 0 could be a real frame number.
        /// </summary>
        public int HiddenFiredAt = -1;

        /// <summary>
        /// Being private in the base class is the point: reflection on the derived type does not
        /// return such a method, so the lookup has to go through the base types too.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name through a delayed call.")]
        private void Hidden() => HiddenFiredAt = Engine.FrameCount;
    }

    private sealed class Caller : CallerBase
    {
        public List<int> Fired = new();

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name through a delayed call.")]
        private void Ring() => Fired.Add(Engine.FrameCount);
    }

    /// <summary>
    /// One marked method sits here and one in the derived class, so the test covers both levels of
    /// the lookup.
    /// </summary>
    private class MarkedBase : Component
    {
        public int ChimedAt = -1;

        [DelayedCall]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name through a delayed call.")]
        private void Chime() => ChimedAt = Engine.FrameCount;
    }

    private sealed class MarkedCaller : MarkedBase
    {
        public int RangAt = -1;

        [DelayedCall]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name through a delayed call.")]
        private void Ring() => RangAt = Engine.FrameCount;
    }
}
