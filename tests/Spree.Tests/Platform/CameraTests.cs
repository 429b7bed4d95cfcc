/*
 * Checks how the engine picks the live virtual camera, blends between cameras, and moves them by
 * following, aiming and offsets. The tests place nodes and cameras with the helpers, step the
 * engine, then compare the resulting pose with one worked out by hand. A change to a target or a
 * priority shows in the pose only after a step, so the steps between changes are part of what is
 * tested. The engine is an instance field, and xUnit makes a new instance of the class per test
 * case, so cases do not share cameras.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class CameraTests
{
    private const float Frame = 1f / 60f;

    private readonly Engine engine = new(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);

    /// <summary>
    /// The component is added before its priority is set, so it already has its activation stamp by
    /// then. Cameras made later get higher stamps, which makes the order of calls to this helper
    /// matter wherever priorities tie.
    /// </summary>
    private VirtualCamera Camera(string name, int priority = 0, Vector3 at = default, float yaw = 0f, float fov = 50f)
    {
        SceneObject o = engine.CreateObject(name);
        o.Node.Position = at;
        o.Node.Rotation = MathX.Euler(0, yaw, 0);
        VirtualCamera c = o.AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.FieldOfView = fov;
        return c;
    }

    private SceneNode Target(Vector3 at, float yaw = 0f)
    {
        SceneNode n = engine.CreateObject("target").Node;
        n.Position = at;
        n.Rotation = MathX.Euler(0, yaw, 0);
        return n;
    }

    private void Run(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(dt);
        }
    }

    /// <summary>
    /// Compares by distance, since rotations and damping leave small float errors that an exact
    /// comparison of vectors would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    public void DampingClosesNinetyNinePercentInItsTimeAtAnyFrameRate(float dt)
    {
        const float t = 1f;
        SceneNode target = Target(Vector3.Zero);
        VirtualCamera cam = Camera("cam");
        cam.Follow = target;
        cam.Transposer = new FollowStage { FollowOffset = new Vector3(0, 0, -10), Damping = new Vector3(0, 0, t) };
        // This step must put the camera straight at its offset, z = -10, without damping. The sums
        // below count on a gap of exactly 10 once the target moves.
        engine.Step(dt);

        target.Position = new Vector3(0, 0, 10);
        // Rounding matters because a float quotient just below a whole number would be cut down
        // and lose a step. Half a second is 30 steps at 1/60 and 5 at 1/10.
        Run((int)MathF.Round(t / 2 / dt), dt);
        // The goal is now z = 0 and the expression is the distance still to go. One percent
        // remains after the full time, so a tenth remains after half of it: 10 becomes 1, then
        // 0.1.
        Assert.Equal(1f, 10f - (cam.State.Position.Z + 10f), 3);
        Run((int)MathF.Round(t / 2 / dt), dt);
        Assert.Equal(0.1f, 10f - (cam.State.Position.Z + 10f), 3);
        Near(cam.State.Position, engine.Cameras.Pose.Position);
    }

    [Fact]
    public void HighestPriorityGoesLiveAndATieGoesToTheMostRecent()
    {
        // Without a blend the pose jumps to the new live camera in the same step, so its X tells
        // which camera is shown.
        engine.Cameras.DefaultBlendTime = 0f;
        VirtualCamera a = Camera("a", 0, new Vector3(1, 0, 0));
        VirtualCamera b = Camera("b", 1, new Vector3(2, 0, 0));
        VirtualCamera c = Camera("c", 1, new Vector3(3, 0, 0));

        engine.Step(Frame);
        Assert.Same(c, engine.Cameras.Live);
        Assert.Equal(3f, engine.Cameras.Pose.Position.X);

        b.Priority = 2;
        engine.Step(Frame);
        Assert.Same(b, engine.Cameras.Live);

        b.Priority = 1;
        engine.Step(Frame);
        // Dropping back into the tie at 1 does not hand over to c, although c was added after b.
        Assert.Same(b, engine.Cameras.Live);

        // Switching c off and on counts as a new activation even with no step in between, and so
        // wins the tie.
        c.Enabled = false;
        c.Enabled = true;
        engine.Step(Frame);
        Assert.Same(c, engine.Cameras.Live);

        // One camera is taken out through its object and the other through its component; both
        // ways must leave a, the lowest, as the only candidate.
        c.GameObject.SetActive(false);
        b.Enabled = false;
        engine.Step(Frame);
        Assert.Same(a, engine.Cameras.Live);
        Assert.Equal(1f, engine.Cameras.Pose.Position.X);
    }

    [Fact]
    public void ActivationStampsCountPerEngineSoOtherEnginesCannotChangeATie()
    {
        VirtualCamera a = Camera("a");
        VirtualCamera b = Camera("b", 1);
        var other = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        // These cameras are made between the two pairs being compared. A counter shared by the
        // process would move on here and give the twin's cameras higher stamps.
        for (int i = 0; i < 3; i++)
        {
            other.CreateObject("other").AddComponent<VirtualCamera>().Priority = 2;
        }
        // A second instance of the test class brings its own engine, set up alike, so the same
        // helper calls should give the same stamps.
        var twin = new CameraTests();
        VirtualCamera ta = twin.Camera("a");
        VirtualCamera tb = twin.Camera("b", 1);

        Assert.Equal((a.ActivationStamp, b.ActivationStamp), (ta.ActivationStamp, tb.ActivationStamp));
        Assert.True(b.ActivationStamp > a.ActivationStamp);
    }

    [Theory]
    [InlineData(1f, 0, 0f)]
    [InlineData(1f, 15, 0.15625f)]
    [InlineData(1f, 30, 0.5f)]
    [InlineData(1f, 45, 0.84375f)]
    [InlineData(1f, 61, 1f)]
    [InlineData(0f, 0, 1f)]
    public void ChangingTheLiveCameraBlendsEaseInOut(float blendTime, int framesAfterSwitch, float weight)
    {
        engine.Cameras.DefaultBlendTime = blendTime;
        VirtualCamera a = Camera("a", 1, Vector3.Zero, yaw: 0f, fov: 40f);
        VirtualCamera b = Camera("b", 0, new Vector3(10, 0, 0), yaw: 90f, fov: 60f);
        engine.Step(Frame);
        Assert.Same(a, engine.Cameras.Live);
        Assert.False(engine.Cameras.IsBlending);

        b.Priority = 2;
        // The extra frame is the one in which the switch is noticed, with a weight of 0. After 15
        // more the blend is a quarter through: 3 * 0.25² - 2 * 0.25³ = 0.15625. The 61 case goes
        // one frame past the end, so rounding in the summed time cannot leave the blend
        // unfinished.
        Run(1 + framesAfterSwitch);

        CameraPose pose = engine.Cameras.Pose;
        Assert.Same(b, engine.Cameras.Live);
        Assert.Equal(weight < 1f, engine.Cameras.IsBlending);
        // At a weight of 0.15625, X is 1.5625 and the field of view 43.125.
        Assert.Equal(10f * weight, pose.Position.X, 3);
        Assert.Equal(40f + 20f * weight, pose.FieldOfView, 3);
        Assert.Equal(90f * weight, MathX.Yaw(pose.Rotation), 1);
    }

    [Fact]
    public void ThirdPersonRigSitsBehindTheTargetAndDampsInItsFrame()
    {
        SceneNode target = Target(new Vector3(5, 0, 5), yaw: 90f);
        VirtualCamera cam = Camera("cam");
        cam.Follow = target;
        // Huge damping on the sideways and vertical axes all but freezes them, while zero on the
        // forward axis follows at once. This shows which frame the damping works in.
        cam.ThirdPerson = new ThirdPersonFollow { ShoulderOffset = new Vector3(0.5f, 8f, -13.5f), Damping = new Vector3(10000f, 10000f, 0f) };

        engine.Step(Frame);
        // Facing +x: behind is -x, the shoulder's right is -z.
        Near(new Vector3(-8.5f, 8f, 4.5f), engine.Cameras.Pose.Position);
        Near(Vector3.UnitX, engine.Cameras.Pose.Forward);

        // Moving along the target's own facing falls on the undamped axis, so the camera makes the
        // whole 4 units in one step.
        target.Position += new Vector3(4, 0, 0);
        engine.Step(Frame);
        Near(new Vector3(-4.5f, 8f, 4.5f), engine.Cameras.Pose.Position);

        // A step to world -z is sideways for this target: the heavily damped axis barely follows.
        target.Position += new Vector3(0, 0, -2);
        engine.Step(Frame);
        Near(new Vector3(-4.5f, 8f, 4.5f), engine.Cameras.Pose.Position, 0.01f);

        // Turning about: the rig swings round rigidly, carrying its sideways lag with it.
        target.Rotation = MathX.Euler(0, 180f, 0);
        engine.Step(Frame);
        // The target is at (9, 0, 3) and the camera lags 2 units to its left, so its sideways
        // offset is 0.5 - 2 = -1.5. Facing -z, right is -x, which gives x = 9 + 1.5 = 10.5, and
        // 13.5 behind gives z = 3 + 13.5 = 16.5.
        Near(new Vector3(10.5f, 8f, 16.5f), engine.Cameras.Pose.Position, 0.01f);
        Near(-Vector3.UnitZ, engine.Cameras.Pose.Forward);
    }

    [Fact]
    public void OffsetExtensionShiftsTheCameraInItsOwnFrame()
    {
        SceneNode target = Target(Vector3.Zero, yaw: 90f);
        VirtualCamera cam = Camera("cam");
        cam.Follow = target;
        cam.ThirdPerson = new ThirdPersonFollow { ShoulderOffset = new Vector3(0, 0, -10), Damping = Vector3.Zero };
        cam.CameraOffset = new CameraOffsetExtension { Offset = new Vector3(1f, 2.5f, 0f) };

        engine.Step(Frame);

        // Following alone gives (-10, 0, 0). The camera faces +x, so its right is -z and the
        // offset of 1 becomes z = -1; the view direction stays as it was.
        Near(new Vector3(-10f, 2.5f, -1f), engine.Cameras.Pose.Position);
        Near(Vector3.UnitX, engine.Cameras.Pose.Forward);
    }

    [Fact]
    public void AimHoldsWhileTheTargetIsInTheDeadZoneThenTurnsToItsEdge()
    {
        SceneNode target = Target(new Vector3(0, 0, 10));
        VirtualCamera cam = Camera("cam");
        cam.LookAt = target;
        // Zero damping lets the turn finish within a single step, so the result can be compared
        // with the exact edge of the zone.
        cam.Aim = new AimStage { DeadZoneWidth = 0.5f, DeadZoneHeight = 0.5f, Damping = 0f };
        engine.Step(Frame);
        Near(Vector3.UnitZ, engine.Cameras.Pose.Forward);

        target.Position = new Vector3(1, 0, 10);
        Run(10);
        Near(Vector3.UnitZ, engine.Cameras.Pose.Forward);

        target.Position = new Vector3(4, 0, 10);
        engine.Step(Frame);
        CameraPose pose = engine.Cameras.Pose;
        Vector3 local = Vector3.Transform(target.Position - pose.Position, Quaternion.Inverse(pose.Rotation));
        // The 25 is half of the helper's default 50 degree field of view. Dividing by this and
        // then by 2 gives the position as a fraction of the screen width, with 0 in the centre.
        float halfWidthTan = MathF.Tan(25f * MathX.Deg2Rad) * engine.Cameras.Aspect;
        float screenX = local.X / local.Z / halfWidthTan / 2f;
        // A dead zone half the screen wide reaches 0.25 to either side, and the camera turns only
        // until the target sits on that edge.
        Assert.Equal(0.25f, screenX, 3);
        Assert.Equal(0f, local.Y, 3);
    }

    [Fact]
    public void PlainCameraStandsInWithoutAVirtualOneAndReloadForgetsTheOldLiveCamera()
    {
        engine.SceneBuilder = e =>
        {
            SceneObject plain = e.CreateObject("plain");
            plain.Node.Position = new Vector3(1, 2, 3);
            plain.AddComponent<PlainCamera>().FieldOfView = 70f;
            SceneObject v = e.CreateObject("vcam");
            v.Node.Position = new Vector3(9, 9, 9);
            v.AddComponent<VirtualCamera>();
        };
        engine.LoadSceneNow();
        engine.Step(Frame);
        Assert.Equal("vcam", engine.Cameras.Live?.GameObject.Name);

        engine.Find("vcam")!.SetActive(false);
        engine.Find("plain")!.Node.Position = new Vector3(4, 5, 6);
        engine.Step(Frame);
        // With no virtual camera active, Live is null and the pose comes from the plain camera,
        // read anew after its node moved.
        Assert.Null(engine.Cameras.Live);
        Assert.Equal(new CameraPose(new Vector3(4, 5, 6), Quaternion.Identity, 70f), engine.Cameras.Pose);

        engine.Find("vcam")!.SetActive(true);
        engine.Step(Frame);
        // Going from the plain camera to a virtual one is a cut, not a blend.
        Assert.False(engine.Cameras.IsBlending);
        Near(new Vector3(9, 9, 9), engine.Cameras.Pose.Position);

        engine.LoadScene();
        engine.Step(Frame);
        engine.Step(Frame);
        Assert.False(engine.Cameras.IsBlending);
        // The scene has been rebuilt, so the live camera must be the new object; the old one had
        // the same name, and comparing names would not tell them apart.
        Assert.Same(engine.Find("vcam")!.GetComponent<VirtualCamera>(), engine.Cameras.Live);
    }

    [Fact]
    public void EvaluatingCamerasAllocatesNothing()
    {
        SceneNode target = Target(Vector3.Zero);
        VirtualCamera race = Camera("race", 1);
        race.Follow = target;
        race.LookAt = target;
        race.ThirdPerson = new ThirdPersonFollow();
        race.Aim = new AimStage { DeadZoneWidth = 0.2f };
        race.CameraOffset = new CameraOffsetExtension { Offset = new Vector3(1, 0, 0) };
        VirtualCamera finale = Camera("finale");
        finale.Follow = target;
        finale.Transposer = new FollowStage();
        // One step before measuring gets the first-time work out of the way.
        engine.Step(Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Raising the priority inside the measured stretch makes it cover the change of live
        // camera as well as both kinds of follow rig.
        finale.Priority = 2;
        for (int i = 0; i < 120; i++)
        {
            target.Position += new Vector3(0.1f, 0, 0.5f);
            engine.Step(Frame);
        }
        // The count is for this thread alone, so tests running on other threads do not disturb it.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
