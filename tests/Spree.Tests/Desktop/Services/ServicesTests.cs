/*
 * Checks the desktop services from the outside: a test feeds calls to the JSON-lines analytics,
 * the desktop log, the run report or the version reader, then compares the file, console text or
 * JSON that comes out. The analytics and log tests work on real files under one scratch folder,
 * and close the writer before reading what it wrote. The report tests need no disk: they add
 * measurements by hand, turn them into JSON and parse it again, so the field names and their order
 * are pinned as well as the numbers.
 */
using System.Diagnostics;
using System.Text.Json;
using Spree.Desktop;
using Spree.Desktop.Services;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test and each theory row, so no two of them share this
    /// folder, and Dispose removes it after each.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-services-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AnalyticsWritesOneJsonObjectPerCallAndAppendsAcrossRuns()
    {
        // The folder "sub" does not exist yet, so this also requires the analytics to create it.
        string path = Path.Combine(dir, "sub", "analytics.jsonl");
        using (var a = new JsonLinesAnalytics(path, new MemoryLog()))
        {
            a.Initialize();
            a.StartSession();
            a.Progression(ProgressionStatus.Start, "Level_1", "ActualLevel_1");
            a.Progression(ProgressionStatus.Fail, "Level_1", "ActualLevel_\"1\"");
        }
        // A second instance on the same path stands for the next run: its two lines must follow
        // the first four, not replace them.
        using (var again = new JsonLinesAnalytics(path, new MemoryLog()))
        {
            again.Progression(ProgressionStatus.Complete, "Level_2", "ActualLevel_2");
            again.EndSession();
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(
            new[]
            {
                """{"event":"initialize"}""",
                """{"event":"sessionStart"}""",
                """{"event":"progression","status":"start","first":"Level_1","second":"ActualLevel_1"}""",
                """{"event":"progression","status":"fail","first":"Level_1","second":"ActualLevel_\u00221\u0022"}""",
                """{"event":"progression","status":"complete","first":"Level_2","second":"ActualLevel_2"}""",
                """{"event":"sessionEnd"}""",
            },
            lines);
        Assert.Equal("ActualLevel_\"1\"", JsonDocument.Parse(lines[3]).RootElement.GetProperty("second").GetString());
    }

    [Fact]
    public void AnalyticsThatCannotWriteSaysSoOnceAndCarriesOn()
    {
        // A file where the folder should be.
        string blocker = Path.Combine(dir, "blocker");
        // With a plain file at this path, no folder can be made there and no file opened below it,
        // on any platform and for any user.
        File.WriteAllText(blocker, "");
        var log = new MemoryLog();
        using var a = new JsonLinesAnalytics(Path.Combine(blocker, "a.jsonl"), log);

        a.StartSession();
        a.EndSession();

        // Two events fail but one warning is logged, while Events still counts both: it tells what
        // was reported, not what reached the disk.
        Assert.Single(log.Lines);
        Assert.StartsWith("analytics: cannot write", log.Lines[0]);
        Assert.Equal(2, a.Events);
    }

    [Theory]
    [InlineData(false, new[] { "warn", "error" })]
    [InlineData(true, new[] { "one", "warn", "error" })]
    public void LogKeepsEveryLineInTheRunsFreshFileAndShowsOnlyProblemsUnlessVerbose(bool verbose, string[] onConsole)
    {
        string file = Path.Combine(dir, "data", "spree.log");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Leftover text from an earlier run; the final comparison fails if KeepFile appends to it
        // instead of starting afresh.
        File.WriteAllText(file, "last run\n");
        var err = new StringWriter();
        using (var log = new DesktopLog(err, verbose))
        {
            log.KeepFile(file);
            log.Log("one");
            log.Warn("warn");
            log.Error("error");
        }

        // The console depends on verbose, which adds the plain line "one"; the file below must
        // hold all three lines either way.
        Assert.Equal(onConsole, err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "one", "warn", "error" }, File.ReadAllLines(file));
    }

    [Fact]
    public void ReportAveragesRacingFramesOnlyAndListsRacesInLowerCamelCase()
    {
        var report = new RunReport();
        // Stopwatch ticks in one millisecond, so that the times below read as milliseconds
        // whatever the machine's timer frequency.
        long ms = Stopwatch.Frequency / 1000;
        // A frame outside a race, made far slower and hungrier than the others: if it leaked into
        // a racing average, msPerFrame would be about 35 instead of 3.
        report.AddFrame(1f / 60f, racing: false, frameTicks: 100 * ms, allocatedBytes: 5000, new FrameParts(90 * ms, 5 * ms, 5 * ms));
        report.AddPresent(racing: false, 50 * ms);
        report.AddFrame(1f / 60f, racing: true, frameTicks: 2 * ms, allocatedBytes: 0, new FrameParts(1 * ms, 0, 1 * ms));
        report.AddPresent(racing: true, 10 * ms);
        report.AddFrame(1f / 60f, racing: true, frameTicks: 4 * ms, allocatedBytes: 64, new FrameParts(2 * ms, 1 * ms, 1 * ms));
        report.AddShown(7 * ms);
        report.AddShown(9 * ms);
        report.WindowSize = (540, 960);
        report.StartupMs = 812.3;
        report.AddDrawn(300, 700);
        report.AddDrawn(310, 641);
        report.AddReload(30 * ms);
        report.AddReload(8 * ms);
        report.AddReload(2 * ms);
        report.AddResident(200L << 20, 4.0);
        // 201 MB and 300 KB is 201.29 MB, which shows that the report rounds to one decimal.
        report.AddResident((201L << 20) + (300L << 10), 6.0);
        report.WallMs = 123.456;
        // With firstRace 1 the report skips the first record, so the lost race must not appear in
        // the list.
        var races = new List<RaceRecord>
        {
            new(9, 9, "lost", 1, 1, 1, 1, 1, 1, 1),
            new(0, 1, "won", 48000, 36000, 12, 120, 1, 0, 2250),
        };

        using JsonDocument doc = JsonDocument.Parse(report.ToJson(races, firstRace: 1));
        JsonElement root = doc.RootElement;

        // The comparison is by sequence, so adding, renaming or moving a field in the report fails
        // here until this list follows.
        Assert.Equal(
            new[] { "frames", "simSeconds", "wallMs", "startupMs", "msPerFrame", "stepMsPerFrame", "walkMsPerFrame", "renderMsPerFrame", "presentMsPerFrame", "shownMsPerFrame", "window", "pictures", "allocBytesPerFrame", "drawCallsPerFrame", "shapesPerFrame", "firstLoadMs", "reloadMs", "releaseMs", "residentMb", "races" },
            root.EnumerateObject().Select(p => p.Name));
        // The frame count and simulated time take in the frame outside the race too: 3 frames of
        // 1/60 s make 0.05 s.
        Assert.Equal(3, root.GetProperty("frames").GetInt32());
        Assert.Equal(0.05, root.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Equal(123.46, root.GetProperty("wallMs").GetDouble(), 2);
        Assert.Equal(812.3, root.GetProperty("startupMs").GetDouble(), 2);
        Assert.Equal(8.0, root.GetProperty("shownMsPerFrame").GetDouble(), 3);
        Assert.Equal("540x960", root.GetProperty("window").GetString());
        Assert.Equal(2, root.GetProperty("pictures").GetInt32());
        // The mean of the two racing frames, (2 + 4) / 2 ms.
        Assert.Equal(3.0, root.GetProperty("msPerFrame").GetDouble(), 3);
        // Each part is averaged over the two racing frames: step (1 + 2) / 2, walk (0 + 1) / 2,
        // render (1 + 1) / 2. The single racing present of 10 ms is also spread over both frames,
        // giving 5.
        Assert.Equal(
            (1.5, 0.5, 1.0, 5.0),
            (root.GetProperty("stepMsPerFrame").GetDouble(), root.GetProperty("walkMsPerFrame").GetDouble(), root.GetProperty("renderMsPerFrame").GetDouble(), root.GetProperty("presentMsPerFrame").GetDouble()));
        // 64 bytes over two racing frames; the 5000 bytes of the first frame stay out.
        Assert.Equal(32.0, root.GetProperty("allocBytesPerFrame").GetDouble());
        Assert.Equal(305.0, root.GetProperty("drawCallsPerFrame").GetDouble());
        Assert.Equal(670.5, root.GetProperty("shapesPerFrame").GetDouble());
        // The first build stands apart; the reloads after it are averaged.
        Assert.Equal((30.0, 5.0), (root.GetProperty("firstLoadMs").GetDouble(), root.GetProperty("reloadMs").GetDouble()));
        // Every scene load's resident size in MB, in order, and the mean collection.
        Assert.Equal(new[] { 200.0, 201.3 }, root.GetProperty("residentMb").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(5.0, root.GetProperty("releaseMs").GetDouble());
        JsonElement race = Assert.Single(root.GetProperty("races").EnumerateArray());
        // Raw text is compared, so order and number format count too. The file, bonusCoins and
        // gate values were not passed to the record and come out as their defaults.
        Assert.Equal(
            """{"level":0,"caption":1,"file":"","outcome":"won","player":48000,"bot":36000,"boxes":12,"coins":120,"bonusCoins":0,"gate":0,"falls":1,"thefts":0,"frames":2250}""",
            race.GetRawText());
    }

    [Fact]
    public void EmptyReportHasEveryFieldAtZero()
    {
        using JsonDocument doc = JsonDocument.Parse(new RunReport().ToJson(new List<RaceRecord>(), 0));
        JsonElement root = doc.RootElement;

        // Nothing was measured, so a plain average would be 0 / 0, and JSON has no number for NaN;
        // each average must come out as 0 instead.
        Assert.Equal(0, root.GetProperty("msPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("shownMsPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("allocBytesPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("drawCallsPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("shapesPerFrame").GetDouble());
        Assert.Equal(0, root.GetProperty("firstLoadMs").GetDouble());
        Assert.Equal(0, root.GetProperty("reloadMs").GetDouble());
        Assert.Equal(0, root.GetProperty("releaseMs").GetDouble());
        Assert.Equal(0, root.GetProperty("residentMb").GetArrayLength());
        Assert.Equal(0, root.GetProperty("races").GetArrayLength());
    }

    [Fact]
    public void VersionDropsTheSourceControlSuffix()
    {
        string v = DesktopApplicationInfo.AssemblyVersion(typeof(DesktopHost).Assembly);
        // The pattern is not anchored at its end, so a pre-release part such as "-beta.2" may
        // follow the three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", v);
        Assert.DoesNotContain('+', v);
        Assert.Equal(v, new DesktopApplicationInfo(60).Version);
    }

    [Theory]
    [InlineData("1.4.0+b1340d584f90565626354ccb2e52ff213eb9a72d", "1.4.0")]
    [InlineData("1.4.0", "1.4.0")]
    [InlineData("2.0.0-beta.2+b1340d5.dirty", "2.0.0-beta.2")]
    [InlineData("1.4.0+", "1.4.0")]
    public void OnlyTheCommitIsDroppedFromTheVersion(string informational, string shown)
    {
        // The cut falls at the plus sign: "2.0.0-beta.2+b1340d5.dirty" keeps its "-beta.2", a bare
        // trailing "+" goes too, and a version without one is unchanged.
        Assert.Equal(shown, DesktopApplicationInfo.WithoutCommit(informational));
    }
}
