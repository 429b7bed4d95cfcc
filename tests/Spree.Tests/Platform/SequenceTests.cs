/*
 * Checks how an engine runs the coroutines that components start: when their steps run, what ends
 * them and what they allocate. A test builds an engine, often through Scene, starts an iterator on
 * a component, calls engine.Run for a number of frames, and reads the frame numbers or counts the
 * iterator left behind. Waits in seconds turn into exact frame numbers because a frame is a
 * sixtieth of a second here. Frames and WaitsFor are routines that can be begun again, for the
 * tests on garbage and on reuse of handles.
 */
using System.Collections;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class SequenceTests
{
    /// <summary>
    /// The first four end the sequence under test; the last leaves it running.
    /// </summary>
    public enum Interruption
    {
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        RemoveComponent,
        DisableComponent,
    }

    [Fact]
    public void ASequenceRunsToItsFirstWaitAtOnce()
    {
        (Engine engine, Probe p) = Scene();
        var steps = new List<string>();
        IEnumerator Routine()
        {
            steps.Add("before");
            yield return Wait.Seconds(1f);
            steps.Add("after");
        }

        // StartCoroutine itself runs the body up to its first yield, so no frame has to pass for
        // the first step.
        Sequence s = p.StartCoroutine(Routine());

        Assert.Equal(new[] { "before" }, steps);
        Assert.False(s.IsDone);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 is 30 frames and 2 is 120. Ten waits of 0.1 must come to 60
    /// frames, 6 each, with no rounding piling up into an extra frame. The warm-up checks the same
    /// on a clock that has already run, for up to a minute.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 0, 60)]
    [InlineData(new[] { 1f }, 3600, 60)]
    [InlineData(new[] { 0.5f }, 7, 30)]
    [InlineData(new[] { 2f }, 0, 120)]
    [InlineData(new[] { 1f / 60f }, 0, 1)]
    [InlineData(new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, 0, 60)]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 100, 60)]
    public void SecondWaitsEndOnTheFrameTheirTimeIsUp(float[] waits, int warmupFrames, int expectedFrames)
    {
        (Engine engine, Probe p) = Scene();
        engine.Run(warmupFrames);
        int start = engine.FrameCount;
        var ends = new List<int>();
        IEnumerator Routine()
        {
            foreach (float w in waits)
            {
                yield return Wait.Seconds(w);
                ends.Add(engine.FrameCount);
            }
        }

        Sequence s = p.StartCoroutine(Routine());
        // One frame short it must still be waiting, so the end is pinned from both sides.
        engine.Run(expectedFrames - 1);
        Assert.False(s.IsDone);
        engine.Run(1);

        Assert.True(s.IsDone);
        Assert.Equal(start + expectedFrames, ends[^1]);
        Assert.Equal(waits.Length, ends.Count);
    }

    [Fact]
    public void WaitsTakenBeforeTheyAreYieldedKeepTheirOwnDurations()
    {
        (Engine engine, Probe p) = Scene();
        var ends = new List<int>();
        IEnumerator Routine()
        {
            // Both waits are taken before either is yielded, but the second counts from its yield:
            // 30 + 120 gives 150, where counting from here would give 120.
            object half = Wait.Seconds(0.5f);
            object two = Wait.Seconds(2f);
            yield return half;
            ends.Add(engine.FrameCount);
            yield return two;
            ends.Add(engine.FrameCount);
        }

        p.StartCoroutine(Routine());
        engine.Run(200);

        Assert.Equal(new[] { 30, 150 }, ends);
    }

    [Fact]
    public void AWaitOfADurationUsedBeforeAllocatesNothing()
    {
        // The first use of a duration may allocate, so it comes before the count is read.
        _ = Wait.Seconds(0.75f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = Wait.Seconds(0.75f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void EnginesOnOtherThreadsDoNotDisturbEachOthersWaits()
    {
        const int Waits = 150;
        int[] Run(int frames)
        {
            float wait = frames / 60f;
            var ends = new int[20];
            var probes = new List<Probe>();
            Engine engine = TestEngine.Build(e =>
            {
                for (int i = 0; i < ends.Length; i++)
                {
                    probes.Add(e.CreateObject("p" + i).AddComponent(new Probe()));
                }
            });
            for (int i = 0; i < probes.Count; i++)
            {
                // Each iterator needs its own copy: the for loop has one i for all its rounds, and
                // when an iterator ends i is already 20, past the end of the array.
                int slot = i;
                IEnumerator Routine()
                {
                    for (int k = 0; k < Waits; k++)
                    {
                        yield return Wait.Seconds(wait);
                    }
                    ends[slot] = engine.FrameCount;
                }
                probes[i].StartCoroutine(Routine());
            }
            engine.Run(frames * Waits);
            return ends;
        }

        // Eight engines run side by side, with waits of 1 to 8 frames. AsOrdered keeps
        // results[frames - 1] matched to its wait: at 3 frames, each routine must end on frame
        // 450.
        int[][] results = Enumerable.Range(1, 8).AsParallel().AsOrdered().WithDegreeOfParallelism(8).Select(Run).ToArray();

        for (int frames = 1; frames <= 8; frames++)
        {
            Assert.All(results[frames - 1], end => Assert.Equal(frames * Waits, end));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void YieldingNullWaitsExactlyOneFrame(bool startInUpdate)
    {
        var resumes = new List<int>();
        int started = -1;
        IEnumerator Routine(Engine e)
        {
            started = e.FrameCount;
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                resumes.Add(e.FrameCount);
            }
        }
        (Engine engine, Probe p) = Scene();
        engine.Run(2);
        if (startInUpdate)
        {
            p.OnUpdateDo = q =>
            {
                // Routine sets started in its first step, which runs inside StartCoroutine, so
                // later updates start nothing more.
                if (started < 0)
                {
                    q.StartCoroutine(Routine(q.Engine));
                }
            };
        }
        else
        {
            p.StartCoroutine(Routine(engine));
        }
        engine.Run(5);

        // Started between frames at frame 2, it resumes at 3, 4 and 5. Started from an update, it
        // must not resume again within that same frame.
        Assert.Equal(new[] { started + 1, started + 2, started + 3 }, resumes);
    }

    [Fact]
    public void YieldingASequenceResumesInTheFrameThatSequenceEnds()
    {
        (Engine engine, Probe p) = Scene();
        int innerEnd = -1;
        int outerResume = -1;
        int afterInstant = -1;
        IEnumerator Inner()
        {
            yield return Wait.Seconds(1f);
            innerEnd = engine.FrameCount;
        }
        IEnumerator Instant()
        {
            yield break;
        }
        IEnumerator Outer()
        {
            yield return p.StartCoroutine(Inner());
            outerResume = engine.FrameCount;
            // Instant is over before StartCoroutine returns, so yielding its handle costs no
            // frame.
            yield return p.StartCoroutine(Instant());
            afterInstant = engine.FrameCount;
        }

        Sequence outer = p.StartCoroutine(Outer());
        engine.Run(59);
        Assert.Equal(-1, outerResume);
        engine.Run(1);

        Assert.Equal(60, innerEnd);
        Assert.Equal(innerEnd, outerResume);
        Assert.Equal(outerResume, afterInstant);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void StartsAndNestedWaitsOfRestartedRoutinesMakeNoGarbageOnceWarm()
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Bare()));
        Bare p = engine.Find("a")!.GetComponent<Bare>()!;
        var inner = new Frames(3);
        var outer = new WaitsFor(p, inner);
        void Round()
        {
            p.StartCoroutine(outer.Begin());
            // The inner routine takes 3 frames and the outer ends with it, so 5 frames finish a
            // round before the same two objects are begun again.
            engine.Run(5);
        }
        // This round is kept out of the measure, as it may build what later rounds reuse.
        Round();
        int endsBefore = outer.Ends;

        long Batch()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                Round();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The runtime's shared cache of cast results is emptied and grown by whichever thread fills
        // it, so tests running beside this one can make a batch here pay for that once. Garbage the
        // routines make shows in every batch: one of two without any is the measure.
        int batches = 1;
        long allocated = Batch();
        if (allocated != 0)
        {
            batches++;
            allocated = Batch();
        }

        // Each round ends outer once. Without this check, 0 bytes could also mean that the
        // routines did not run.
        Assert.Equal(endsBefore + (200 * batches), outer.Ends);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnEndedHandleReadsDoneThroughTheNextFrameAndOneWaitedForIsNotReused()
    {
        (Engine engine, Probe p) = Scene();
        var blocker = new Frames(1000);
        var outer = new WaitsFor(p, blocker);
        p.StartCoroutine(outer.Begin());
        // Inner is already set, because the outer routine's first part ran inside StartCoroutine.
        Sequence blocked = outer.Inner!;
        var quick = new Frames(1);
        Sequence ended = p.StartCoroutine(quick.Begin());
        engine.Run(1);
        Assert.True(ended.IsDone);

        // Stopped between frames: the waiter sees it at the next pass, however many start before then.
        p.StopCoroutine(blocked);
        var endless = new List<Sequence>();
        // A hundred starts would take up a handle that was free for reuse. Neither of these may
        // be: ended finished in the latest frame, and outer has yet to see that blocked is done.
        for (int i = 0; i < 100; i++)
        {
            endless.Add(p.StartCoroutine(new Frames(1000).Begin()));
        }
        Assert.True(ended.IsDone);
        engine.Run(1);

        Assert.Equal(1, outer.Ends);
        Assert.True(blocked.IsDone);
        Assert.DoesNotContain(blocked, endless);
        Assert.DoesNotContain(ended, endless);
    }

    [Fact]
    public void StopAllCoroutinesEndsOnlyThatComponentsSequences()
    {
        (Engine engine, Probe p) = Scene();
        // A second probe on the same object, so that ending by component can be told from ending
        // by object.
        Probe other = engine.Find("a")!.AddComponent(new Probe());
        int ticksP = 0;
        int ticksOther = 0;
        IEnumerator Tick(Action add)
        {
            while (true)
            {
                yield return null;
                add();
            }
        }
        Sequence a = p.StartCoroutine(Tick(() => ticksP++));
        Sequence b = p.StartCoroutine(Tick(() => ticksP++));
        other.StartCoroutine(Tick(() => ticksOther++));
        engine.Run(2);

        p.StopAllCoroutines();
        engine.Run(3);

        // Two sequences over 2 frames give 4, while the other component's runs on for 2 + 3 frames
        // and gives 5.
        Assert.Equal(4, ticksP);
        Assert.Equal(5, ticksOther);
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal(1, engine.Sequences.Count);
    }

    [Fact]
    public void StopCoroutineEndsOneSequenceAndASequenceCanStopItself()
    {
        (Engine engine, Probe p) = Scene();
        int ticks = 0;
        int selfTicks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
        IEnumerator StopsItself()
        {
            yield return null;
            selfTicks++;
            // Stopping from inside does not cut the body short: it goes on to the next yield and
            // is not resumed after that, so selfTicks stays at 1.
            p.StopAllCoroutines();
            yield return null;
            selfTicks++;
        }
        Sequence t = p.StartCoroutine(Tick());
        engine.Run(1);
        p.StopCoroutine(t);
        p.StartCoroutine(StopsItself());
        engine.Run(3);

        Assert.Equal(1, ticks);
        Assert.Equal(1, selfTicks);
    }

    [Theory]
    [InlineData(Interruption.DeactivateObject, false)]
    [InlineData(Interruption.DeactivateParent, false)]
    [InlineData(Interruption.DestroyObject, false)]
    [InlineData(Interruption.RemoveComponent, false)]
    [InlineData(Interruption.DisableComponent, true)]
    public void SequencesEndWithTheirObjectsActivityNotWithTheComponentSwitch(Interruption how, bool keepsRunning)
    {
        Engine engine = TestEngine.Create();
        SceneObject parent = engine.CreateObject("parent");
        SceneObject obj = engine.CreateObject("obj", parent.Node);
        Probe p = obj.AddComponent(new Probe());
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
        Sequence s = p.StartCoroutine(Tick());
        engine.Run(2);

        switch (how)
        {
            case Interruption.DeactivateObject:
                obj.SetActive(false);
                break;
            case Interruption.DeactivateParent:
                parent.SetActive(false);
                break;
            case Interruption.DestroyObject:
                engine.DestroyImmediate(obj);
                break;
            case Interruption.RemoveComponent:
                obj.RemoveComponent(p);
                break;
            case Interruption.DisableComponent:
                p.Enabled = false;
                break;
        }
        engine.Run(1);
        // Switching both objects on again must not revive a sequence that has ended, so its count
        // stays at 2. With only the component disabled the sequence runs through: 2 + 1 + 3 gives
        // 6.
        parent.SetActive(true);
        obj.SetActive(true);
        engine.Run(3);

        Assert.Equal(keepsRunning ? 6 : 2, ticks);
        Assert.Equal(!keepsRunning, s.IsDone);
    }

    [Fact]
    public void ASequenceCannotStartOnAnInactiveObject()
    {
        (Engine engine, Probe p) = Scene();
        p.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator Routine()
        {
            ran = true;
            yield break;
        }

        // The call still returns a handle, one that is already done, and the body is not entered.
        Sequence s = p.StartCoroutine(Routine());

        Assert.False(ran);
        Assert.True(s.IsDone);
        Assert.Equal(0, engine.Sequences.Count);
    }

    [Fact]
    public void YieldingAnythingElseIsRefusedWithAMessage()
    {
        (Engine engine, Probe p) = Scene();
        IEnumerator Routine()
        {
            yield return 0.5f;
        }

        // The first step runs inside StartCoroutine, so the exception comes out there and not from
        // a later Run. Single is the runtime name of float, so the message has to name the type
        // that was yielded.
        var e = Assert.Throws<InvalidOperationException>(() => p.StartCoroutine(Routine()));
        Assert.Contains("Single", e.Message);
    }

    private static (Engine, Probe) Scene()
    {
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Probe()));
        return (engine, engine.Find("a")!.GetComponent<Probe>()!);
    }

    /// <summary>A component with no steps of its own.</summary>
    private sealed class Bare : Component
    {
    }

    /// <summary>Yields null <c>count</c> times.</summary>
    private sealed class Frames(int count) : Routine
    {
        public IEnumerator Begin() => Restart();

        /// <summary>
        /// Frames(3) returns true with a null wait for parts 0, 1 and 2, one frame each, and false
        /// for part 3, which ends it.
        /// </summary>
        protected override bool Next(int part, out object? wait)
        {
            wait = null;
            return part < count;
        }
    }

    /// <summary>Starts <c>inner</c> and waits for it, then counts its own end.</summary>
    private sealed class WaitsFor(Component owner, Frames inner) : Routine
    {
        public int Ends { get; private set; }

        /// <summary>
        /// The handle of the latest inner run, kept so that a test can stop it from outside.
        /// </summary>
        public Sequence? Inner { get; private set; }

        public IEnumerator Begin() => Restart();

        /// <summary>
        /// Part 0 starts the inner routine and hands its handle over as the wait. The next part is
        /// reached once that sequence has ended, whether it ran out or was stopped.
        /// </summary>
        protected override bool Next(int part, out object? wait)
        {
            wait = null;
            if (part == 0)
            {
                Inner = owner.StartCoroutine(inner.Begin());
                wait = Inner;
                return true;
            }
            Ends++;
            return false;
        }
    }
}
