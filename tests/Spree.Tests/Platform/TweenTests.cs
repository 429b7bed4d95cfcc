/*
 * Runs tweens on a headless engine stepped 1/60 s at a time, so a duration in seconds becomes a
 * known number of frames. A typical test creates an owner object, starts a tween on it through
 * engine.Tweens, runs a set number of frames and compares the value or the completion callback
 * with that count. Further tests end tweens early, by id or by destroying the owner, or change the
 * target while a tween is running.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// The middle values follow from the curves: InOutSine at 0.25 is (1 - cos(45°)) / 2 =
    /// 0.14644661, and OutQuint at 0.5 is 1 - 0.5^5 = 0.96875. Results are compared to five
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 1f, 1f)]
    [InlineData(Ease.OutQuint, 0f, 0f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutQuint, 1f, 1f)]
    public void EasingCurves(Ease ease, float x, float expected)
    {
        Assert.Equal(expected, Easing.Apply(ease, x), 5);
    }

    /// <summary>
    /// The frame count is (duration + delay) * 60, so 0.5 s after a 0.25 s delay completes on frame
    /// 45 after creation.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 60)]
    [InlineData(0.5f, 0.25f, 45)]
    [InlineData(2f, 1f, 180)]
    [InlineData(0.1f, 0f, 6)]
    public void ATweenCompletesOnTheFrameItsDelayAndDurationAreUp(float duration, float delay, int frames)
    {
        Engine engine = TestEngine.Create();
        SceneObject owner = engine.CreateObject("o");
        // Starting from frame 4 shows that time is counted from the tween's creation, not from the
        // engine's first frame.
        engine.Run(4);
        var updates = new List<(int Frame, float Value)>();
        int completedAt = -1;
        engine.Tweens.Value(owner, 10f, 20f, duration, v => updates.Add((engine.FrameCount, v)))
            .SetDelay(delay)
            .SetOnComplete(() => completedAt = engine.FrameCount);

        // Stops one frame short, so completing early fails here and completing late fails after
        // the next single frame.
        engine.Run(frames - 1);
        Assert.Equal(-1, completedAt);
        engine.Run(1);

        Assert.Equal(4 + frames, completedAt);
        // The last update must land on exactly 20 in the same frame as completion, with no
        // rounding left over.
        Assert.Equal((4 + frames, 20f), updates[^1]);
        // A 0.25 s delay is 15 frames, so no update may come before frame 19. With no delay, Max
        // gives 1, since the first step comes in the frame after creation.
        int delayFrames = (int)MathF.Round(delay * 60f);
        Assert.All(updates, u => Assert.True(u.Frame >= 4 + Math.Max(1, delayFrames)));
        Assert.All(updates, u => Assert.InRange(u.Value, 10f, 20f));
        engine.Run(10);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void ALinearValueTweenPassesThroughTheMiddleAtHalfTime()
    {
        Engine engine = TestEngine.Create();
        float last = 0f;
        engine.Tweens.Value(engine.CreateObject("o"), 0f, 100f, 1f, v => last = v);
        // 30 frames are half of the 1 s duration. No ease is set, so the expected 50 also pins
        // linear as the default.
        engine.Run(30);
        Assert.Equal(50f, last, 3);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("OnComplete")]
    public void ATweenTakesItsFirstStepInTheFrameAfterItWasMade(string madeIn)
    {
        var firstSteps = new List<int>();
        int madeAt = -1;
        // Records the creation frame and the frame of the new tween's first callback; later
        // callbacks are ignored, so firstSteps holds one entry at most.
        void Make(Engine e, SceneObject owner)
        {
            madeAt = e.FrameCount;
            e.Tweens.Value(owner, 0f, 1f, 1f, _ =>
            {
                if (firstSteps.Count == 0)
                {
                    firstSteps.Add(e.FrameCount);
                }
            });
        }
        Engine engine = TestEngine.Build(e => e.CreateObject("a").AddComponent(new Probe()));
        Probe p = engine.Find("a")!.GetComponent<Probe>()!;
        if (madeIn == "Update")
        {
            p.OnUpdateDo = q =>
            {
                // The madeAt check limits this to one tween, made in frame 3 from inside a
                // component's Update.
                if (madeAt < 0 && q.Engine.FrameCount == 3)
                {
                    Make(q.Engine, q.GameObject);
                }
            };
        }
        else
        {
            // Here the tween is made from another tween's completion callback, that is, while
            // tweens are being stepped. The new one must still wait for the next frame.
            engine.Tweens.Value(p.GameObject, 0f, 1f, 2f / 60f, _ => { }).SetOnComplete(() => Make(engine, p.GameObject));
        }
        engine.Run(6);

        Assert.True(madeAt > 0);
        Assert.Equal(new[] { madeAt + 1 }, firstSteps);
    }

    [Fact]
    public void CancellingByIdStopsThoseTweensWithoutCompletion()
    {
        Engine engine = TestEngine.Create();
        SceneObject o = engine.CreateObject("o");
        var done = new List<string>();
        float aValue = 0f;
        engine.Tweens.Value(o, 0f, 1f, 1f, v => aValue = v).SetId("a").SetOnComplete(() => done.Add("a"));
        engine.Tweens.Value(o, 0f, 1f, 1f, _ => { }).SetId("a").SetOnComplete(() => done.Add("a2"));
        engine.Tweens.Value(o, 0f, 1f, 1f, _ => { }).SetId("b").SetOnComplete(() => done.Add("b"));
        engine.Run(10);
        // Taken after ten frames, so the later exact comparison shows that no update reached tween
        // "a" once it was cancelled.
        float atCancel = aValue;

        engine.Tweens.Cancel("a");
        // Tween "b" has 50 frames left at this point, so 60 are enough for it to finish, and for
        // "a" and "a2" to have finished had they survived.
        engine.Run(60);

        Assert.Equal(new[] { "b" }, done);
        Assert.Equal(atCancel, aValue);
    }

    [Fact]
    public void DestroyingTheOwnerKillsItsTweensWithoutCompletion()
    {
        Engine engine = TestEngine.Create();
        SceneObject owner = engine.CreateObject("owner");
        SceneObject other = engine.CreateObject("other");
        bool ownerDone = false;
        bool otherDone = false;
        engine.Tweens.Move(owner, new Vector3(10, 0, 0), 1f).SetOnComplete(() => ownerDone = true);
        engine.Tweens.Move(other, new Vector3(10, 0, 0), 1f).SetOnComplete(() => otherDone = true);
        engine.Run(10);

        // Both moves are ten frames into sixty. The second object is the control: its move must
        // still complete and reach its target exactly.
        engine.Destroy(owner);
        engine.Run(60);

        Assert.False(ownerDone);
        Assert.True(otherDone);
        Assert.Equal(new Vector3(10, 0, 0), other.Node.Position);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AOneCoordinateTweenLeavesTheOtherCoordinatesAlone(int axis)
    {
        Engine engine = TestEngine.Create();
        SceneObject o = engine.CreateObject("o");
        o.Node.LocalPosition = new Vector3(1, 2, 3);
        // With axis 0, X starts at 1 and heads for 9. The later shift by 5 turns Y and Z into 7
        // and 8, and the end must be (9, 7, 8): the tween overwrites its own axis and keeps the
        // shift on the others.
        engine.Tweens.MoveLocal(o, axis, 9f, 0.5f);
        engine.Run(10);
        // Something else moves the other coordinates while the tween runs.
        Vector3 moved = o.Node.LocalPosition + new Vector3(5, 5, 5);
        o.Node.LocalPosition = moved;
        engine.Run(30);

        Vector3 end = o.Node.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == axis ? 9f : Component(moved, i), Component(end, i));
        }
    }

    [Fact]
    public void AMoveTweenReachesItsWorldTargetUnderATransformedParent()
    {
        Engine engine = TestEngine.Create();
        SceneObject parent = engine.CreateObject("parent");
        // The parent's offset, quarter turn and doubled scale make the child's local and world
        // positions differ, so a tween that wrote the target as a local position would miss it.
        parent.Node.Position = new Vector3(3, 0, 0);
        parent.Node.Rotation = MathX.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        SceneObject child = engine.CreateObject("child", parent.Node);
        var target = new Vector3(-4, 5, 6);
        engine.Tweens.Move(child, target, 0.5f).SetEase(Ease.InOutSine);
        engine.Run(30);

        // Compared with a tolerance because the world position passes through the parent's
        // rotation, which brings in rounding.
        Near.Assert(target, child.Node.Position);
    }

    [Fact]
    public void AScaleTweenEndsOnItsTargetAndEasesOnTheWay()
    {
        Engine engine = TestEngine.Create();
        SceneObject o = engine.CreateObject("o");
        engine.Tweens.Scale(o, new Vector3(3, 3, 3), 1f).SetEase(Ease.OutQuint);
        engine.Run(30);
        // Out-quintic is at 0.96875 of the way at half time.
        Assert.Equal(1f + 2f * 0.96875f, o.Node.LocalScale.X, 3);
        engine.Run(30);
        Assert.Equal(new Vector3(3, 3, 3), o.Node.LocalScale);
    }

    [Fact]
    public void AnchoredPositionTweensMoveTheRectangleAndAnchoredYKeepsX()
    {
        Engine engine = TestEngine.Create();
        RectNode a = engine.CreateObject("a").AddComponent(new RectNode { AnchoredPosition = new Vector2(0, 0) });
        RectNode b = engine.CreateObject("b").AddComponent(new RectNode { AnchoredPosition = new Vector2(40, 0) });
        engine.Tweens.AnchoredPosition(a, new Vector2(100, -200), 0.5f);
        engine.Tweens.AnchoredY(b, 300f, 0.5f);
        // Half of the 30 frames, so the linear tween on a is at (50, -100).
        engine.Run(15);
        Assert.Equal(50f, a.AnchoredPosition.X, 3);
        Assert.Equal(-100f, a.AnchoredPosition.Y, 3);
        // X is changed from 40 to 70 midway. AnchoredY must keep the 70, neither restoring the X
        // it began with nor writing one of its own.
        b.AnchoredPosition = b.AnchoredPosition with { X = 70 };
        engine.Run(15);

        Assert.Equal(new Vector2(100, -200), a.AnchoredPosition);
        Assert.Equal(new Vector2(70, 300), b.AnchoredPosition);
    }

    /// <summary>
    /// Any index other than 0 or 1 gives Z; the loop above passes only 0 to 2.
    /// </summary>
    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
