/*
 * Runs a virtual X server as a child process and offers its display name to programs that need a
 * window. Start returns only once the server has reported its number, and the caller owns the
 * result and must dispose it to stop the server.
 */
using System.Diagnostics;

namespace Spree.Bench;

/// <summary>An Xvfb of the bench's own (never the desktop's display), stopped when disposed.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process xvfb;

    private PrivateDisplay(Process xvfb, string display)
    {
        this.xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    public static PrivateDisplay Start()
    {
        // Xvfb picks a free display number itself and writes it to standard output.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }
        Process p = Process.Start(psi)!;
        // The redirected error stream must be drained, or a full pipe could block Xvfb; the text
        // is dropped.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        // The line is null if Xvfb exits without writing one.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        // A reported 99 becomes ":99".
        return new PrivateDisplay(p, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb.Dispose();
    }
}
