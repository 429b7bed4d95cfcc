using Spree.Desktop.Replay;

namespace Spree.Tests.Desktop;

/// <summary>A person's race in the real window, saved from the pause panel, played back headless and in the window.</summary>
public sealed class SavedReplayWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-saved-replay-").FullName;

    public SavedReplayWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private Dictionary<string, string?> Env => new() { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null };

    [WindowFact(Needs = "xdotool")]
    [Trait("Category", "Slow")]
    public void APersonsRaceSavedFromThePausePanelReplaysHeadlessAndInTheWindow()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"PlayerName\":\"Tess\",\"FirstRaceFinished\":1}");
        string replays = Path.Combine(dir, "data", "replays");
        string[] Saved() => Directory.Exists(replays) ? Directory.GetFiles(replays, "spree-*" + ReplayFile.Extension) : [];
        // PLAY, a drag left and right, the arrow keys, Esc, then SAVE REPLAY on the pause panel
        // (window 540 × 960, half the canvas).
        const string script = "search --sync --name ^Spree$ sleep 1.5 mousemove --window %1 270 680 click 1 sleep 2 "
            + "mousemove --window %1 270 700 mousedown 1 sleep 0.3 mousemove --window %1 330 700 sleep 0.4 mousemove --window %1 210 700 sleep 0.4 mouseup 1 "
            + "keydown Right sleep 0.5 keyup Right sleep 0.3 key Escape sleep 0.6 mousemove --window %1 270 592 click 1 sleep 0.5";
        string shot = Path.Combine(dir, "saved.png");
        using (SpreeProcess.Running game = SpreeProcess.Start(ReplayTests.Args(dir, "--screenshot", shot), Env))
        {
            // Clicks sent before the main screen is up would miss PLAY, and Esc there quits.
            game.WaitForTheWindow(Path.Combine(dir, "data"));
            string said = Xdotool.Play(display.Require(), script);
            for (int i = 0; i < 100 && Saved().Length == 0; i++)
            {
                Thread.Sleep(100);
            }
            game.Terminate();
            SpreeProcess.Result r = game.Wait(30);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.True(Saved().Length == 1, $"no replay saved; xdotool: {said}");
        }
        // The run ended at once, so its last picture still says so, under the pause panel's QUIT
        // ("Replay saved" and the file's name: text where the card is otherwise plain).
        Assert.True(PngPixels.Load(shot).DistinctColours(90, 718, 360, 44) > 8, "the pause panel does not say the replay was saved");
        string file = Saved()[0];
        ReplayFile kept = ReplayFile.Load(file);
        Assert.True(kept.HostTouches && !kept.Autoplay);
        Assert.Contains("\"frames\":", kept.Expected);

        // Both at once (the window plays the race in real time), each with a data folder of its own.
        Task<SpreeProcess.Result> headless = Task.Run(() => SpreeProcess.Run(ReplayTests.Args(Path.Combine(dir, "headless"), "--headless", "--replay", file, "--report")));
        SpreeProcess.Result window = SpreeProcess.Run(ReplayTests.Args(dir, "--replay", file, "--report"), Env);

        foreach (SpreeProcess.Result r in new[] { headless.Result, window })
        {
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Equal(kept.Expected, ReplayReport.Matching(r.StdoutLines.Single()));
        }
    }
}
