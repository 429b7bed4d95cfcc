using System.Diagnostics;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>A child saving in a loop, killed at random moments: no kill ever costs a finished save.</summary>
public sealed class PreferencesKillTests : IDisposable
{
    private const int Chains = 4;
    private const int KillsPerChain = 50;

    private readonly string dir = Directory.CreateTempSubdirectory("spree-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task TwoHundredKillsMidSaveNeverLoseAFinishedSave()
    {
        int[] saves = await Task.WhenAll(Enumerable.Range(0, Chains).Select(c => Task.Run(() => Chain(c))));
        // The kills landed among the saves, not only before the first one.
        Assert.True(saves.Sum() > Chains * KillsPerChain, $"only {saves.Sum()} saves");
    }

    private int Chain(int chain)
    {
        string file = Path.Combine(dir, $"chain{chain}", "prefs.json");
        var random = new Random(100 + chain);
        int acknowledged = 0;
        for (int kill = 0; kill < KillsPerChain; kill++)
        {
            var lines = new List<string>();
            using Process child = Start(file, lines);
            // Once it has loaded, let it save a while: from nothing up to a few dozen saves.
            Assert.True(SpinWait.SpinUntil(() => { lock (lines) { return lines.Count > 0; } }, 20_000), "the child never started");
            Thread.Sleep(random.Next(30));
            child.Kill();
            child.WaitForExit();
            lock (lines)
            {
                string start = Assert.Single(lines, l => l.StartsWith("start ", StringComparison.Ordinal));
                // What it found is a finished save too: the one in flight at the last kill, perhaps.
                acknowledged = AssertState(start["start ".Length..], acknowledged, $"chain {chain}, kill {kill}");
                string? last = lines.LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal));
                if (last is not null)
                {
                    acknowledged = int.Parse(last["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        var log = new MemoryLog();
        var prefs = new FilePreferences(file, log);
        AssertState($"{prefs.GetInt("Count")} {prefs.GetString("Text")} {prefs.GetInt("Twice")} {log.Lines.Count}", acknowledged, $"chain {chain}, at the end");
        return acknowledged;
    }

    /// <summary>
    /// The store holds the last acknowledged save, or the one in flight when the kill came; whole,
    /// and read without a complaint unless no save had finished yet. Returns its count.
    /// </summary>
    private static int AssertState(string state, int acknowledged, string where)
    {
        string[] parts = state.Split(' ');
        int n = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(n == acknowledged || n == acknowledged + 1, $"{where}: found save {n}, the last finished one was {acknowledged}");
        string text = n == 0 ? "" : "n" + n;
        // Killed in its very first save, a child leaves a temporary file and nothing else: that is worth a line.
        string complaints = n == 0 ? parts[3] : "0";
        Assert.Equal([n.ToString(System.Globalization.CultureInfo.InvariantCulture), text, (2 * n).ToString(System.Globalization.CultureInfo.InvariantCulture), complaints], parts);
        return n;
    }

    private static Process Start(string file, List<string> lines)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spree.Tests.dll"));
        psi.ArgumentList.Add(SaveLoopChild.Switch);
        psi.ArgumentList.Add(file);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        return p;
    }
}
