/*
 * Checks on projected screen rectangles that the two runners' head banners stay apart at the start
 * line. A race is started through the buttons, then each frame both banners are projected through
 * the current camera pose and compared. Finally the bot is moved far ahead, where its banner must
 * sink back to no lift.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Flow;

[Collection(GameStateCollection.Name)]
public class BannerTests
{
    /// <summary>A head banner's rectangle in a 540 × 960 picture, placed and sized as the renderer draws world canvases.</summary>
    private static RectF OnScreen(GameHarness h, PlayerManager runner)
    {
        var view = new ViewProjection(h.Engine.Cameras.Pose, 540, 960);
        SceneObject head = runner.HeadCanvas;
        Canvas canvas = head.GetComponent<Canvas>()!;
        Assert.True(view.TryProject(head.Node.Position, out Vector2 centre, out float depth));
        // The scale turns canvas units into pixels at the banner's depth, so a banner farther from
        // the camera gives a smaller rectangle.
        Vector2 size = canvas.WorldSize * (view.PixelsPerUnitAt(depth) / canvas.PixelsPerUnit);
        return new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// The comparisons are strict, so banners that merely touch do not overlap: one ending at x =
    /// 10 and one starting there pass.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheHeadBannersNeverCoverEachOtherAtTheStartLineAndSettleWhenTheRunnersDrawApart(int seed)
    {
        var h = new GameHarness(seed);
        h.Step();
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => h.Player.HeadCanvas.ActiveInHierarchy && h.Bot.HeadCanvas.ActiveInHierarchy, 5f));
        for (int frame = 0; frame < 60; frame++)
        {
            RectF you = OnScreen(h, h.Player);
            RectF bot = OnScreen(h, h.Bot);
            Assert.False(Overlap(you, bot), $"frame {frame}: you {you}, bot {bot}");
            h.Step();
        }

        // Far ahead of the player, the bot's banner has nothing to keep clear of.
        HeadBanner banner = h.Bot.HeadCanvas.GetComponent<HeadBanner>()!;
        // Proves that the bot's banner was lifted at all; otherwise the zero below would show
        // nothing.
        Assert.True(banner.CurrentLift > 0f);
        // Stops the bot, so that the gap set on the next line is not changed by its own running.
        h.Bot.canMove = false;
        h.Bot.Node.Position += MathX.Forward(h.Player.Node.Rotation) * 25f;
        h.Seconds(1f);
        Assert.Equal(0f, banner.CurrentLift);
    }
}
