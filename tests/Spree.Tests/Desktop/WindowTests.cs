using System.Text.Json;
using Spree.Desktop;

namespace Spree.Tests.Desktop;

/// <summary>The real raylib host on a display (Xvfb in CI): windows open, pictures come out.</summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-window-").FullName;

    public WindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose()
    {
        KeepForInspection();
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void WindowedRunSavesAScreenshotTheLogAndThePreferences()
    {
        string shot = Path.Combine(dir, "game.png");
        string prefs = Path.Combine(dir, "prefs.json");
        string data = Path.Combine(dir, "data");
        SpreeProcess.Result r = SpreeProcess.Run(
            new[] { "--frames", "120", "--seed", "3", "--screenshot", shot, "--prefs", prefs, "--data", data, "--analytics", Path.Combine(dir, "a.jsonl") },
            new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal("", r.Stdout);
        PngPixels png = PngPixels.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Not one flat colour: at least the sky's gradient, whatever the scene holds.
        Assert.True(png.DistinctColours() >= 8, $"only {png.DistinctColours()} colours");
        Assert.Equal(255, png.At(270, 480).A);
        Assert.True(File.Exists(prefs), "preferences are saved on a clean exit");
        string log = File.ReadAllText(Path.Combine(data, "spree.log"));
        Assert.Contains("seed 3", log);
    }

    [WindowFact]
    public void DemoSceneDrawsShapesCharactersAndTheUserInterface()
    {
        display.UseInThisProcess();
        string shot = Path.Combine(dir, "demo.png");
        var options = new DesktopOptions
        {
            Frames = 45,
            Seed = 1,
            ScreenshotFile = shot,
            PrefsFile = Path.Combine(dir, "prefs.json"),
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
            Report = true,
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new DesktopHost(options, stdout, stderr, name => name == "DISPLAY" ? display.Display : Environment.GetEnvironmentVariable(name),
            new HostedGame { Install = (engine, _) => engine.SceneBuilder = DemoScene.Build });

        int code = host.Run();

        Assert.True(code == 0, $"exit {code}: {stderr}");
        PngPixels png = PngPixels.Load(shot);
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours");
        // See-through particles, shadows and panels must not leave holes in the picture.
        for (int i = 3; i < png.Rgba.Length; i += 4)
        {
            Assert.Equal(255, png.Rgba[i]);
        }
        // The sky is blue at the top, the ground green lower down, the play button green with white text.
        (byte r, byte g, byte b, _) = png.At(270, 140);
        Assert.True(b > r && b > 180, $"sky at the top is ({r},{g},{b})");
        Assert.True(png.DistinctColours(150, 805, 240, 50) > 2, "the play button has a caption");
        using JsonDocument report = JsonDocument.Parse(stdout.ToString().Trim());
        double drawCalls = report.RootElement.GetProperty("drawCallsPerFrame").GetDouble();
        Assert.InRange(drawCalls, 100, 2000);
        Assert.DoesNotContain("did not", stderr.ToString());
    }

    // CI can keep the pictures as artefacts for a person to look at.
    private void KeepForInspection()
    {
        string? keep = Environment.GetEnvironmentVariable("SPREE_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        foreach (string png in Directory.GetFiles(dir, "*.png"))
        {
            File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
    }
}
