using System.Diagnostics;

namespace Spree.Tests.Desktop;

/// <summary>xdotool, played on a test's display: a person's mouse and keys on a window.</summary>
public static class Xdotool
{
    /// <summary>
    /// Runs the script (words split at spaces) and returns what xdotool said. A busy machine
    /// sometimes refuses its first connection, so it tries again; if it never gets through,
    /// <paramref name="giveUp"/> is called (to stop the run rather than leave it to time out).
    /// </summary>
    public static string Play(string display, string script, Action? giveUp = null, int timeoutSeconds = 30)
    {
        string xdotool = DisplayFixture.Require("xdotool");
        string said = "";
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = display;
            foreach (string a in script.Split(' '))
            {
                psi.ArgumentList.Add(a);
            }
            using Process p = Process.Start(psi)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill();
                said = "timed out";
                break;
            }
            said = $"exit {p.ExitCode} {output.Result}{err.Result}".Trim();
            if (p.ExitCode == 0)
            {
                return said;
            }
            Thread.Sleep(500);
        }
        giveUp?.Invoke();
        return said;
    }
}
