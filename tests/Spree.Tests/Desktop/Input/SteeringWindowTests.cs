using Spree.Desktop;
using Spree.Game;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// A person's keys in the real window (its own Xvfb), the run recorded, and the recording played
/// here headless to see where the runner went. It plays the game in this process, so it runs with
/// the tests of the game's shared state.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SteeringWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-steer-window-").FullName;

    public SteeringWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A tenth of a second of Right from the middle of the road: the runner moves about a lane, not to the edge.</summary>
    [WindowFact(Needs = "xdotool")]
    [Trait("Category", "Slow")]
    public void ATenthOfASecondOfRightMovesTheRunnerALaneNotToTheEdge()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"PlayerName\":\"Tess\",\"FirstRaceFinished\":1}");
        string file = Path.Combine(dir, "keys.spree-replay");
        string analytics = Path.Combine(dir, "a.jsonl");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null };
        string said;
        using (SpreeProcess.Running game = SpreeProcess.Start(ReplayTests.Args(dir, "--seed", "3", "--record", file), env))
        {
            // Once the window steps frames (a loaded machine takes a while), PLAY (the window is
            // 540 × 960, half the canvas), again if no race has started after a while; then the tap
            // once the race runs.
            string log = Path.Combine(dir, "data", "spree.log");
            for (int i = 0; i < 300 && !game.HasExited && !(File.Exists(log) && ReadShared(log).Contains("spree: the window runs", StringComparison.Ordinal)); i++)
            {
                Thread.Sleep(100);
            }
            said = "";
            for (int i = 0; i < 300 && !Started(analytics); i++)
            {
                if (i % 60 == 0)
                {
                    said += Xdotool.Play(display.Require(), "search --sync --name ^Spree$ sleep 1 mousemove --window %1 270 680 click 1 mousemove --window %1 270 400", timeoutSeconds: 60) + "; ";
                }
                Thread.Sleep(100);
            }
            Assert.True(Started(analytics), $"no race started; xdotool: {said}");
            Thread.Sleep(500);
            said += Xdotool.Play(display.Require(), "keydown Right sleep 0.1 keyup Right sleep 1", timeoutSeconds: 60);
            game.Terminate();
            SpreeProcess.Result r = game.Wait(30);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}; xdotool: {said}");
        }
        Assert.True(File.Exists(file), $"no recording; xdotool: {said}");

        List<float> xs = PlayBack(file);

        Assert.True(xs.Count > 5, $"only {xs.Count} racing frames; xdotool: {said}");
        Assert.Equal(0f, xs[0]);
        float moved = xs[^1] - xs[0];
        Assert.True(moved is >= 0.5f and <= 2f, $"the tap moved the runner {moved:F2}; xdotool: {said}");
    }

    // Plays the recording headless in this process; the player's sideways place at every racing frame.
    private List<float> PlayBack(string file)
    {
        var xs = new List<float>();
        HostedGame real = HostedGame.Spree();
        var game = new HostedGame
        {
            Install = real.Install,
            BeforeFrame = e =>
            {
                real.BeforeFrame(e);
                if (GamesManager.isGameStart && GamesManager.Instance is { _Player: [PlayerManager player, ..] })
                {
                    xs.Add(player.PlayerBody.Node.LocalPosition.X);
                }
            },
            IsRacing = real.IsRacing,
            Races = real.Races,
            QuitRequested = real.QuitRequested,
            TakeSaveReplayRequest = real.TakeSaveReplayRequest,
            ReloadLevels = real.ReloadLevels,
            ReplaySaved = real.ReplaySaved,
            SteeringGain = real.SteeringGain,
            SteeringSensitivity = real.SteeringSensitivity,
        };
        GameStatics.ResetAll();
        var options = new DesktopOptions
        {
            Headless = true,
            ReplayFile = file,
            Report = true,
            PrefsFile = Path.Combine(dir, "replay-prefs.json"),
            DataDirectory = Path.Combine(dir, "replay-data"),
            AnalyticsFile = Path.Combine(dir, "replay-a.jsonl"),
        };
        var stderr = new StringWriter();
        int code = new DesktopHost(options, new StringWriter(), stderr, game: game).Run();
        GameStatics.ResetAll();
        // The recording plays back to the very report the window gave.
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return xs;
    }

    private static bool Started(string analytics) =>
        File.Exists(analytics) && ReadShared(analytics).Contains("\"status\":\"start\",\"first\":\"Level_1\"", StringComparison.Ordinal);

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
