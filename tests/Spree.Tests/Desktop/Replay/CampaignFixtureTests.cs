using System.Collections.Concurrent;
using System.Text.Json;
using Spree.Desktop.Replay;

namespace Spree.Tests.Desktop;

/// <summary>
/// One race on each level of the campaign, recorded before the code under it was reworked: each
/// must still replay to the report it was recorded with, so a change that was meant to move code
/// and not behaviour is caught on whichever level it moved something.
/// </summary>
public sealed class CampaignFixtureTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Campaign");
    private readonly string dir = Directory.CreateTempSubdirectory("spree-campaign-fixture-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    [Trait("Category", "Slow")]
    public void EveryLevelsRecordedRaceReplaysToItsReport()
    {
        string levels = Path.Combine(Fixtures, "levels");
        string[] files = Directory.GetFiles(Fixtures, "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Directory.GetFiles(levels, "*.json").Length, files.Length);
        var failures = new ConcurrentBag<string>();
        var outcomes = new ConcurrentBag<string>();

        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, file =>
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string work = Path.Combine(dir, name);
            Directory.CreateDirectory(work);
            ReplayFile recorded = ReplayFile.Load(file);
            SpreeProcess.Result r = SpreeProcess.Run(ReplayTests.Args(work, "--headless", "--replay", file, "--levels", levels, "--report"));
            string? line = r.StdoutLines.SingleOrDefault();
            if (r.ExitCode != 0 || line is null || ReplayReport.Matching(line) != recorded.Expected)
            {
                failures.Add($"{name}: exit {r.ExitCode} {r.Stderr}\n  recorded {recorded.Expected}\n  replayed {line}");
                return;
            }
            using JsonDocument report = JsonDocument.Parse(line);
            JsonElement race = report.RootElement.GetProperty("races").EnumerateArray().Single();
            int level = int.Parse(name["level".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1;
            if (race.GetProperty("level").GetInt32() != level)
            {
                failures.Add($"{name}: raced level {race.GetProperty("level").GetInt32()}");
            }
            outcomes.Add(race.GetProperty("outcome").GetString()!);
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        // The set holds both ends of a race, so a change to either is seen.
        Assert.Contains("won", outcomes);
        Assert.Contains("lost", outcomes);
    }
}
