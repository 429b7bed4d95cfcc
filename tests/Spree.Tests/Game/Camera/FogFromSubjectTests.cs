/*
 * Checks that the fog keeps its place relative to the subject: it moves out when the finale camera
 * stands far off, and stays at the scene's own range under the race camera. One test switches
 * cameras by hand, the other watches a whole automatic race.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Camera;

[Collection(GameStateCollection.Name)]
public class FogFromSubjectTests
{
    [Fact]
    public void TheFogMovesOutWithTheFinaleCameraAndBackWithTheRaceCamera()
    {
        var h = new GameHarness();
        h.Step(2);
        h.Seconds(1.5f);
        // Behind the runner at race distance the fog is the scene's own.
        Assert.Equal((30f, 120f), (h.Engine.Render.FogStart, h.Engine.Render.FogEnd));

        // The finale camera for a big stack stands some 80 units off: the fog follows it out.
        h.Player.AmountCollected = 46;
        CameraManager.Instance!.SwitchToCamV2();
        h.Seconds(3f);
        // Measured after three seconds, so the camera has had time to move over. The finale offset
        // (0, 73, -35) is about 81 long, which the 60 below confirms was really reached.
        float distance = System.Numerics.Vector3.Distance(h.Engine.Cameras.Pose.Position, h.Player.PlayerBody.Node.Position);
        Assert.True(distance > 60f, $"the finale camera is only {distance:F1} away");
        Assert.InRange(h.Engine.Render.FogStart, 30f + distance - FogFromSubject.Near - 2f, 30f + distance - FogFromSubject.Near + 2f);
        // Start and end shift together, so the depth stays 120 - 30 = 90.
        Assert.Equal(90f, h.Engine.Render.FogEnd - h.Engine.Render.FogStart, 3);

        CameraManager.Instance.SwitchToCamV1();
        h.Seconds(3f);
        Assert.Equal(30f, h.Engine.Render.FogStart, 1);
    }

    [Fact]
    public void ARaceOnTheRaceCameraKeepsTheScenesOwnFog()
    {
        var h = new GameHarness(seed: 3, options: new GameOptions { Autoplay = true, AutoplaySeed = 3 });
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 20f));
        VirtualCamera race = h.Engine.Find("RaceCamera")!.GetComponent<VirtualCamera>()!;
        int frames = 0;
        // The condition is tested before the step, so the frame that ends the race or changes the
        // camera is still checked. The cap of 7200 frames, two minutes, stops a race that never
        // ends.
        while (GamesManager.isGameStart && !GamesManager.isGameOver && h.Engine.Cameras.Live == race && frames < 60 * 120)
        {
            h.Step();
            frames++;
            Assert.Equal(30f, h.Engine.Render.FogStart);
        }
        // Guards against a loop that ended early and checked next to nothing: over 20 seconds of
        // racing must have been seen.
        Assert.True(frames > 60 * 20, $"only {frames} racing frames");
    }
}
