using System.Numerics;
using Spree.Game;
using Spree.Platform;
using static Spree.Tests.Game.Finale.FinaleFixture;

namespace Spree.Tests.Game.Finale;

[Collection(GameStateCollection.Name)]
public class StakeHandlerTests
{
    // Level 4 of the catalogue ends on the staircase.
    private const int StakeLevel = 3;

    /// <summary>
    /// Gathers boxes from two places, because a box hangs under the handler until a walk leaves it
    /// at the scene's root. Sorting by height makes index k the k-th box climbed, whichever parent
    /// it has now.
    /// </summary>
    private static List<SceneNode> Boxes(GameHarness h, StakeHandler s)
    {
        var boxes = new List<SceneNode>();
        foreach (SceneObject o in h.Engine.Roots)
        {
            // The finale's spare boxes wait hidden among the roots; only the shown ones count.
            if (o.Name.StartsWith("StakeBox", StringComparison.Ordinal) && o.ActiveSelf)
            {
                boxes.Add(o.Node);
            }
        }
        foreach (SceneNode n in s.Node.Children)
        {
            boxes.Add(n);
        }
        boxes.Sort((a, b) => a.Position.Y.CompareTo(b.Position.Y));
        return boxes;
    }

    // From a small stack to the tallest: the camera rides high to look down the steps.
    [Theory]
    [InlineData(6)]
    [InlineData(41)]
    public void TheClimbingRunnerStaysWellInsideThePicture(int count)
    {
        GameHarness h = AtWinLine(count, 200000, level: StakeLevel);
        StakeHandler s = StakeHandler.Instance!;
        SceneNode runner = h.Player.PlayerBody.Node;
        // Once the finale camera has taken over from the race camera.
        h.Seconds(h.Engine.Cameras.DefaultBlendTime + 0.2f);
        int frames = 0;
        while (s.Climbing && CountLines(h, "GameComplete") == 0)
        {
            var view = new Spree.Desktop.Rendering.ViewProjection(h.Engine.Cameras.Pose, 540, 960);
            foreach (float y in new[] { 0f, 1.8f })
            {
                Assert.True(view.TryProject(runner.Position + new Vector3(0f, y, 0f), out Vector2 at, out _), $"frame {frames}: behind the camera");
                Assert.True(at.X > 54f && at.X < 486f && at.Y > 96f && at.Y < 864f, $"frame {frames}, {s.BoxesPlaced} boxes: the runner's {(y == 0f ? "feet" : "head")} at {at}");
            }
            h.Step();
            frames++;
        }
        Assert.True(frames > 60, $"{frames} frames of climbing");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    public void TheRunnerClimbsOneBoxAtATimeAndWalksOnAfterEveryFifth(int count, int walks)
    {
        GameHarness h = AtWinLine(count, 200000, level: StakeLevel);
        StakeHandler s = StakeHandler.Instance!;
        Assert.Equal(count, s.stairCount);
        Assert.Same(h.Engine.Find("FinaleCamera")!.GetComponent<VirtualCamera>(), s.virtualCamera);
        Vector3 start = s.startPosition;
        SceneNode runner = h.Player.PlayerBody.Node;
        if (count == 0)
        {
            Assert.Equal(start, runner.Position);
        }

        Assert.True(h.StepUntil(() => CountLines(h, "GameComplete") > 0, 30f));
        if (count == 0)
        {
            Assert.Equal(1 + Frames(0.8f), h.Engine.FrameCount);
        }
        // Completion can be reported while the camera is still moving, so the positions below are
        // read only once isTimeUpdate has dropped.
        Assert.True(h.StepUntil(() => !s.isTimeUpdate, 6f));

        // Box k at world height k × 0.25; a walking step after the fifth leaves those five behind.
        List<SceneNode> boxes = Boxes(h, s);
        Assert.Equal(count, boxes.Count);
        for (int k = 0; k < count; k++)
        {
            Assert.Equal(k * 0.25f, boxes[k].Position.Y, 4);
            // With count 6, boxes 0 to 4 have no parent and stay at the start depth, while box 5
            // hangs under the handler, which the walk has carried on. With count 4 they are all
            // still its children.
            Assert.Equal(k < 5 && count >= 5 ? null : s.Node, boxes[k].Parent);
            float z = k < 5 ? start.Z : s.Node.Position.Z;
            Assert.Equal(z, boxes[k].Position.Z, 3);
        }
        Assert.Equal(walks, h.Player.animator.CountFired(RunnerAnimator.Walk));
        Assert.Equal(walks, h.Player.animator.CountFired(RunnerAnimator.Idle));
        float walked = s.Node.Position.Z - start.Z;
        if (walks == 0)
        {
            Assert.Equal(0f, walked, 3);
        }
        else
        {
            // The walk may overshoot its 5 units by one frame's travel at 10 units a second, about
            // 0.17.
            Assert.InRange(walked, 5f, 5f + 10f * Dt + 1e-3f);
        }

        // The runner stands one unit above the top box.
        float top = count == 0 ? start.Y : boxes[^1].Position.Y + 1f;
        Assert.Equal(top, runner.Position.Y, 4);

        // Watched from the finale camera, pulled back half a unit per box.
        VirtualCamera cam = s.virtualCamera!;
        Assert.Same(cam, h.Engine.Cameras.Live);
        Vector3 offset = cam.Transposer!.FollowOffset;
        // Six boxes pull the camera back to -16 - 3 = -19. The range below lets it stop 0.01 short
        // per box, so at about -18.94 here.
        float end = -16f - 0.5f * count;
        Assert.Equal(5f, offset.Y);
        Assert.InRange(offset.Z, end - 1e-4f, end + 0.01f * count + 1e-4f);
    }

    [Fact]
    public void WithoutACameraTheStaircaseIsBuiltTheSame()
    {
        // Clears only the handler's reference. The camera object stays in the scene, so its offset
        // can be checked at the end to show that nothing moved it.
        GameHarness h = AtWinLine(5, 200000, level: StakeLevel, before: g => StakeHandler.Instance!.virtualCamera = null);
        StakeHandler s = StakeHandler.Instance!;
        Assert.True(h.StepUntil(() => CountLines(h, "GameComplete") > 0, 30f));
        Assert.Equal(5, Boxes(h, s).Count);
        Assert.Equal(1, h.Player.animator.CountFired(RunnerAnimator.Walk));
        Assert.False(s.isTimeUpdate);
        Assert.Equal(new Vector3(0, 20, -16), h.Engine.Find("FinaleCamera")!.GetComponent<VirtualCamera>()!.Transposer!.FollowOffset);
    }

    [Fact]
    public void TheSequencesWithoutAStarterRiseZoomInAndLeaveBoxesBehind()
    {
        GameHarness h = AtWinLine(4, 200000, level: StakeLevel);
        StakeHandler s = StakeHandler.Instance!;
        // Both conditions are needed: the coroutines started below drive the same runner and
        // camera, so the finale's own sequence must have finished with them.
        Assert.True(h.StepUntil(() => CountLines(h, "GameComplete") > 0 && !s.isTimeUpdate, 30f));
        SceneNode runner = h.Player.PlayerBody.Node;

        // The climb heads for 0.5 × (count − 1) above the start at 10 units a second.
        s.StartCoroutine(s.PlayerTransition());
        Vector3 win = s.startPosition + new Vector3(0f, 0.5f * 3, 0f);
        h.Seconds(1f);
        Assert.True(Vector3.Distance(win, runner.Position) < 1e-4f, $"runner at {runner.Position}, climb target {win}");

        // Walking on leaves the boxes behind five at a time and reports the empty stair.
        int ends = 0;
        s.EndFunction = () => ends++;
        s.StartCoroutine(s.MoveForward());
        h.Step(3);
        Assert.Equal(1, ends);
        Assert.Empty(s.GiftCollection);
        Assert.Equal(0, s.Node.ChildCount);

        // The zoom-in runs 10 s towards a depth of 10.
        s.StartCoroutine(s.CameraZoomIn());
        // The zoom starts near -18, where four boxes left the camera. It is sampled halfway, when
        // it must still be running, and again just past its 10 s.
        h.Seconds(5f);
        Assert.True(s.isTimeUpdate);
        h.Seconds(5.1f);
        Assert.False(s.isTimeUpdate);
        Assert.Equal(-10f, s.virtualCamera!.Transposer!.FollowOffset.Z, 1);
    }
}
