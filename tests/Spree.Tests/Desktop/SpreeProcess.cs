/*
 * Runs spree.dll under the dotnet host, waits for it to end and hands back its exit code and both
 * output streams as text. Run fills in the environment in order, with the caller's variables last
 * so that they win over the defaults. A missing dll or an overrun of the time limit fails the
 * calling test by assertion, so no Result comes back then.
 */
using System.Diagnostics;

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

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "spree.dll");
        Assert.True(File.Exists(dll), $"spree.dll is not next to the tests ({dll})");
        // An unset or empty DOTNET_HOST_PATH falls back to plain "dotnet", which is looked up on
        // the PATH.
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
        if (env is not null)
        {
            foreach ((string k, string? v) in env)
            {
                // A null value takes the variable away from the child, even one inherited from the
                // test process or set just above.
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
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that filled an unread pipe would block on
        // writing and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"spree did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
