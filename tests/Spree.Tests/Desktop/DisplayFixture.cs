using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spree.Tests.Desktop;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private Xvfb started for the tests and
/// stopped after them. With neither, window tests are skipped, except in CI (CI=true) where a
/// missing display is a failure.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? xvfb;
    private IntPtr keepAlive;

    // The display the test run was started with. A fixture that ran raylib in this process has
    // pointed DISPLAY at its own Xvfb since; a fixture made after that must not take it for the
    // user's and share it, or two tests' windows meet on one screen (and xdotool finds the wrong one).
    private static readonly string? StartDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    public DisplayFixture()
    {
        string? current = StartDisplay;
        if (!string.IsNullOrEmpty(current))
        {
            Display = current;
            return;
        }
        string? binary = FindXvfb();
        if (binary is null)
        {
            Problem = "no DISPLAY and no Xvfb binary to start one";
            return;
        }
        try
        {
            // Xvfb picks a free display number itself and writes it to standard output.
            var psi = new ProcessStartInfo(binary)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // With -terminate the server ends when its last client leaves; the fixture stays a
            // client, so a test run that dies without cleaning up takes the server with it.
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" })
            {
                psi.ArgumentList.Add(a);
            }
            xvfb = Process.Start(psi)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            Task<string?> line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
            {
                Problem = "Xvfb did not report a display number";
                Stop();
                return;
            }
            Display = ":" + line.Result.Trim();
            try
            {
                keepAlive = XOpenDisplay(Display);
            }
            catch (DllNotFoundException)
            {
                // Without the X client library the server only stops when the fixture stops it.
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Problem = $"could not start Xvfb ({e.Message})";
            Stop();
        }
    }

    public string? Display { get; }

    public string? Problem { get; }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when a window test can run.</summary>
    public static bool CouldHaveDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null;

    /// <summary>The display to use; fails the test when there is none (the attribute has already skipped it outside CI).</summary>
    public string Require()
    {
        if (Display is null)
        {
            Assert.Fail($"window tests need a display: {Problem}");
        }
        return Display!;
    }

    public void Dispose() => Stop();

    /// <summary>Points this process's native environment at the display, for raylib run in-process.</summary>
    public void UseInThisProcess()
    {
        string d = Require();
        Environment.SetEnvironmentVariable("DISPLAY", d);
        // .NET keeps its own copy of the environment; the window library reads the C one.
        _ = SetEnv("DISPLAY", d, 1);
    }

    private void Stop()
    {
        if (keepAlive != IntPtr.Zero)
        {
            XCloseDisplay(keepAlive);
            keepAlive = IntPtr.Zero;
        }
        if (xvfb is null)
        {
            return;
        }
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        xvfb.Dispose();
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
            return "no display: set DISPLAY or install Xvfb (in CI, CI=true makes this a failure)";
        }
        if (Needs is not null && DisplayFixture.Find(Needs) is null)
        {
            return $"{Needs} is not installed (in CI, CI=true makes this a failure)";
        }
        return null;
    }
}
