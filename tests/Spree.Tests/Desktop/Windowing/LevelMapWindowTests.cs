using System.Globalization;
using System.Text.Json;

namespace Spree.Tests.Desktop;

/// <summary>
/// Best runs on screen, from a clean data folder: a first won race's completion screen says NEW
/// BEST! over its bonus line, and after a few races the main screen's LEVELS opens the map with
/// the played levels open and starred as their bests earn, the current one green, the rest locked.
/// With SPREE_TEST_SHOTS naming a folder the pictures are kept there.
/// </summary>
public sealed class LevelMapWindowTests : GameWindow, IClassFixture<DisplayFixture>
{
    public LevelMapWindowTests(DisplayFixture display)
        : base(display)
    {
    }

    [WindowFact]
    [Trait("Category", "Slow")]
    public void AFirstWinSaysNewBestOverItsBonusLine()
    {
        string[] Files(string name) => ["--prefs", Path.Combine(Dir, name + ".json"), "--data", Path.Combine(Dir, name), "--analytics", Path.Combine(Dir, "a.jsonl")];
        foreach (string name in new[] { "first", "race", "shown" })
        {
            File.WriteAllText(Path.Combine(Dir, name + ".json"), """{"PlayerName": "Ada"}""");
        }
        SpreeProcess.Result raced = SpreeProcess.Run([.. Files("first"), "--headless", "--autoplay", "--seed", "4", "--races", "1", "--report"]);
        Assert.True(raced.ExitCode == 0, raced.Stderr);
        using JsonDocument report = JsonDocument.Parse(raced.StdoutLines.Single());
        JsonElement race = report.RootElement.GetProperty("races")[0];
        Assert.Equal("won", race.GetProperty("outcome").GetString());
        Assert.True(race.GetProperty("bonusCoins").GetInt32() > 0, "the race's finale paid no bonus");
        // The completion screen shows 2.5 s after the win; 1.3 s later the bonus is counting.
        int frames = report.RootElement.GetProperty("frames").GetInt32() + 230;
        string replay = Path.Combine(Dir, "race.spree-replay");
        SpreeProcess.Result recorded = SpreeProcess.Run([.. Files("race"), "--headless", "--autoplay", "--seed", "4", "--frames", Frames(frames), "--record", replay]);
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);

        string shot = Path.Combine(Dir, "completion-new-best.png");
        SpreeProcess.Result shown = SpreeProcess.Run([.. Files("shown"), "--replay", replay, "--frames", Frames(frames), "--fps", "0", "--screenshot", shot], Window(), timeoutSeconds: 180);
        Assert.True(shown.ExitCode == 0, shown.Stderr);
        Keep(shot);
        PngPixels png = PngPixels.Load(shot);
        // "NEW BEST!" over the card's top edge and "x9 BONUS +…" under the award: gold letters, in their bands.
        Assert.InRange(Gold(png, 110, 145), 800, 40_000);
        Assert.InRange(Gold(png, 398, 430), 800, 40_000);
    }

    [WindowFact(Needs = "xdotool")]
    [Trait("Category", "Slow")]
    public void TheMapShowsThePlayedLevelsWithTheirStarsTheCurrentOneAndTheRestLocked()
    {
        string prefs = Path.Combine(Dir, "prefs.json");
        File.WriteAllText(prefs, """{"PlayerName": "Ada"}""");
        SpreeProcess.Result raced = SpreeProcess.Run(["--prefs", prefs, "--data", Path.Combine(Dir, "data"), "--analytics", Path.Combine(Dir, "a.jsonl"), "--headless", "--autoplay", "--seed", "4", "--races", "3"]);
        Assert.True(raced.ExitCode == 0, raced.Stderr);
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(prefs));
        JsonElement p = saved.RootElement;
        int current = p.TryGetProperty("LevelNumber", out JsonElement l) ? l.GetInt32() : 0;
        Assert.InRange(current, 1, 3);

        // LEVELS sits in the main screen's bottom right corner (window pixel 465, 877); F12 keeps the picture.
        string shots = Path.Combine(Dir, "data", "screenshots");
        string said = PlayAndStop("search --sync --name ^Spree$ sleep 1.5 mousemove --window %1 370 877 click 1 sleep 0.8 key F12 sleep 0.5",
            prefs, null, () => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length > 0);
        string shot = Path.Combine(Dir, "level-map.png");
        File.Move(Directory.GetFiles(shots, "*.png").Single(), shot);
        Keep(shot);
        PngPixels png = PngPixels.Load(shot);
        for (int level = 0; level < 10; level++)
        {
            // A tile's colour at its right edge, and its three star pips under the number.
            (int x, int y) = Tile(level);
            string key = "level" + (level + 1).ToString("00", CultureInfo.InvariantCulture);
            bool played = p.TryGetProperty("BestMargin." + key, out JsonElement margin);
            string expected = level == current ? "green" : played ? "blue" : "grey";
            Assert.True(expected == Colour(png.At(x + 33, y + 8)), $"level {level + 1}: {png.At(x + 33, y + 8)} is not {expected}; xdotool: {said}");
            int stars = !played || margin.GetInt32() <= 0 ? 0
                : 1 + (margin.GetInt32() >= 20_000 ? 1 : 0) + (p.GetProperty("BestGate." + key).GetInt32() >= 5 ? 1 : 0);
            for (int k = 0; k < 3; k++)
            {
                Assert.True((k < stars) == (Colour(png.At(x + (k - 1) * 22, y + 24)) == "gold"), $"level {level + 1}, star {k + 1} of {stars}: {png.At(x + (k - 1) * 22, y + 24)}");
            }
        }
    }

    // The tile's centre in the 540 × 960 window: five across, 190 × 185 canvas units apart, six rows.
    private static (int X, int Y) Tile(int level) =>
        ((540 + (level % 5 - 2) * 190) / 2, (int)((960 - (40 + (2.5f - level / 5) * 185 + 18)) / 2));

    private static string Colour((byte R, byte G, byte B, byte A) c) => c switch
    {
        { R: < 90, G: > 170, B: < 120 } => "green",
        { R: < 110, G: > 140, B: > 220 } => "blue",
        { R: > 230, G: > 170, G: < 220, B: < 80 } => "gold",
        _ when Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 25 && c.R > 100 => "grey",
        _ => "other",
    };

    private static int Gold(PngPixels png, int top, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                n += Colour(png.At(x, y)) == "gold" ? 1 : 0;
            }
        }
        return n;
    }

    private static string Frames(int n) => n.ToString(CultureInfo.InvariantCulture);

    private Dictionary<string, string?> Window() => new() { ["DISPLAY"] = Display.Require(), ["WAYLAND_DISPLAY"] = null };

    private static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable("SPREE_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
    }
}
