using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Camera;

[Collection(GameStateCollection.Name)]
public class LostRaceCameraTests
{
    private static bool InPicture(GameHarness h, Vector3 world)
    {
        var view = new ViewProjection(h.Engine.Cameras.Pose, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);
        return view.TryProject(world, out Vector2 s, out _) && s.X >= 0f && s.X <= view.Width && s.Y >= 0f && s.Y <= view.Height;
    }

    // Unsteered races the rival wins; on the second and third it has fallen back out of the
    // picture behind the player by the time the player reaches the line.
    [Theory]
    [InlineData(19, 3)]
    [InlineData(2, 3)]
    [InlineData(9, 4)]
    public void ALostRaceKeepsBothRunnersAndThenTheirPlacesInThePicture(int level, int seed)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        var h = new GameHarness(seed, prefs);
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameOver, 200f));
        Assert.True(h.Gm.IsInvoking(nameof(GamesManager.GameFailFinal)), "the race was won");

        Vector3 Feet(PlayerManager r) => r.PlayerBody.Node.Position;
        Vector3 Head(PlayerManager r) => r.PlayerBody.Node.Position + new Vector3(0f, 1.8f, 0f);
        // Half a second to frame them, then until the game-over screen both stay whole in the picture.
        h.Seconds(0.5f);
        for (int frame = 0; !h.Gm.GameOver.ActiveSelf; frame++)
        {
            Assert.True(frame < 60, "no game-over screen");
            foreach (PlayerManager r in new[] { h.Player, h.Bot })
            {
                Assert.True(InPicture(h, Feet(r)) && InPicture(h, Head(r)), $"frame {frame}: {(r.isBot ? "the rival" : "the player")} at {Feet(r)} is out of the picture");
            }
            h.Step();
        }
        // Behind the screen, the runners hidden, the camera still looks where they stood.
        for (int frame = 0; frame < 180; frame++)
        {
            h.Step();
            Assert.True(InPicture(h, Feet(h.Player)) && InPicture(h, Feet(h.Bot)), $"frame {frame} behind the screen");
        }
    }
}
