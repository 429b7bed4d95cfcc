/*
 * Checks the follow camera's three modes: drifting past the win waypoint, trailing the target
 * during a race, and standing still otherwise. Each test builds a rig in the harness scene, then
 * picks the mode through the static race flags and the player's waypoint numbers before stepping.
 * Those must be set first, since the expected pose is mostly checked after a single step.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Camera;

[Collection(GameStateCollection.Name)]
public class CameraFollowTests
{
    /// <summary>A lane at x = 10 heading +z, a body on it <paramref name="lx"/> off its centre, and a follow camera.</summary>
    private static (GameHarness H, CameraFollow Follow, SceneNode Lane, SceneNode Body) Rig(float lx, float speed = 100000f)
    {
        // The huge default speed lets the camera cover its whole way in one step, so tests can
        // compare against the end point instead of a partial move.
        var h = new GameHarness();
        h.Step(2);
        SceneObject lane = h.Engine.CreateObject("Lane");
        lane.Node.Position = new Vector3(10f, 0f, 50f);
        SceneObject body = h.Engine.CreateObject("Body", lane.Node);
        body.Node.LocalPosition = new Vector3(lx, 1f, 0f);
        SceneObject cam = h.Engine.CreateObject("Cam");
        cam.Node.Position = new Vector3(0f, 7f, 30f);
        CameraFollow follow = cam.AddComponent(new CameraFollow { target = lane.Node, targetChield = body.Node, speed = speed, offset = 3f, targetOffset = 3f });
        return (h, follow, lane.Node, body.Node);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The lane's centre is at x = 10. A body 1.5 to the left gives 10.5 and one 1.5 to the right
    /// gives 9.5, while 0.5 off centre is too little and x stays at the camera's own 0. Height
    /// stays 7, and z is 50 - 3 = 47.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-1.5f, 10.5f)]
    [InlineData(1.5f, 9.5f)]
    public void PastTheWinWaypointTheCameraDriftsTowardsTheBodysLane(float lx, float x)
    {
        (GameHarness h, CameraFollow follow, _, _) = Rig(lx);
        GamesManager.isGameStart = true;
        // A current waypoint beyond the win index selects the drift, which leaves the rotation
        // alone.
        h.Player.CurrentWayPointNum = 1;
        h.Player.WinWayPointIndex = 0;
        Quaternion turned = follow.Node.Rotation;
        h.Step();
        Near(new Vector3(x, 7f, 47f), follow.Node.Position);
        Assert.Equal(turned, follow.Node.Rotation);
    }

    [Fact]
    public void DuringTheRaceTheCameraSitsBehindTheTargetTurningWithIt()
    {
        (GameHarness h, CameraFollow follow, SceneNode lane, SceneNode body) = Rig(0.5f);
        lane.Rotation = MathX.Euler(0f, 90f, 0f);
        GamesManager.isGameStart = true;
        h.Player.CurrentWayPointNum = 0;
        h.Player.WinWayPointIndex = 5;
        h.Step();
        // The heading turns 3 × dt of the way (90° × 0.05 = 4.5°); only the z of the point behind it is used.
        float behind = 10f * MathF.Cos(4.5f * MathX.Deg2Rad);
        Near(new Vector3(10f, body.Position.Y + 5f, 50f - behind), follow.Node.Position);
        // The camera looks at the lane node, not at the body beside it.
        Near(Vector3.Normalize(lane.Position - follow.Node.Position), follow.Node.Forward);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OutsideARaceTheCameraStaysPut(bool started, bool over)
    {
        (GameHarness h, CameraFollow follow, _, _) = Rig(1.5f);
        GamesManager.isGameStart = started;
        GamesManager.isGameOver = over;
        // Keeps the win waypoint well ahead, so the drift past it is not what is being tested; the
        // two flags are.
        h.Player.WinWayPointIndex = 5;
        Vector3 at = follow.Node.Position;
        h.Step(10);
        Assert.Equal(at, follow.Node.Position);
        Assert.Equal(Quaternion.Identity, follow.Node.Rotation);
    }
}
