using System.Diagnostics;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>
/// A child saving in a loop, killed 200 times: no kill ever costs a finished save. The moments
/// come from the child's own progress, not the clock, so a slow machine kills as a fast one
/// does: after a chosen number of finished saves (none, for a kill in the very first one), part
/// way into a later save by a chosen share of the time the child's saves take.
/// </summary>
public sealed class PreferencesKillTests : IDisposable
{
    private const int Chains = 8;
    private const int KillsPerChain = 25;

    private readonly string dir = Directory.CreateTempSubdirectory("spree-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    [Trait("Category", "Slow")]
    public async Task TwoHundredKillsMidSaveNeverLoseAFinishedSave()
    {
        int[] midSave = await Task.WhenAll(Enumerable.Range(0, Chains).Select(c => Task.Run(() => Chain(c))));
        // The child does little but save, so nearly every kill finds one under way (its last
        // word is "saving"); the few others fell between a save and the next.
        Assert.True(midSave.Sum() >= Chains * KillsPerChain * 3 / 4, $"only {midSave.Sum()} of {Chains * KillsPerChain} kills came mid-save");
    }

    // Returns how many of the chain's kills came while a save was under way.
    private int Chain(int chain)
    {
        string file = Path.Combine(dir, $"chain{chain}", "prefs.json");
        var random = new Random(100 + chain);
        int acknowledged = 0;
        int midSave = 0;
        // How long a save takes, from what the children said; until one has, no wait.
        long saveTicks = 0;
        for (int kill = 0; kill < KillsPerChain; kill++)
        {
            var lines = new List<string>();
            using Process child = Start(file, lines);
            int finishedBefore = random.Next(4);
            double into = random.NextDouble();
            Assert.True(SpinWait.SpinUntil(() => Saved(lines).Count() >= finishedBefore && Started(lines), 30_000), $"chain {chain}, kill {kill}: the child never got to its save {finishedBefore}");
            long until = Stopwatch.GetTimestamp() + (long)(into * saveTicks);
            while (Stopwatch.GetTimestamp() < until)
            {
                Thread.SpinWait(20);
            }
            child.Kill();
            child.WaitForExit();
            lock (lines)
            {
                string start = Assert.Single(lines, l => l.StartsWith("start ", StringComparison.Ordinal));
                // What it found is a finished save too: the one in flight at the last kill, perhaps.
                acknowledged = AssertState(start["start ".Length..], acknowledged, $"chain {chain}, kill {kill}");
                string[] saved = Saved(lines).ToArray();
                if (saved.Length > 0)
                {
                    string[] last = saved[^1].Split(' ');
                    acknowledged = int.Parse(last[1], System.Globalization.CultureInfo.InvariantCulture);
                    saveTicks = long.Parse(last[2], System.Globalization.CultureInfo.InvariantCulture);
                }
                midSave += lines.Count > 0 && lines[^1].StartsWith("saving ", StringComparison.Ordinal) ? 1 : 0;
            }
        }
        var log = new MemoryLog();
        var prefs = new FilePreferences(file, log);
        AssertState($"{prefs.GetInt("Count")} {prefs.GetString("Text")} {prefs.GetInt("Twice")} {log.Lines.Count}", acknowledged, $"chain {chain}, at the end");
        return midSave;
    }

    private static bool Started(List<string> lines)
    {
        lock (lines)
        {
            return lines.Count > 0;
        }
    }

    private static IEnumerable<string> Saved(List<string> lines)
    {
        lock (lines)
        {
            return lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).ToArray();
        }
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
