/*
 * Follows the stair finale frame by frame, from the contact with the win line to the runner's last
 * jump. AtWinLine starts it with a chosen number of boxes and money spent, and Watch then steps
 * the game and records what changes. The theory compares that record with frame counts and scores
 * worked out from the number of boxes; the last test looks closely at five boxes flying off. Watch
 * must be created straight after the setup, since it takes its starting values from the scene as
 * it finds it.
 */
using System.Globalization;
using System.Numerics;
using Spree.Game;
using Spree.Platform;
using static Spree.Tests.Game.Finale.FinaleFixture;

namespace Spree.Tests.Game.Finale;

[Collection(GameStateCollection.Name)]
public class StairHandlerTests
{
    private sealed record ScoreStep(int Frame, int BoxesBefore, float Score, Vector3 Runner)
    {
        /// <summary>
        /// Filled in one frame after the record is made, when the first value of the count-down is
        /// on screen.
        /// </summary>
        public string FirstText { get; set; } = "";
    }

    /// <summary>Everything a finale does, frame by frame, until it has ended and the last jump has landed.</summary>
    private sealed class Watch
    {
        public readonly List<int> BoxFrames = new();
        public readonly List<ScoreStep> Steps = new();
        // A burst copy is fired again and again: each firing restarts it at a new time.
        public readonly HashSet<(SceneObject, double)> Bursts = new();
        /// <summary>
        /// A set, because the same loose gift is met again in later frames and must count once.
        /// </summary>
        public readonly HashSet<SceneObject> Gifts = new();
        /// <summary>
        /// Minus one means not seen yet, for this and for the end frame.
        /// </summary>
        public int MoveFrame = -1;
        public int EndFrame = -1;
        public Vector3[] BuiltBoxes = [];
        public float TopWhenBuilt;
        public Vector3 RunnerWhenBuilt;

        /// <summary>
        /// Runs the whole finale inside the constructor. The loop gives up after 2400 frames;
        /// otherwise it goes on for 1.5 s past the end so that the last jump can land.
        /// </summary>
        public Watch(GameHarness h, StairHandler s)
        {
            List<SceneObject> markers = Markers();
            SceneNode runner = h.Player.PlayerBody.Node;
            int boxes = 0;
            int disabled = 0;
            float z0 = s.Node.Position.Z;
            ScoreStep? pending = null;
            for (int i = 0; i < 60 * 40 && (EndFrame < 0 || h.Engine.FrameCount < EndFrame + Frames(1.5f)); i++)
            {
                // Taken before the step, because the frame that starts the forward move or empties
                // the stair has already changed these values when it returns.
                int before = s.GiftCollection.Count;
                SceneNode[] stair = s.GiftCollection.ToArray();
                Vector3 runnerBefore = runner.Position;
                h.Step();
                int frame = h.Engine.FrameCount;
                if (pending is not null)
                {
                    pending.FirstText = h.Player.MyValuationText.Text;
                    pending = null;
                }
                // Growth counts only until the first score step. Two boxes arriving in one frame
                // would leave a single entry, and the count check in the test would then fail.
                if (s.GiftCollection.Count > boxes && Steps.Count == 0)
                {
                    BoxFrames.Add(frame);
                    boxes = s.GiftCollection.Count;
                }
                if (MoveFrame < 0 && s.Node.Position.Z > z0 + 1e-4f)
                {
                    MoveFrame = frame;
                    BuiltBoxes = Array.ConvertAll(stair, b => b.LocalPosition);
                    TopWhenBuilt = stair.Length > 0 ? stair[^1].Position.Y : 0f;
                    RunnerWhenBuilt = runnerBefore;
                }
                // A marker switches its collider off when it is scored, so the number of disabled
                // colliders tells how many steps have run. More than one new one in a frame is an
                // error.
                int now = 0;
                foreach (SceneObject m in markers)
                {
                    now += m.GetComponent<Collider>()!.Enabled ? 0 : 1;
                }
                if (now > disabled)
                {
                    Assert.Equal(disabled + 1, now);
                    disabled = now;
                    pending = new ScoreStep(frame, before, s.Score, runner.Position);
                    Steps.Add(pending);
                }
                if (EndFrame < 0 && CountLines(h, "GameComplete") > 0)
                {
                    EndFrame = frame;
                }
                foreach (SceneObject o in h.Engine.Roots)
                {
                    if (o.Name == "GiftBurst" && o.ActiveSelf)
                    {
                        Bursts.Add((o, o.GetComponent<ParticleBurst>()!.StartTime));
                    }
                    else if (o.Name == "Gift" && o.GetComponent<Rigidbody>() is { IsKinematic: false })
                    {
                        Gifts.Add(o);
                    }
                }
            }
        }
    }

