using System.Diagnostics;
using System.Globalization;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>
/// A child playing won races is killed around the save that credits a race: the file then holds
/// the wallet and the level's best as they were before that race or both as they were after it,
/// the race's credit together with its finale bonus; never one without the other. The moment comes
/// from the child's own word that the save has begun, part way into it by a share of the time its
/// saves take (or just after it), not from the clock.
/// </summary>
public sealed class RaceSaveKillTests : IDisposable
{
    private const int Chains = 3;
    private const int KillsPerChain = 5;

    private readonly string dir = Directory.CreateTempSubdirectory("spree-race-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    [Trait("Category", "Slow")]
    public async Task AKillAroundARacesSaveLeavesItsCoinsBonusAndBestAllOrNone()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Campaign", "levels", "level01.json"), Path.Combine(levels, "level01.json"));

        (int After, int Bonus)[] kills = await Task.WhenAll(Enumerable.Range(0, Chains).Select(c => Task.Run(() => Chain(c, levels))));

        // Some kills found the race saved, and the races they saved paid a bonus on top of their credit.
        Assert.True(kills.Sum(k => k.After) > 0, "no kill came after a save");
        Assert.True(kills.Sum(k => k.Bonus) > 0, "no race saved a finale bonus");
    }

    private (int After, int Bonus) Chain(int chain, string levels)
    {
        string file = Path.Combine(dir, $"chain{chain}", "prefs.json");
        var random = new Random(200 + chain);
        long saveTicks = 0;
        int after = 0;
        int bonus = 0;
        for (int kill = 0; kill < KillsPerChain; kill++)
        {
            string where = $"chain {chain}, kill {kill}";
            var lines = new List<string>();
            using Process child = Start(file, levels, (100 * chain) + kill, lines);
            // The first save that changes the wallet is the won race's. A kill comes part way into
            // it, or once the child has said it is done.
            Assert.True(SpinWait.SpinUntil(() => Crediting(lines) is not null, 120_000), $"{where}: no race was credited");
            if (random.Next(3) == 0)
            {
                Assert.True(SpinWait.SpinUntil(() => Done(lines) is not null, 30_000), $"{where}: the save never ended");
            }
            else
            {
                long until = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * saveTicks);
                while (Stopwatch.GetTimestamp() < until)
                {
                    Thread.SpinWait(20);
                }
            }
            child.Kill();
            child.WaitForExit();
            string[] seen;
            lock (lines)
            {
                seen = lines.ToArray();
            }
            string[] start = seen[0].Split(' ');
            string[] saving = Crediting(seen)!.Split(' ');
            (int coins, int margin) before = (Int(start[1]), Int(start[2]));
            (int coins, int margin) credited = (Int(saving[1]), Int(saving[2]));
            int credit = Int(saving[3]);
            int raceBonus = Int(saving[4]);
            Assert.Equal(before.coins + credit + raceBonus, credited.coins);
            // How long a save takes, from the last one the child finished.
            if (seen.LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal)) is { } done)
            {
                saveTicks = long.Parse(done.Split(' ')[3], CultureInfo.InvariantCulture);
            }

            var prefs = new FilePreferences(file, new MemoryLog());
            (int coins, int margin) found = (prefs.GetInt(PrefKeys.Coin), prefs.GetInt(PrefKeys.BestMarginPrefix + "level01", int.MinValue));
            Assert.True(found == before || found == credited, $"{where}: the file holds {found}; before the race {before}, after it {credited}");
            after += found == credited ? 1 : 0;
            bonus += found == credited && raceBonus > 0 ? 1 : 0;
        }
        return (after, bonus);
    }

    private static string? Crediting(IReadOnlyList<string> lines)
    {
        lock (lines)
        {
            if (lines.Count == 0)
            {
                return null;
            }
            string start = lines[0].Split(' ')[1];
            return lines.FirstOrDefault(l => l.StartsWith("saving ", StringComparison.Ordinal) && l.Split(' ')[1] != start);
        }
    }

    private static string? Done(List<string> lines)
    {
        lock (lines)
        {
            string? saving = Crediting(lines);
            return saving is null ? null : lines.FirstOrDefault(l => l.StartsWith("saved " + saving.Split(' ')[1] + " ", StringComparison.Ordinal));
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static Process Start(string file, string levels, int seed, List<string> lines)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spree.Tests.dll"));
        psi.ArgumentList.Add(RaceSaveChild.Switch);
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(levels);
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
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
