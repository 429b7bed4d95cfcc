/*
 * Holds ViewProjection to three yardsticks: raylib's own projection of the mirrored world, simple
 * points whose side of the picture is known, and the height of the horizon. The pictures are 540 ×
 * 960 with y down, so the centre is (270, 480). A last test ties Mirror's rotation to its points,
 * since the comparison with raylib rests on that mirroring.
 */
using System.Numerics;
using Raylib_cs;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

public sealed class ViewProjectionTests
{
    // Camera position, Euler angles (pitch, yaw, roll), a world point.
    public static TheoryData<Vector3, Vector3, Vector3> Cases => new()
    {
        { new Vector3(0, 8, -12), new Vector3(25, 0, 0), new Vector3(3, 0, 10) },
        { new Vector3(0, 8, -12), new Vector3(25, 0, 0), new Vector3(-4, 1, 2) },
        { new Vector3(2, 3, 0), new Vector3(10, 40, 0), new Vector3(8, 1, 9) },
        { new Vector3(-5, 2, 4), new Vector3(-5, -70, 0), new Vector3(-15, 4, 5) },
        { new Vector3(0, 1, 0), new Vector3(0, 0, 15), new Vector3(1, 2, 6) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ProjectionAgreesWithRaylibDrawingTheMirroredWorld(Vector3 camera, Vector3 euler, Vector3 point)
    {
        var pose = new CameraPose(camera, MathX.Euler(euler), 50f);
        var view = new ViewProjection(pose, 540, 960);
        // raylib takes a target and an up vector, not a rotation, so both are worked out in the
        // game's space first and mirrored afterwards. The target is a point one step ahead of the
        // camera.
        var rl = new Camera3D(
            Mirror.Point(camera),
            Mirror.Point(camera + MathX.Forward(pose.Rotation)),
            Mirror.Point(MathX.Up(pose.Rotation)),
            50f,
            CameraProjection.Perspective);

        Assert.True(view.TryProject(point, out Vector2 ours, out _));
        Vector2 theirs = Raylib.GetWorldToScreenEx(Mirror.Point(point), rl, 540, 960);

        Assert.True(Vector2.Distance(ours, theirs) < 0.5f, $"ours {ours}, raylib {theirs}");
    }

    [Fact]
    public void RightOfTheCameraIsRightOnScreenAndUpIsUp()
    {
        var view = new ViewProjection(new CameraPose(Vector3.Zero, Quaternion.Identity, 60f), 540, 960);

        Assert.True(view.TryProject(new Vector3(1, 0, 10), out Vector2 right, out _));
        Assert.True(view.TryProject(new Vector3(0, 1, 10), out Vector2 up, out _));
        // A point behind the camera has no place on screen, so TryProject must say so instead of
        // giving mirrored coordinates.
        Assert.False(view.TryProject(new Vector3(0, 0, -1), out _, out _));

        Assert.True(right.X > 270f);
        Assert.True(up.Y < 480f);
    }

    [Theory]
    [InlineData(0f, 480f)]
    // With a 60 degree view, a 30 degree tilt puts the horizon on the picture's edge.
    [InlineData(30f, 0f)]
    [InlineData(-30f, 960f)]
    public void HorizonRisesWhenTheCameraLooksDown(float pitch, float expectedY)
    {
        // Positive pitch looks down. The horizon lies at 480 − 480 · tan(pitch) / tan(30°), which
        // gives 0 for a pitch of 30 and 960 for −30.
        var view = new ViewProjection(new CameraPose(new Vector3(0, 5, 0), MathX.Euler(pitch, 0, 0), 60f), 540, 960);
        Assert.Equal(expectedY, view.HorizonY(), 1);
    }

    [Fact]
    public void MirrorNegatesXAndTheRotationsYawAndRoll()
    {
        Quaternion q = MathX.Euler(20, 35, 10);
        Quaternion m = Mirror.Rotation(q);
        Vector3 f = MathX.Forward(q);

        AssertClose(Mirror.Point(f), Vector3.Transform(Vector3.UnitZ, m));
        // Forward alone would not notice a wrong roll, so up is compared too.
        AssertClose(Mirror.Point(MathX.Up(q)), Vector3.Transform(Vector3.UnitY, m));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
