/*
 * Tests that pausing the engine holds game time, timed work, physics and sound, and that resuming
 * carries on without a trace of the gap. Scene builds the same scene twice for the main test: one
 * engine runs straight through, the other is paused for 600 frames, and the logs of their
 * Clockwork components must match. Switcher opts in to running while paused, which lets it count
 * those frames and pause or resume from inside one. Frames are still counted during a pause, so
 * the logs are stamped with engine time and not with the frame count.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class PauseTests
{
    /// <summary>
    /// Something of every kind of game time at once: a per-frame walk, a late step, a delayed call,
    /// a sequence of timed and frame waits, a tween, a falling body and a delayed destroy, each
    /// writing what it did and when into one log.
    /// </summary>
    private sealed class Clockwork : Component
    {
        public readonly List<string> Log = new();
        public Rigidbody Body = null!;
        public SceneObject Doomed = null!;
        public float Walked;

        /// <summary>
        /// Starts the timed work together, with due times from 0.5 to 4 seconds, so a pause after
        /// one second finds it at different stages.
        /// </summary>
        protected override void Start()
        {
            Invoke(nameof(Ring), 2f);
            StartCoroutine(Beats());
            Engine.Tweens.Value(GameObject, 0f, 1f, 3f, v => Note("tween " + v.ToString("0.000", CultureInfo.InvariantCulture))).SetOnComplete(() => Note("tween done"));
            Engine.Destroy(Doomed, 4f);
        }

        protected override void Update()
        {
            Walked += Engine.DeltaTime;
            Node.Position = new Vector3(Walked, 0, 0);
        }

        protected override void LateUpdate()
        {
            if (Doomed.IsDestroyed && !Log.Contains("gone"))
            {
                Note("gone");
            }
            Note("late " + Body.Node.Position.Y.ToString("0.000", CultureInfo.InvariantCulture));
        }

        private void Ring() => Note("ring");

        private IEnumerator Beats()
        {
            for (int i = 0; i < 5; i++)
            {
                // Time and frame waits alternate, so a hold that missed either kind would shift
                // the later beats.
                yield return Wait.Seconds(0.5f);
                Note("beat " + i);
                yield return null;
                Note("after beat " + i);
            }
        }

        /// <summary>
        /// Invariant formatting and the time stamp make two logs comparable as text: the same work
        /// at another time gives another line.
        /// </summary>
        private void Note(string what) => Log.Add($"{Engine.Time.ToString("0.0000", CultureInfo.InvariantCulture)} {what}");
    }

    /// <summary>Counts its steps; runs while paused and can pause or resume the engine from its Update.</summary>
    private sealed class Switcher : Component
    {
        public int Updates;
        public int LateUpdates;
        public int Rings;
        public bool Started;
        public Action<Engine>? OnUpdateDo;

        public override bool RunsWhilePaused => true;

        protected override void Start() => Started = true;

        protected override void Update()
        {
            Updates++;
            OnUpdateDo?.Invoke(Engine);
        }

        protected override void LateUpdate() => LateUpdates++;

        public void Ring() => Rings++;
    }

    /// <summary>
    /// Keeps the pause messages in order, so that a repeated one shows up; playback calls do
    /// nothing.
    /// </summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<bool> Pauses = new();

        public void PlayOneShot(AudioClip clip, float volumeScale) { }

        public void StartLoop(AudioSource source) { }

        public void StopLoop(AudioSource source) { }

        public void SetPaused(bool paused) => Pauses.Add(paused);
    }

    private static (Engine Engine, Clockwork Clock, Switcher Switch) Scene()
    {
        Clockwork? clock = null;
        Switcher? sw = null;
        // Build has run the callback by the time it returns, so both captured variables are set
        // when the tuple is made.
        Engine e = TestEngine.Build(engine =>
        {
            // The switch comes first, so a pause it asks for in its Update would cut the rest of that frame short if it took effect at once.
            sw = engine.CreateObject("switch").AddComponent(new Switcher());
            SceneObject body = engine.CreateObject("body");
            Rigidbody rb = body.AddComponent(new Rigidbody { Drag = 0f });
            SceneObject o = engine.CreateObject("clock");
            clock = o.AddComponent(new Clockwork { Body = rb, Doomed = engine.CreateObject("doomed") });
        });
        return (e, clock!, sw!);
    }

    [Fact]
    public void APausedEngineHoldsEveryClockAndThenGoesOnAsIfItHadNeverStopped()
    {
        (Engine steady, Clockwork steadyClock, _) = Scene();
        (Engine held, Clockwork heldClock, Switcher sw) = Scene();
        // After 61 frames, just over a second, the ring due at 2 seconds, the beats and the
        // 3-second tween are all unfinished.
        steady.Run(61);
        sw.OnUpdateDo = e =>
        {
            if (e.FrameCount == 61)
            {
                e.Pause();
            }
        };
        held.Run(61);
        Assert.True(held.Paused);

        double time = held.Time;
        int updates = sw.Updates;
        var log = new List<string>(heldClock.Log);
        (int delayed, int sequences, int tweens) = (held.Delayed.Count, held.Sequences.Count, held.Tweens.ActiveCount);
        Vector3 body = heldClock.Body.Node.Position;
        Assert.Equal((1, 1, 1), (delayed, sequences, tweens));
        // The pause was asked for during frame 61, yet the logs agree: that frame was finished in
        // full.
        Assert.Equal(steadyClock.Log, log);

        // Ten seconds' worth of frames, well past the last due time, so a clock that still ran
        // would show.
        held.Run(600);

        Assert.Equal(time, held.Time);
        Assert.Equal(log, heldClock.Log);
        Assert.Equal((delayed, sequences, tweens), (held.Delayed.Count, held.Sequences.Count, held.Tweens.ActiveCount));
        Assert.Equal(body, heldClock.Body.Node.Position);
        Assert.Equal(steadyClock.Walked, heldClock.Walked);
        Assert.False(heldClock.Doomed.IsDestroyed);
        Assert.Equal(updates + 600, sw.Updates);
        Assert.Equal(sw.Updates, sw.LateUpdates);

        // Resumed from a step that runs while paused, it takes effect the frame after, as a pause does.
        sw.OnUpdateDo = e => e.Resume();
        held.Run(1);
        Assert.Equal(time, held.Time);
        sw.OnUpdateDo = null;
        held.Run(300);
        steady.Run(300);

        // The held engine has now run 962 frames against 361, but both counted 361 frames of game
        // time, about six seconds.
        Assert.Equal(steady.Time, held.Time);
        Assert.Equal(steadyClock.Log, heldClock.Log);
        Assert.Contains(heldClock.Log, l => l.EndsWith("ring", StringComparison.Ordinal));
        Assert.Contains(heldClock.Log, l => l.EndsWith("tween done", StringComparison.Ordinal));
        Assert.Contains(heldClock.Log, l => l.EndsWith("after beat 4", StringComparison.Ordinal));
        Assert.Contains(heldClock.Log, l => l.EndsWith("gone", StringComparison.Ordinal));
        Assert.Equal(steadyClock.Body.Node.Position, heldClock.Body.Node.Position);
        Assert.Equal(steadyClock.Walked, heldClock.Walked);
    }

    [Fact]
    public void WhatIsStartedWhilePausedWaitsForTheResumeButComponentsThatRunWhilePaused()
    {
        Engine e = TestEngine.Create();
        e.Run(1);
        e.Pause();
        SceneObject o = e.CreateObject("late comers");
        var probe = o.AddComponent(new Probe { Label = "p" });
        Switcher sw = o.AddComponent(new Switcher());
        var done = new List<string>();
        // The switcher keeps getting its Update during the pause, but a delayed call or sequence
        // started through it still waits.
        sw.Invoke(nameof(Switcher.Ring), 0f);
        sw.StartCoroutine(Beat(done));
        e.Tweens.Value(o, 0f, 1f, 0f, _ => { }).SetOnComplete(() => done.Add("tween"));
        e.Run(3);
        Assert.True(sw.Started);
        Assert.Equal(3, sw.Updates);
        Assert.Equal(0, sw.Rings);
        Assert.Empty(done);
        Assert.DoesNotContain(probe.Events, ev => ev.StartsWith("p.Start", StringComparison.Ordinal) || ev.StartsWith("p.Update", StringComparison.Ordinal));

        e.Resume();
        e.Run(1);
        // Frame 5 is one before the pause, three during it and one after: paused frames are
        // counted.
        Assert.Contains("p.Start@5", probe.Events);
        Assert.Contains("p.Update@5", probe.Events);
        Assert.Equal(1, sw.Rings);
        // Both finish in the first frame after the resume, sequences before tweens.
        Assert.Equal(["beat", "tween"], done);
    }

    private static IEnumerator Beat(List<string> done)
    {
        yield return null;
        done.Add("beat");
    }

    [Fact]
    public void TheSoundsHoldWithThePauseAndASceneLoadLiftsIt()
    {
        var audio = new RecordingAudio();
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences(), Audio = audio }, seed: 1);
        e.LoadSceneNow();
        e.Pause();
        // Pausing twice must reach the audio backend once, as the single entry below shows.
        e.Pause();
        e.Run(2);
        Assert.Equal([true], audio.Pauses);

        e.LoadScene();
        // A load asked for during the pause is still carried out by the next frame, and the
        // backend hears that the pause is over.
        e.Run(1);
        Assert.False(e.Paused);
        Assert.Equal([true, false], audio.Pauses);
        // Resuming an engine that is not paused sends the backend nothing.
        e.Resume();
        Assert.Equal([true, false], audio.Pauses);
    }
}
