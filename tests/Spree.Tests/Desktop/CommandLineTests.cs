/*
 * Checks how the program reads its command line, where it puts its files and when it refuses to
 * open a window. CommandLine.Parse gives either options or a one-line error, and the tests look at
 * both. DataPaths and DisplayCheck take a function that looks up environment variables, so the
 * tests hand in made-up ones and the machine's own settings play no part. The last test can go
 * further and ask a real X library.
 */
using Spree.Desktop;
using Spree.Desktop.Services;

namespace Spree.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Values come both as the next argument and after an equals sign. "-7" is taken as the
        // seed's value although it starts with a dash, while "--seed --headless" is refused in the
        // mistakes below.
        DesktopOptions? o = CommandLine.Parse(
            new[]
            {
                "--headless", "--autoplay", "--seed", "-7", "--frames", "600", "--races=3", "--prefs", "p.json",
                "--levels", "lv", "--screenshot", "s.png", "--analytics", "a.jsonl", "--data", "d", "--report", "--autoplay-skill", "0.3",
                "--verbose", "--fps", "0",
            },
            out string? error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless && o.Autoplay && o.Report && o.Verbose && !o.Help && !o.Version);
        Assert.Equal((-7, 600, 3), (o.Seed, o.Frames, o.Races));
        Assert.Equal(("p.json", "lv", "s.png", "a.jsonl", "d"), (o.PrefsFile, o.LevelsDirectory, o.ScreenshotFile, o.AnalyticsFile, o.DataDirectory));
        // This option is not among the arguments, and --levels must not set it.
        Assert.Null(o.ValidateLevelsDirectory);
        Assert.Equal(0.3f, o.AutoplaySkill);
        Assert.Equal(0, o.Fps);
    }

    [Theory]
    [InlineData("--version", false, true)]
    [InlineData("--headless --version", false, true)]
    [InlineData("--help", true, false)]
    [InlineData("-h", true, false)]
    public void HelpAndVersionAreSwitches(string args, bool help, bool version)
    {
        DesktopOptions o = CommandLine.Parse(args.Split(' '), out string? error)!;
        Assert.Null(error);
        // "--headless --version" gives the same pair as "--version" alone, so another switch does
        // not get in the way.
        Assert.Equal((help, version), (o.Help, o.Version));
        Assert.Contains("--version", CommandLine.Usage);
    }

    [Fact]
    public void NothingGivenMeansAWindowedRunWithDefaults()
    {
        DesktopOptions o = CommandLine.Parse(Array.Empty<string>(), out _)!;
        Assert.False(o.Headless);
        Assert.False(o.Verbose);
        // Null tells an option left out from one given as 0, which --frames accepts.
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.PrefsFile);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seed", "--seed needs a number")]
    [InlineData("--seed abc", "--seed: 'abc' is not a whole number")]
    [InlineData("--frames -1", "--frames: '-1' is not a whole number of 0 or more")]
    [InlineData("--races 2.5", "--races: '2.5'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--seed --headless", "--seed needs a number")]
    [InlineData("--prefs", "--prefs needs a file name")]
    [InlineData("--audio-out s.wav", "--audio-out renders a headless run; add --headless")]
    [InlineData("--headless --audio-out", "--audio-out needs a file name")]
    [InlineData("--levels=", "--levels needs a folder")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--autoplay-skill 1.5", "--autoplay-skill needs a number from 0 to 1")]
    [InlineData("--autoplay-skill NaN", "--autoplay-skill needs a number from 0 to 1")]
    [InlineData("--autoplay-skill -0.01", "--autoplay-skill needs a number from 0 to 1")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--fps -1", "--fps: '-1' is not a whole number from 0 to 1000")]
    [InlineData("--fps 1001", "--fps: '1001' is not a whole number from 0 to 1000")]
    [InlineData("--fps 60.5", "--fps: '60.5' is not a whole number from 0 to 1000")]
    public void MistakesAreExplainedInOneLine(string args, string message)
    {
        // Splitting at spaces means a case cannot hold a value with a space in it. "--levels="
        // stays one argument whose value is empty.
        DesktopOptions? o = CommandLine.Parse(args.Split(' '), out string? error);

        // A mistake gives no options at all, not a half-filled set.
        Assert.Null(o);
        Assert.NotNull(error);
        // Some cases give just the start of the message, such as "--races: '2.5'", so the rest of
        // its wording is free.
        Assert.StartsWith(message, error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData(null, null, "/home/u", "/home/u/.config/spree/prefs.json", "/home/u/.local/share/spree")]
    [InlineData("/xdg/conf", "/xdg/data", "/home/u", "/xdg/conf/spree/prefs.json", "/xdg/data/spree")]
    [InlineData("relative", "", "/home/u", "/home/u/.config/spree/prefs.json", "/home/u/.local/share/spree")]
    // Without a home there is no default, unless an absolute XDG folder gives one.
    [InlineData(null, null, null, null, null)]
    [InlineData(null, null, "", null, null)]
    [InlineData(null, null, "home/u", null, null)]
    [InlineData("/xdg/conf", "relative", "", "/xdg/conf/spree/prefs.json", null)]
    public void FilesGoWhereTheXdgRulesSay(string? config, string? data, string? home, string? prefs, string? dataFolder)
    {
        // An XDG folder counts only when it is an absolute path; otherwise the folder is built
        // under HOME, which must be absolute too. So "relative" with home "/home/u" gives
        // "/home/u/.config/spree/prefs.json". The two paths are worked out separately: in the last
        // case the preferences have a place and the data folder is null.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = data, ["HOME"] = home };
        // A variable set to null in the table reads the same as one that is missing.
        string? Get(string name) => env.TryGetValue(name, out string? v) ? v : null;

        Assert.Equal(prefs, DataPaths.DefaultPrefsFile(Get));
        Assert.Equal(dataFolder, DataPaths.DefaultDataFolder(Get));
    }

    [Theory]
    [InlineData(NativeSystem.Linux, null, null, "no display found (set DISPLAY, or use --headless)")]
    [InlineData(NativeSystem.Linux, "", "", "no display found (set DISPLAY, or use --headless)")]
    [InlineData(NativeSystem.Linux, null, "wayland-0", "no X display found; a Wayland session needs XWayland (set DISPLAY, or use --headless)")]
    [InlineData(NativeSystem.Linux, ":0", "wayland-0", null)]
    [InlineData(NativeSystem.Linux, ":0", null, null)]
    // Windows and macOS open their windows without an X display (under Wine DISPLAY is set, but
    // the program is on Windows and asks no X library).
    [InlineData(NativeSystem.Windows, null, null, null)]
    [InlineData(NativeSystem.MacOS, null, null, null)]
    public void AWindowNeedsADisplay(NativeSystem system, string? x11, string? wayland, string? problem)
    {
        string? Get(string name) => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null;
        // With probeX11 off the answer rests on the variables alone, so ":0" passes on a machine
        // without a display. An empty DISPLAY counts as unset.
        Assert.Equal(problem, DisplayCheck.Problem(Get, system, probeX11: false));
    }

    [Fact]
    public void OnlyLinuxAsksTheXServer()
    {
        // No server listens on this display: Linux finds out by asking it, Windows asks nothing.
        static string? Get(string name) => name == "DISPLAY" ? ":4093" : null;

        // Without libX11 there is nothing to ask the server with, so the Linux half is skipped on
        // such a machine.
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            // Here probeX11 is left at its default, which does ask: the variable is set, yet the
            // display cannot be opened.
            Assert.Equal("cannot open display ':4093' (check DISPLAY, or use --headless)", DisplayCheck.Problem(Get, NativeSystem.Linux));
        }
        Assert.Null(DisplayCheck.Problem(Get, NativeSystem.Windows));
    }
}
