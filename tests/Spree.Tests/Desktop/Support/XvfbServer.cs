using System.Diagnostics;

namespace Spree.Tests.Desktop;

/// <summary>A private Xvfb on a display number it picks itself; stopped on Dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process process;

    private XvfbServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public string Display { get; }

    /// <summary>
    /// Starts one, or returns null and says why. It runs under a shell that stops it when its
    /// standard input closes, so a test run that dies takes it along. <paramref name="extra"/>
    /// is passed to the server.
    /// </summary>
    public static XvfbServer? Start(string binary, out string? problem, params string[] extra)
    {
        problem = null;
        var psi = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server is a background job (its input is nothing); the shell waits on its own input.
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" \"$@\" & read _; kill $! 2>/dev/null; wait");
        psi.ArgumentList.Add(binary);
        // Xvfb picks a free display number itself and writes it to standard output.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extra))
        {
            psi.ArgumentList.Add(a);
        }
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = $"could not start Xvfb ({e.Message})";
            return null;
        }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            problem = "Xvfb did not report a display number";
            Stop(p);
            return null;
        }
        return new XvfbServer(p, ":" + line.Result.Trim());
    }

    public void Dispose() => Stop(process);

    private static void Stop(Process p)
    {
        try
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(5000))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        p.Dispose();
    }
}
