using Spree.Desktop.Replay;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>Every built-in level, recorded by the real program headless and played back by it.</summary>
public sealed class LevelReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-level-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Every level is raced once, the five seeds taking turns, so each seed plays eight levels.
    private static readonly int[] Seeds = [1, 7, 19, 42, 1234];

    [Fact]
    [Trait("Category", "Slow")]
    public void EveryBuiltInLevelRecordedHeadlessReplaysToTheSameReport()
    {
        int levels = new ResourceStore(typeof(SpreeGame).Assembly, "Spree").List("levels/").Count(n => n.EndsWith(".json", StringComparison.Ordinal));
        Assert.True(levels >= Seeds.Length);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();

        Parallel.For(0, levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, level =>
        {
            int seed = Seeds[level % Seeds.Length];
            string work = Path.Combine(dir, $"{level}");
            Directory.CreateDirectory(work);
            string replay = Path.Combine(work, "race" + ReplayFile.Extension);
            File.WriteAllText(Path.Combine(work, "prefs.json"), $"{{\"LevelNumber\":{level},\"TotalLevelNumber\":{level},\"PlayerName\":\"Tess\",\"FirstRaceFinished\":1}}");
            // Recorded without --report, so without the scene walk that only the report needs.
            SpreeProcess.Result rec = SpreeProcess.Run(ReplayTests.Args(work, "--headless", "--autoplay", "--seed", $"{seed}", "--races", "1", "--record", replay));
            // The replay starts from the recorded preferences, whatever the file holds now.
            File.Delete(Path.Combine(work, "prefs.json"));
            // A replay played to its end checks its figures against the recording's itself (a
            // test below shows it does). Every other one also walks the scene for its report,
            // whose figures must be the recording's too: the walk changes nothing in the race.
            bool walk = level % 2 == 1;
            SpreeProcess.Result play = SpreeProcess.Run(ReplayTests.Args(work, walk ? ["--headless", "--replay", replay, "--report"] : ["--headless", "--replay", replay]));
            string? recorded = rec.ExitCode == 0 && File.Exists(replay) ? ReplayFile.Load(replay).Expected : null;
            string? replayed = walk ? play.StdoutLines.SingleOrDefault() : null;
            if (recorded is null || play.ExitCode != 0 || play.StderrLines.Length > 0 || (walk && (replayed is null || recorded != ReplayReport.Matching(replayed))))
            {
                failures.Add($"level {level} seed {seed}: exits {rec.ExitCode}/{play.ExitCode} {rec.Stderr}{play.Stderr}\n  {recorded}\n  {replayed}");
            }
            else if (!recorded.Contains($"\"level\":{level},", StringComparison.Ordinal) || !recorded.Contains("\"outcome\":", StringComparison.Ordinal))
            {
                failures.Add($"level {level} seed {seed}: did not finish a race on its level: {recorded}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }
}
