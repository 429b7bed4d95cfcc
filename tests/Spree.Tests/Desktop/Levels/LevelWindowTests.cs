
/*
 * Starts the real game as a separate process on a folder holding one level, then changes that file
 * and presses a key while following the game through its log. The steps build on one another: the
 * log is never cleared, so a later step waits for a second copy of a line that an earlier step
 * already caused. WaitFor does the polling, with Count and ReadShared reading the log beneath it.
 */
namespace Spree.Tests.Desktop;

/// <summary>
/// A designer at the window with a --levels folder: saving a level file reloads the window by
/// itself (a broken save brings up the problems list, a fixed one plays again), and an F5 on the
/// list, however quick, is heard; each check's problems reach the log.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class LevelWindowTests : IDisposable
{
    private const string Broken = """{"name": "Good", "target": -5, "segments": [{"kind": "straight", "length": 40}]}""";

    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-level-window-").FullName;

    public LevelWindowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact(Needs = "xdotool")]
    public void ASavedLevelFileReloadsTheWindowAndAQuickF5OnTheProblemsListIsHeard()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        string level = Path.Combine(levels, "good.json");
        File.WriteAllText(level, """{"name": "Good", "target": 100, "segments": [{"kind": "straight", "length": 40}]}""");
        string log = Path.Combine(dir, "data", "spree.log");
        using SpreeProcess.Running game = SpreeProcess.Start(
            ["--levels", levels, "--prefs", Path.Combine(dir, "prefs.json"), "--data", Path.Combine(dir, "data"), "--analytics", Path.Combine(dir, "a.jsonl")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Require(), ["WAYLAND_DISPLAY"] = null });
        // Counts from the start of the log, so asking for 2 means one more than the step before
        // has already seen.
        bool Logged(string text, int times = 1) => File.Exists(log) && Count(ReadShared(log), text) >= times;
        Assert.True(WaitFor(() => Logged("spree: the window runs"), game), "the window never ran");

        // Saved broken, as an editor saves: a scratch file renamed over the level.
        File.WriteAllText(level + ".tmp", Broken);
        // The rename puts the whole text in place at once, so the game cannot read a half-written
        // level.
        File.Move(level + ".tmp", level, overwrite: true);
        Assert.True(WaitFor(() => Logged("problem line(s); they are shown until the files are fixed"), game), "the saved file was not read again: " + ReadShared(log));
        Assert.Contains("level refused: good.json:1:28: target: must be between 0 and 1000000 (got -5)", ReadShared(log));

        // A press and release with no time between them, on the problems list.
        string said = Xdotool.Play(display.Require(), "search --sync --name ^Spree$ windowfocus --sync %1 sleep 0.3 key --delay 0 F5", timeoutSeconds: 20);
        // The broken file has not changed since the first such line, so a second one has to come
        // from the key press.
        Assert.True(WaitFor(() => Logged("problem line(s); they are shown until the files are fixed", 2), game), $"F5 was not heard (xdotool: {said})");

        // Written in place this time, so both ways of saving a file are covered.
        File.WriteAllText(level, """{"name": "Good again", "target": 100, "segments": [{"kind": "straight", "length": 50}]}""");
        Assert.True(WaitFor(() => Logged("has no problems now"), game), "the fixed file was not read again");
        // One line for the broken save and one for this one; more would also pass.
        Assert.True(WaitFor(() => Logged("spree: a level file was saved; reading the folder again", 2), game));

        game.Terminate();
        SpreeProcess.Result r = game.Wait(30);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
    }

    /// <summary>
    /// Counts matches that do not overlap, as the search resumes after the end of the last one:
    /// "aa" is found once in "aaa". The part needs at least one character for the search to move
    /// on.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    /// <summary>
    /// Tries up to 200 times with a tenth of a second between, so about 20 seconds, and gives up
    /// early if the game exits.
    /// </summary>
    private static bool WaitFor(Func<bool> done, SpreeProcess.Running game)
    {
        for (int i = 0; i < 200 && !game.HasExited; i++)
        {
            if (done())
            {
                return true;
            }
            Thread.Sleep(100);
        }
        // A last look, for a line logged during the final sleep or just before the game exited.
        return done();
    }

    /// <summary>
    /// Lets the running game go on writing, renaming or deleting the log while it is read. A
    /// missing file reads as empty text, so failure messages can be built before the log exists.
    /// </summary>
    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return "";
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
