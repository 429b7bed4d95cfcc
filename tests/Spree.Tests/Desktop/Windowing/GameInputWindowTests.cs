namespace Spree.Tests.Desktop;

/// <summary>A person's clicks and keys on the game's window: short clicks, and the pause panel in a race.</summary>
[Trait("Category", "Slow")]
public sealed class GameInputWindowTests(DisplayFixture display) : GameWindow(display), IClassFixture<DisplayFixture>
{
    [WindowFact(Needs = "xdotool")]
    public void ClicksShorterThanAFrameNameThePlayerAndStartARace()
    {
        string analytics = Path.Combine(Dir, "a.jsonl");
        // The name panel's OK, then PLAY, each pressed and released at once (window 540 × 960, half the canvas).
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 1.5 mousemove --window %1 370 510 click 1 sleep 0.5 mousemove --window %1 270 680 click 1",
            Path.Combine(Dir, "prefs.json"), null, () => File.Exists(analytics) && File.ReadAllText(analytics).Contains("Level_1"));

        Assert.True(File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"first\":\"Level_1\""), $"no race started; xdotool: {said}");
    }

    [WindowFact(Needs = "xdotool")]
    public void EscInARaceShowsThePausePanelAndNothingMovesBehindIt()
    {
        string shots = Path.Combine(Dir, "data", "screenshots");
        string analytics = Path.Combine(Dir, "a.jsonl");
        // The autoplay names itself and starts a race; a second into it F12 keeps a picture
        // racing, then two more after Esc, two seconds apart.
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 1 mousemove --window %1 20 20 key F12 sleep 0.3 key Escape sleep 0.5 key F12 sleep 2 key F12 sleep 0.5",
            Path.Combine(Dir, "prefs.json"), null, () => Directory.Exists(shots) && Directory.GetFiles(shots).Length >= 3,
            () => File.Exists(analytics) && SpreeProcess.LogSays(analytics, "\"status\":\"start\",\"first\":\"Level_1\""), "--autoplay", "--seed", "3");

        string[] files = Directory.Exists(shots) ? Directory.GetFiles(shots, "spree-*.png").Order().ToArray() : [];
        Assert.True(files.Length == 3, $"{files.Length} screenshots; xdotool: {said}");
        PngPixels racing = PngPixels.Load(files[0]), paused = PngPixels.Load(files[1]), later = PngPixels.Load(files[2]);
        // Paused, the picture holds still to the pixel: the runners, the camera and the valuations.
        Assert.True(paused.Rgba.AsSpan().SequenceEqual(later.Rgba), "the picture changed while paused");
        // The pause card (cream, 860 × 1040 of the 1080 × 1920 canvas, centred) covers the race.
        Assert.False(racing.Rgba.AsSpan().SequenceEqual(paused.Rgba), "Esc changed nothing");
        foreach ((int x, int y) in new[] { (80, 260), (80, 700), (460, 480) })
        {
            (byte r, byte g, byte b, _) = paused.At(x, y);
            Assert.True(Math.Abs(r - 255) <= 3 && Math.Abs(g - 248) <= 3 && Math.Abs(b - 235) <= 3, $"({x}, {y}) is {r},{g},{b}, not the pause card");
        }
    }
}