    private static float ShownValue(string text)
    {
        Assert.StartsWith("YOU ", text);
        return float.Parse(text[4..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Steps are the count divided by 5, rounded up, but at least 1; spins are one fewer. Bursts
    /// are one per full five plus one for the last box: 7 gives 1 + 1, 50 gives 10 + 1, and 0 gives
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 1, 0, 1)]
    [InlineData(5, 1, 0, 2)]
    [InlineData(7, 2, 1, 2)]
    [InlineData(50, 10, 9, 11)]
    public void TheStairIsBuiltTimedScoredAndEmptied(int count, int steps, int spins, int bursts)
    {
        var prefs = new MemoryPreferences();
        // Haptics are switched off so that the pulses counted at the end show that the finale
        // ignores the switch.
        prefs.SetInt(PrefKeys.Haptic, 0);
        const int spent = 250000;
        GameHarness h = AtWinLine(count, spent, prefs: prefs);
        StairHandler s = StairHandler.Instance!;
        Assert.Same(h.Player.PlayerBody.Node, s.playerTransform);
        Assert.Equal(1, h.Engine.FrameCount);

        // Another body in the handler's way is not a win marker.
        SceneObject decoy = h.Engine.CreateObject("Decoy");
        // The decoy has a trigger volume and lies 4 ahead on the handler's path, so only its tag
        // tells it from a marker.
        decoy.Tag = SceneNames.PlayerTag;
        decoy.Node.Position = s.startPosition + new Vector3(0f, 0f, 4f);
        BoxCollider decoyVolume = decoy.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 4f, 1f) });

        var w = new Watch(h, s);

        // One box every 0.084 s from 0.5 s on, the forward move 0.8 s after the last box's wait.
        Assert.Equal(count, w.BoxFrames.Count);
        for (int k = 0; k < count; k++)
        {
            // Each wait is rounded up to whole frames by itself: 0.084 s is 5.04 frames and takes
            // 6. With 30 frames for the first wait, the boxes come in frames 31, 37, 43 and so on.
            Assert.Equal(1 + Frames(0.5f) + k * Frames(0.084f), w.BoxFrames[k]);
        }
        Assert.Equal(1 + Frames(0.5f) + count * Frames(0.084f) + Frames(0.8f), w.MoveFrame);

        // Box k stood k steps up, straight above the handler; the runner rode the top one.
        Assert.Equal(count, w.BuiltBoxes.Length);
        for (int k = 0; k < count; k++)
        {
            Assert.Equal(0f, w.BuiltBoxes[k].X, 4);
            Assert.Equal(k * FinaleSceneBuilder.StairStep, w.BuiltBoxes[k].Y, 4);
            Assert.Equal(0f, w.BuiltBoxes[k].Z, 4);
        }
        if (count > 0)
        {
            Assert.Equal(w.TopWhenBuilt + FinaleSceneBuilder.StairStep, w.RunnerWhenBuilt.Y, 4);
        }
        else
        {
            // With no boxes there is nothing to ride, so the runner stays at height 0.
            Assert.True(s.isTransition);
            Assert.Equal(0f, w.RunnerWhenBuilt.Y);
        }

        // One score step per marker, each taking an equal share of S; every count-down starts from S.
        float total = 1000000 - spent;
        Assert.Equal(steps, w.Steps.Count);
        // Integer division, so only full fives share the total. Here S is 750000: 50 boxes take
        // 75000 a step, giving 675000, then 600000. Seven boxes give q = 1, so the first step
        // already reaches 0 and the second is held there. Below five, q is 0 and the score drops
        // straight to 0.
        int q = count / 5;
        for (int j = 0; j < steps; j++)
        {
            ScoreStep step = w.Steps[j];
            float expected = q == 0 ? 0f : MathF.Max(0f, total - (j + 1) * (total / q));
            Assert.Equal(expected, step.Score, 0);
            float first = ShownValue(step.FirstText);
            // The 3 percent margin leaves room for the first frame of counting. A count-down that
            // went on from the previous step's score would fall outside it.
            Assert.InRange(first, total * 0.97f, total);
        }
        Assert.Equal("YOU 0", h.Player.MyValuationText.Text);
        Assert.Equal(total, s.currentScore);

        // Each marker counted once, the decoy not at all.
        List<SceneObject> markers = Markers();
        for (int m = 0; m < markers.Count; m++)
        {
            Assert.Equal(m >= steps, markers[m].GetComponent<Collider>()!.Enabled);
        }
        Assert.True(decoyVolume.Enabled);

        Animator anim = h.Player.animator;
        Assert.Equal(spins, anim.CountFired(RunnerAnimator.Spin));
        Assert.Equal(2 * spins, w.Gifts.Count);
        Assert.Equal(bursts, w.Bursts.Count);
        Assert.Equal(count == 50, s.isComplete);

        // The step that empties the stair ends the finale; its pulses ignore the haptics switch.
        Assert.Equal(w.Steps[^1].Frame, w.EndFrame);
        Assert.Equal(1, CountLines(h, "GameComplete"));
        // One pulse per box and one more, even for an empty stair.
        Assert.Equal(count + 1, h.Haptics.Pulses);
        bool emptyEnd = count == 0;
        // An ending without boxes fires the win animation a second time and plays the cheer.
        Assert.Equal(emptyEnd ? 2 : 1, anim.CountFired(RunnerAnimator.Win));
        Assert.Equal(emptyEnd, h.Audio.Played.Exists(p => p.Clip == Sounds.Cheer));

        if (count > 0)
        {
            // The final jump: onto the marker, or 5 up and 4 on for a full stair of 50.
            Vector3 r = w.Steps[^1].Runner;
            float y = markers[steps - 1].Node.Position.Y;
            Vector3 target = count == 50 ? new Vector3(r.X, y + 5f, r.Z + 4f) : new Vector3(r.X, y, r.Z);
            Assert.True(Vector3.Distance(target, h.Player.PlayerBody.Node.Position) < 1e-3f, $"runner at {h.Player.PlayerBody.Node.Position}, jump target {target}");
        }
    }

    [Fact]
    public void BoxesOfOneStepLeaveTopFirstAndLandOnTheMarker()
    {
        GameHarness h = AtWinLine(5, 100000);
        StairHandler s = StairHandler.Instance!;
        Assert.True(h.StepUntil(() => s.GiftCollection.Count == 5, 2f));
        // Copied now, since the collection is empty by the time the boxes are checked.
        SceneNode[] boxes = s.GiftCollection.ToArray();
        Vector3 top = Vector3.Zero;
        // The condition also records the top box's position at every check, so it ends up holding
        // the position in the frame in which the stair became empty.
        Assert.True(h.StepUntil(() =>
        {
            top = boxes[4].Position;
            return s.GiftCollection.Count == 0;
        }, 10f));
        int stepFrame = h.Engine.FrameCount;

        // The fifth box of the step is also the stair's last: it gets both bursts.
        var bursts = new List<SceneObject>();
        foreach (SceneObject o in h.Engine.Roots)
        {
            if (o.Name == "GiftBurst" && o.ActiveSelf)
            {
                bursts.Add(o);
            }
        }
        Assert.Equal(2, bursts.Count);
        Assert.All(bursts, b => Assert.True(Vector3.Distance(top, b.Node.Position) < 1e-4f && b.ActiveSelf));
        SceneObject marker = Markers()[0];
        // The boxes aim 2 above the marker's first child, not at the marker itself.
        Vector3 landing = marker.Node.GetChild(0).Position + new Vector3(0f, 2f, 0f);

        // Box k of the step (k = 0 the lowest) flies after 1.0 − 0.2k s and takes 0.2 s.
        var gone = new int[5];
        for (int f = 0; f < Frames(1.5f); f++)
        {
            h.Step();
            for (int k = 0; k < 5; k++)
            {
                // A box shrinks to zero scale when it lands, which marks the arrival. A zero in
                // gone means still on its way, so just the first such frame is kept.
                if (gone[k] == 0 && boxes[k].LocalScale == Vector3.Zero)
                {
                    gone[k] = h.Engine.FrameCount - stepFrame;
                    Assert.True(Vector3.Distance(landing, boxes[k].Position) < 1e-3f);
                }
            }
        }
        for (int k = 0; k < 5; k++)
        {
            Assert.Null(boxes[k].Parent);
            // Wait and flight add up to 1.2 − 0.2k s: the top box, k = 4, lands after 24 frames
            // and the lowest after 72, inside the 90 frames watched.
            Assert.Equal(Frames(1.2f - 0.2f * k), gone[k]);
        }
    }
}
