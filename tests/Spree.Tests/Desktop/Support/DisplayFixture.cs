using System.Runtime.InteropServices;

namespace Spree.Tests.Desktop;

/// <summary>
/// A display for window tests: a private Xvfb started for the tests and stopped after them, or
/// the display named by SPREE_TEST_DISPLAY when a developer asks for one. The display the tests
/// were started under (DISPLAY) is never used: windows would open on the developer's own screen.
/// With neither, window tests are skipped, except in CI (CI=true) where that is a failure.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    /// <summary>Names a display (":0") for the window tests to use instead of a private Xvfb.</summary>
    public const string OutsideDisplayVariable = "SPREE_TEST_DISPLAY";

    // The classes of window tests that would each have a private display share the one asked
    // for, so they take turns with it: two games' windows (and their focus) on one display at
    // once would get each other's clicks and keys.
    private static readonly SemaphoreSlim OutsideTurn = new(1, 1);

    private readonly XvfbServer? xvfb;
    private IntPtr keepAlive;
    private bool hasTurn;

    public DisplayFixture()
    {
        string? asked = AskedForDisplay;
        if (asked is not null)
        {
            OutsideTurn.Wait();
            hasTurn = true;
            Display = asked;
        }
        else if (FindXvfb() is not { } binary)
        {
            Problem = $"no Xvfb binary to start a display with (or set {OutsideDisplayVariable})";
            return;
        }
        else
        {
            // With -terminate the server ends when its last client leaves; the fixture stays a
            // client, so a test run that dies without cleaning up takes the server with it.
            xvfb = XvfbServer.Start(binary, out string? problem, "-terminate");
            Problem = problem;
            Display = xvfb?.Display;
        }
        if (Display is null)
        {
            return;
        }
        // Staying a client keeps the server from resetting itself each time the last window
        // of a test closes: connections that arrive while it resets are dropped.
        keepAlive = OpenX11(Display);
        if (keepAlive == IntPtr.Zero && asked is not null)
        {
            Problem = $"cannot open the display {asked} given in {OutsideDisplayVariable}";
            Display = null;
        }
    }

    public string? Display { get; }

    public string? Problem { get; }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private static string? AskedForDisplay => Environment.GetEnvironmentVariable(OutsideDisplayVariable) is { Length: > 0 } d ? d : null;

    /// <summary>True when a window test can run.</summary>
    public static bool CouldHaveDisplay => AskedForDisplay is not null || FindXvfb() is not null;

    /// <summary>The display to use; fails the test when there is none (the attribute has already skipped it outside CI).</summary>
    public string Require()
    {
        if (Display is null)
        {
            Assert.Fail($"window tests need a display: {Problem}");
        }
        return Display!;
    }

    public void Dispose()
    {
        if (keepAlive != IntPtr.Zero)
        {
            XCloseDisplay(keepAlive);
            keepAlive = IntPtr.Zero;
        }
        xvfb?.Dispose();
        if (hasTurn)
        {
            hasTurn = false;
            OutsideTurn.Release();
        }
    }

    /// <summary>Points this process's native environment at the display, for raylib run in-process.</summary>
    public void UseInThisProcess() => PointThisProcessAt(Require());

    /// <summary>Sets DISPLAY for this process and for the window library in it, or clears it (null).</summary>
    public static void PointThisProcessAt(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // .NET keeps its own copy of the environment; the window library reads the C one.
        _ = display is null ? UnsetEnv("DISPLAY") : SetEnv("DISPLAY", display, 1);
    }

    /// <summary>A connection to the display, or zero when it cannot be opened or there is no X client library.</summary>
    public static IntPtr OpenX11(string display)
    {
        try
        {
            return XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    public static void CloseX11(IntPtr connection) => XCloseDisplay(connection);

    /// <summary>CI can keep a test's pictures (every PNG under <paramref name="dir"/>) for a person to look at.</summary>
    public static void KeepPictures(string dir)
    {
        string? keep = Environment.GetEnvironmentVariable("SPREE_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        foreach (string png in Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories))
        {
            File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
    }

    /// <summary>A program the test needs (the attribute has already skipped the test outside CI when it is missing).</summary>
    public static string Require(string program)
    {
        string? path = Find(program);
        if (path is null)
        {
            Assert.Fail($"the window tests need {program} on the PATH");
        }
        return path!;
    }

    private static string? FindXvfb() => Find("Xvfb");

    public static string? Find(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null)
        {
            return null;
        }
        foreach (string dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}

/// <summary>Tests that open raylib in this process (its window and sound state are global) or need the display: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class RaylibCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "raylib";
}

/// <summary>
/// A test that needs a display (and maybe a program such as xdotool): skipped without them,
/// unless running in CI, where it must run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public string? Needs { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? Reason();
        set => base.Skip = value;
    }

    private string? Reason()
    {
        if (DisplayFixture.InCi)
        {
            return null;
        }
        if (!DisplayFixture.CouldHaveDisplay)
        {
            return $"no display: install Xvfb, or set {DisplayFixture.OutsideDisplayVariable} to a display to use (in CI, CI=true makes this a failure)";
        }
        if (Needs is not null && DisplayFixture.Find(Needs) is null)
        {
            return $"{Needs} is not installed (in CI, CI=true makes this a failure)";
        }
        return null;
    }
}
