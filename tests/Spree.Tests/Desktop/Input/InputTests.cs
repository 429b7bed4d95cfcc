using System.Numerics;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Platform;

namespace Spree.Tests.Desktop;

public sealed class InputTests
{
    private const float Dt = 1f / 60f;
    private readonly InputState input = new();
    private readonly PointerTouch touch = new();

    [Fact]
    public void LeftButtonMakesOneTouchThroughItsPhases()
    {
        Feed(false, new Vector2(10, 10), 0, Dt);
        Assert.Equal(0, input.TouchCount);

        Feed(true, new Vector2(100, 200), 0, Dt);
        AssertTouch(TouchPhase.Began, new Vector2(100, 200), Vector2.Zero);

        // 30 reference pixels are 15 of the 540-wide window, a twelfth of the third that crosses the
        // road: the touch steers the runner by half a unit. Along y it is the pointer's own move.
        Feed(true, new Vector2(130, 190), 0, Dt);
        AssertTouch(TouchPhase.Moved, new Vector2(130, 190), new Vector2(Steers(0.5f), -10));

        // Less than a tenth of a pixel counts as holding still.
        Feed(true, new Vector2(130.05f, 190), 0, Dt);
        AssertTouch(TouchPhase.Stationary, new Vector2(130.05f, 190), new Vector2(Steers(0.05f / 60f), 0));

        // The same drag in a frame twice as long steers as far.
        Feed(false, new Vector2(160.05f, 190), 0, 2 * Dt);
        AssertTouch(TouchPhase.Ended, new Vector2(160.05f, 190), new Vector2(Steers(0.5f, 2 * Dt), 0));

        Feed(false, new Vector2(140, 190), 0, Dt);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.TouchSupported);
    }

    [Fact]
    public void MousePressEndsAKeyDragBeforeItsOwnTouchBegins()
    {
        Feed(false, Vector2.Zero, -1, Dt);
        Feed(false, Vector2.Zero, -1, Dt);

        Feed(true, new Vector2(500, 900), -1, Dt);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        Feed(true, new Vector2(500, 900), -1, Dt);
        AssertTouch(TouchPhase.Began, new Vector2(500, 900), Vector2.Zero);
    }

    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1920, 1080, 1.125f, 656.25f, 0f)]
    [InlineData(540, 1200, 1f, 0f, 120f)]
    public void LetterboxFitsThePortraitPictureAndMapsTheMouseBack(int w, int h, float scale, float ox, float oy)
    {
        Letterbox box = Letterbox.Fit(w, h, 540, 960);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
        Assert.Equal(new Vector2(540, 960), box.ToReference(new Vector2(w / 2f, h / 2f)));
        Assert.Equal(Vector2.Zero, box.ToReference(new Vector2(ox, oy)));
        RectF d = box.Destination;
        Vector2 corner = box.ToReference(new Vector2(d.Right, d.Bottom));
        Assert.True(Vector2.Distance(new Vector2(1080, 1920), corner) < 0.01f);
    }

    // The left button as a poll sees it: an edge wherever it differs from the last frame.
    private bool held;

    // A 540 × 960 window: a window pixel is two reference pixels.
    private static readonly SteeringScale Scale = new(540f, 0.5f, 5f, 1f);

    // The touch drag that steers the runner by `units` in a frame of `dt` (it moves by drag × gain × dt).
    private static float Steers(float units, float dt = Dt) => units / (Scale.Gain * dt);

    private void Feed(bool down, Vector2 mouse, float axis, float dt)
    {
        touch.Update(input, ButtonEdges.Polled(down && !held, !down && held, down), mouse, axis, dt, in Scale);
        held = down;
    }

    private void AssertTouch(TouchPhase phase, Vector2 position, Vector2 delta)
    {
        Assert.Equal(1, input.TouchCount);
        Touch t = input.GetTouch(0);
        Assert.Equal(phase, t.Phase);
        Assert.True(Vector2.Distance(position, t.Position) < 1e-3f, $"position {t.Position}");
        Assert.True(Vector2.Distance(delta, t.DeltaPosition) < 1e-3f, $"delta {t.DeltaPosition}");
        Assert.Equal(0, t.FingerId);
    }
}
