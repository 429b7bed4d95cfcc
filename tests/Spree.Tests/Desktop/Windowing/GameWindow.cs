namespace Spree.Tests.Desktop;

/// <summary>
/// The game program in a window on a display of the test class's own, played from outside as
/// a person would (xdotool). Each class of these runs beside the others.
/// </summary>
public abstract class GameWindow : IDisposable
{
    protected GameWindow(DisplayFixture display)
    {
        Display = display;
    }

    protected DisplayFixture Display { get; }

    protected string Dir { get; } = Directory.CreateTempSubdirectory("spree-game-window-").FullName;

    public void Dispose()
    {
        DisplayFixture.KeepPictures(Dir);
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    // Runs the real game in a window, plays the script on it once `ready` holds (at most 30 s),
    // waits until `until` holds (at most 15 s) and ends the run with SIGTERM, which must save
    // and exit 0.
    protected string PlayAndStop(string script, string prefs, string? shot, Func<bool>? until = null, Func<bool>? ready = null, params string[] extra)
    {
        var args = new List<string> { "--prefs", prefs, "--data", Path.Combine(Dir, "data"), "--analytics", Path.Combine(Dir, "a.jsonl") };
        args.AddRange(extra);
        if (shot is not null)
        {
            args.AddRange(new[] { "--screenshot", shot });
        }
        // The script starts once the window steps frames (a loaded machine can take seconds to get there).
        string log = Path.Combine(Dir, "data", "spree.log");
        if (File.Exists(log))
        {
            File.Delete(log);
        }
        using SpreeProcess.Running game = SpreeProcess.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = Display.Require(), ["WAYLAND_DISPLAY"] = null });
        game.WaitForTheWindow(Path.Combine(Dir, "data"));
        if (ready is not null)
        {
            game.WaitUntil(ready);
        }
        string said = Xdotool.Play(Display.Require(), script);
        if (until is not null)
        {
            game.WaitUntil(until, 15);
        }
        game.Terminate();
        SpreeProcess.Result r = game.Wait(30);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}; xdotool: {said}");
        Assert.Empty(r.StderrLines);
        return said;
    }
}
