using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spree.Tests.Desktop;

/// <summary>Runs the built spree program (spree.dll beside the tests) as a child process.</summary>
public static class SpreeProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        /// <summary>Standard error without the sound library's own complaints about a missing card.</summary>
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)).ToArray();
    }

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120) =>
        Start(args, env).Wait(timeoutSeconds);

    /// <summary>Starts the program and leaves it running, for a test that acts on it meanwhile.</summary>
    public static Running Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "spree.dll");
        Assert.True(File.Exists(dll), $"spree.dll is not next to the tests ({dll})");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // A child must not fall back on the developer's own folders.
        string home = Path.Combine(Path.GetTempPath(), "spree-tests-home");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // Nor on the developer's screen: a child gets the display its test names, or none.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (env is not null)
        {
            foreach ((string k, string? v) in env)
            {
                if (v is null)
                {
                    psi.Environment.Remove(k);
                }
                else
                {
                    psi.Environment[k] = v;
                }
            }
        }
        return new Running(Process.Start(psi)!);
    }

    /// <summary>Whether a log file, perhaps still being written, holds the text.</summary>
    public static bool LogSays(string path, string text)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }

    /// <summary>A started program: its output is read as it comes, so it never blocks on a full pipe.</summary>
    public sealed class Running : IDisposable
    {
        private const int SigTerm = 15;
        private readonly Process p;
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;

        public Running(Process p)
        {
            this.p = p;
            stdout = p.StandardOutput.ReadToEndAsync();
            stderr = p.StandardError.ReadToEndAsync();
        }

        public bool HasExited => p.HasExited;

        /// <summary>Waits (at most <paramref name="seconds"/>) until the condition holds or the program has ended.</summary>
        public void WaitUntil(Func<bool> condition, int seconds = 30)
        {
            for (int i = 0; i < seconds * 10 && !p.HasExited && !condition(); i++)
            {
                Thread.Sleep(100);
            }
        }

        /// <summary>Waits until the program's log (spree.log in <paramref name="dataFolder"/>) says its window runs frames.</summary>
        public void WaitForTheWindow(string dataFolder) => WaitUntil(() => LogSays(Path.Combine(dataFolder, "spree.log"), "spree: the window runs"));

        /// <summary>Sends SIGTERM, as a session ending or a service manager would (a program that has already ended is left to <see cref="Wait"/> to tell).</summary>
        public void Terminate() => Assert.True(Kill(p.Id, SigTerm) == 0 || p.HasExited, "SIGTERM could not be sent");

        public Result Wait(int timeoutSeconds = 120)
        {
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"spree did not finish within {timeoutSeconds} s");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            p.Dispose();
        }

        [DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);
    }
}
