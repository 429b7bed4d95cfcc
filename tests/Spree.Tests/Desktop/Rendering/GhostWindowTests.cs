using System.Text.Json;

namespace Spree.Tests.Desktop;

/// <summary>
/// A race with the level's best run as its ghost, in the window: a careless race leaves its path in
/// the data folder, a better one is recorded racing it, and the recording played back in the window
/// with that data folder and with an empty one draws the same race, once with the ghost and its
/// "BEST" banner and once without; only those pixels differ. With SPREE_TEST_SHOTS naming a folder
/// the picture with the ghost is kept there as ghost-race.png.
/// </summary>
public sealed class GhostWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private static readonly string ShortLevel = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ShortLevel");
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-ghost-window-").FullName;

    public GhostWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    [Trait("Category", "Slow")]
    public void AReplayedRaceDrawsTheBestRunsGhostFromTheDataFolderAndRacesTheSameWithout()
    {
        string data = Path.Combine(dir, "data");
        string prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, """{"PlayerName": "Ada"}""");
        string[] Files(params string[] more) => ["--prefs", prefs, "--data", data, "--analytics", Path.Combine(dir, "a.jsonl"), "--levels", ShortLevel, .. more];
        // The best so far: a careless race, slower than the one to come.
        SpreeProcess.Result careless = SpreeProcess.Run(Files("--headless", "--autoplay", "--autoplay-skill", "0.3", "--seed", "5", "--races", "1"));
        Assert.True(careless.ExitCode == 0, careless.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "ghosts", "short-run.ghost")), "the first race kept no ghost");
        string replay = Path.Combine(dir, "race.spree-replay");
        SpreeProcess.Result recorded = SpreeProcess.Run(Files("--headless", "--autoplay", "--seed", "4", "--races", "1", "--record", replay, "--report"));
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        using JsonDocument report = JsonDocument.Parse(recorded.StdoutLines.Single());
        JsonElement race = report.RootElement.GetProperty("races")[0];
        // A few seconds into the race, with the ghost still on the road.
        int frame = report.RootElement.GetProperty("frames").GetInt32() - race.GetProperty("frames").GetInt32() + 220;

        string withGhost = Shot(replay, data, frame, "with");
        string without = Shot(replay, Path.Combine(dir, "empty"), frame, "without");

        PngPixels a = PngPixels.Load(withGhost);
        PngPixels b = PngPixels.Load(without);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            differ += a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2] ? 1 : 0;
        }
        // A runner and a banner's worth of pixels: the ghost, nothing else of the picture.
        int pixels = a.Width * a.Height;
        Assert.InRange(differ, 500, pixels / 20);
        if (Environment.GetEnvironmentVariable("SPREE_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(withGhost, Path.Combine(keep, "ghost-race.png"), overwrite: true);
            File.Copy(without, Path.Combine(keep, "ghost-race-off.png"), overwrite: true);
        }
    }

    // The replay checks its race at the end of its frames: the same race with and without the ghost.
    private string Shot(string replay, string data, int frame, string name)
    {
        string shot = Path.Combine(dir, name + ".png");
        SpreeProcess.Result r = SpreeProcess.Run(
            ["--prefs", Path.Combine(dir, name + "-prefs.json"), "--data", data, "--analytics", Path.Combine(dir, "a.jsonl"), "--levels", ShortLevel,
             "--replay", replay, "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fps", "0", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Stderr}");
        return shot;
    }
}
