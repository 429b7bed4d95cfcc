/*
 * Checks how the camera manager switches between the race and finale cameras, and how it moves
 * their offsets over time. The tests take the manager from its static Instance once the harness
 * has stepped the scene twice. Switching sets offsets and priorities at once, while glides and the
 * dead zone pulse advance only as frames are stepped.
 */
using System.Numerics;
using Spree.Game;
using Spree.Tests.Game.Finale;

namespace Spree.Tests.Game.Camera;

[Collection(GameStateCollection.Name)]
public class CameraManagerTests
{
    private static (GameHarness H, CameraManager Cm) Scene()
    {
        var h = new GameHarness();
        h.Step(2);
        return (h, CameraManager.Instance!);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows probe both edges of each band. Most bands end on the round number, so 45, 40, 30,
    /// 20 and 10 belong to the lower one, but 35 opens its band: 35 gives height 52 and 34 gives
    /// 48.
    /// </summary>
    [Theory]
    [InlineData(46, 0, 73, -35)]
    [InlineData(45, 0, 60, -30)]
    [InlineData(41, 0, 60, -30)]
    [InlineData(40, 0, 52, -35)]
    [InlineData(35, 0, 52, -35)]
    [InlineData(34, 0, 48, -28)]
    [InlineData(31, 0, 48, -28)]
    [InlineData(30, 0, 41, -28)]
    [InlineData(21, 0, 41, -28)]
    [InlineData(20, 0, 25, -18)]
    [InlineData(11, 0, 25, -18)]
    [InlineData(10, 0, 20, -16)]
    public void TheFinaleCameraFramesTheStackItIsGiven(int collected, float x, float y, float z)
    {
        (GameHarness h, CameraManager cm) = Scene();
        // Must be set before the switch, which picks the offset from it immediately.
        h.Player.AmountCollected = collected;
        cm.SwitchToCamV2();
        Assert.Equal(new Vector3(x, y, z), cm.virtualCamera2.Transposer!.FollowOffset);
        // The offset is already in place, but the live camera is checked only after a frame.
        h.Step();
        Assert.Same(cm.virtualCamera2, h.Engine.Cameras.Live);
    }

    [Fact]
    public void ASecondGlideStartsFromWhereTheFirstHasGot()
    {
        (GameHarness h, CameraManager cm) = Scene();
        Vector3 start = cm.camV1thirdPerson.ShoulderOffset;
        Assert.Equal(new Vector3(0.5f, 8f, -13.5f), start);
        var up = new Vector3(0f, 0.5f, -0.5f);
        cm.BackRigcam(up);
        h.Step(5);
        Vector3 mid = cm.camV1thirdPerson.ShoulderOffset;
        // A glide covers 3 units a second along the normalised direction, so five frames make 0.25
        // of the 0.71 requested and the first glide is still under way.
        Near(start + Vector3.Normalize(up) * (5 * 3f * GameHarness.Dt), mid);

        cm.BackRigcam(new Vector3(0f, -1f, 1f));
        Assert.True(h.StepUntil(() => !cm.isRigcamFollow, 2f));
        // The new offset is added to the point reached, and the rest of the first glide is
        // dropped: y ends near 8.18 - 1 = 7.18.
        Near(mid + new Vector3(0f, -1f, 1f), cm.camV1thirdPerson.ShoulderOffset);
        Assert.Contains("Off", h.Log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackBehindThePlayerTheGlideEndsWhenTheWholeOffsetHasArrived(bool wholeOffset)
    {
        (GameHarness h, CameraManager cm) = Scene();
        cm.GlideEndsOnWholeOffset = wholeOffset;
        cm.SwitchToCamV1();
        // The switch puts the offset at x = 0 straight away; the glide then carries it towards 0.5
        // at 0.05 a frame, ten frames in all.
        Assert.Equal(new Vector3(0f, 0f, -13.5f), cm.camV1thirdPerson.ShoulderOffset);
        Assert.Equal(Vector3.One, cm.camV1thirdPerson.Damping);
        Assert.Equal(new Vector3(0f, 2.5f, 0f), cm.CameraOffset.Offset);
        Assert.Same(h.Player.PlayerBody.Node, cm.virtualCamera1.Follow);
        Assert.Same(h.Player.PlayerBody.Node, cm.virtualCamera1.LookAt);
        Assert.Equal((1, 0), (cm.virtualCamera1.Priority, cm.virtualCamera2.Priority));

        Assert.True(h.StepUntil(() => !cm.isRigcamFollow, 2f));
        // Comparing only z (the target differs in x alone) would stop after one step, x short of 0.5.
        float x = wholeOffset ? 0.5f : 3f * GameHarness.Dt;
        Near(new Vector3(x, 0f, -13.5f), cm.camV1thirdPerson.ShoulderOffset);
    }

    [Fact]
    public void TheDeadZonePulseOpensAfterAQuarterSecond()
    {
        (GameHarness h, CameraManager cm) = Scene();
        cm.SetANim();
        Assert.Equal(0f, cm.virtualCamera1.Aim!.DeadZoneWidth);
        // One frame short of the quarter second the width is still 0, and the next frame makes it
        // 1, so it jumps rather than ramps.
        h.Step(FinaleFixture.Frames(0.25f) - 1);
        Assert.Equal(0f, cm.virtualCamera1.Aim.DeadZoneWidth);
        h.Step();
        Assert.Equal(1f, cm.virtualCamera1.Aim.DeadZoneWidth);
    }
}
