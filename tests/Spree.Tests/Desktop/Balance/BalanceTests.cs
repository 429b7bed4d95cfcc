/*
 * Runs the balance command in a child process over two generated levels and checks the JSON table
 * it prints: the rows against the races they sum up, some races against a replay on their own, and
 * one run against another. The Tables fixture writes the level files when it is built, starts a
 * run when its Lazy value is first read, and deletes the folder at the end. Balance parses that
 * stored text anew for each test. The last test starts no process: it builds a BalanceTable in
 * memory to pin how unfinished races are shown.
 */
using System.Text.Json;
using Spree.Desktop.Balance;

namespace Spree.Tests.Desktop;

/// <summary>
/// --balance run as a user would: two short levels, two races each at every skill. The class
/// shares two runs of the same table (the tests only read them).
/// </summary>
public sealed class BalanceTests : IClassFixture<BalanceTests.Tables>
{
    /// <summary>
    /// Shared by the tests of this class, so they may add folders of their own under Dir but must
    /// leave the levels folder as it is.
    /// </summary>
    private readonly Tables tables;

    public BalanceTests(Tables tables)
    {
        this.tables = tables;
    }

    /// <summary>
    /// Reading Value may start the child run and block for minutes. A run that fails its assertions
    /// throws here, and Lazy keeps that exception and throws it again to later readers. The caller
    /// disposes the document.
    /// </summary>
    private JsonDocument Balance(int run = 0) => JsonDocument.Parse(run == 0 ? tables.First.Value : tables.Second.Value);

    /// <summary>The levels, and the table made of them twice, each made when first asked for.</summary>
    public sealed class Tables : IDisposable
    {
        /// <summary>
        /// Replace swaps both percent signs, so one digit sets the name and the first obstacle's
        /// lane: "0" gives "Short 0" with the obstacle at lane 0, "1" gives "Short 1" at lane 1.
        /// Another percent sign in this text would be replaced too.
        /// </summary>
        private const string Short = """
            {"name": "Short %", "target": 1000, "segments": [{"kind": "straight", "length": 90, "halfWidth": 3}, {"kind": "straight", "length": 30}],
             "items": [
               {"kind": "shop", "at": 12, "lane": -2.4, "price": 100}, {"kind": "shop", "at": 12, "lane": 0, "price": 250}, {"kind": "shop", "at": 12, "lane": 2.4, "price": 60},
               {"kind": "obstacle", "at": 20, "lane": %},
               {"kind": "shop", "at": 28, "lane": 1.8, "price": 120}, {"kind": "shop", "at": 32, "lane": 1.8, "price": 80},
               {"kind": "thief", "at": 45, "lane": 0, "span": 2},
               {"kind": "shop", "at": 60, "lane": -1.5, "price": 200}, {"kind": "shop", "at": 60, "lane": 1.5, "price": 150},
               {"kind": "obstacle", "at": 75, "lane": -1}, {"kind": "shop", "at": 90, "lane": 0, "price": 100}]}
            """;

        /// <summary>
        /// Dir's initializer has run before this body, so the folder exists. The Lazy values are
        /// set here because an initializer cannot refer to the instance method Run.
        /// </summary>
        public Tables()
        {
            Directory.CreateDirectory(Path.Combine(Dir, "levels"));
            File.WriteAllText(Path.Combine(Dir, "levels", "a.json"), Short.Replace("%", "0", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(Dir, "levels", "b.json"), Short.Replace("%", "1", StringComparison.Ordinal));
            First = new Lazy<string>(Run);
            // A second Lazy over the same method means a second process; sharing the first would
            // compare a text with itself.
            Second = new Lazy<string>(Run);
        }

        public string Dir { get; } = Directory.CreateTempSubdirectory("spree-balance-test-").FullName;

        public Lazy<string> First { get; }

        public Lazy<string> Second { get; }

        /// <summary>
        /// This also removes the "alone-" folders that a test makes under Dir.
        /// </summary>
        public void Dispose() => Directory.Delete(Dir, recursive: true);

        private string Run()
        {
            SpreeProcess.Result r = SpreeProcess.Run(["--balance", "--races", "2", "--levels", Path.Combine(Dir, "levels"), "--report"], timeoutSeconds: 300);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Contains(r.StderrLines, l => l.Contains("Short 0", StringComparison.Ordinal));
            // Standard output must be exactly one line, the JSON itself, since Balance parses it
            // whole; the level names go to standard error.
            return Assert.Single(r.StdoutLines);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void TheTableAddsUpItsRacesAndEachRaceIsWhatItsSeedPlaysAlone()
    {
        using JsonDocument doc = Balance();
        JsonElement root = doc.RootElement;
        JsonElement[] races = root.GetProperty("races").EnumerateArray().ToArray();
        // Two levels, three skills and two races of each make 12.
        Assert.Equal(2 * 3 * 2, races.Length);
        Assert.Equal(races.Length, races.Select(r => r.GetProperty("seed").GetInt32()).Distinct().Count());

        foreach (JsonElement level in root.GetProperty("levels").EnumerateArray())
        {
            string file = level.GetProperty("file").GetString()!;
            foreach (JsonElement row in level.GetProperty("bySkill").EnumerateArray())
            {
                double skill = row.GetProperty("skill").GetDouble();
                // Skills are compared exactly, so a row and its races must carry the same number.
                JsonElement[] own = races.Where(r => r.GetProperty("file").GetString() == file && r.GetProperty("skill").GetDouble() == skill).ToArray();
                Assert.Equal(2, own.Length);
                Assert.Equal(2, row.GetProperty("races").GetInt32());
                Assert.Equal(own.Count(r => r.GetProperty("outcome").GetString() == "won"), row.GetProperty("wins").GetInt32());
                // The last argument is the number of decimals compared. These means take in both
                // races, which counts on both having finished, as the table leaves unfinished ones
                // out.
                Assert.Equal(own.Average(r => r.GetProperty("player").GetInt32() - r.GetProperty("bot").GetInt32()), row.GetProperty("meanMargin").GetDouble(), 1);
                Assert.Equal(own.Average(r => r.GetProperty("falls").GetInt32()), row.GetProperty("falls").GetDouble(), 3);
                Assert.Equal(own.Average(r => r.GetProperty("thefts").GetInt32()), row.GetProperty("thefts").GetDouble(), 3);
                Assert.Equal(own.Average(r => r.GetProperty("boxes").GetInt32()), row.GetProperty("boxes").GetDouble(), 3);
                // A race runs at 60 frames a second, so 600 frames are 10 seconds.
                Assert.Equal(own.Average(r => r.GetProperty("frames").GetInt32()) / 60.0, row.GetProperty("seconds").GetDouble(), 2);
            }
        }

        // One race of each skill again, alone, from the documented child command: the same race.
        foreach (JsonElement race in races.Where(r => r.GetProperty("race").GetInt32() == 1 && r.GetProperty("level").GetInt32() == 2))
        {
            float skill = (float)race.GetProperty("skill").GetDouble();
            int seed = race.GetProperty("seed").GetInt32();
            // The seed comes from the bare file name, the skill and the race index, not from the
            // folder, so a copy elsewhere gets the same seed. Races count from 0 and levels from
            // 1: race 1 of level 2 is the second race on b.json.
            Assert.Equal(BalanceRun.SeedFor("b.json", skill, 1), seed);
            // The folder holds b.json alone, so the child has no other level to play. Seeds are
            // distinct, which keeps these folder names apart.
            string alone = Path.Combine(tables.Dir, "alone-" + seed);
            Directory.CreateDirectory(alone);
            File.Copy(Path.Combine(tables.Dir, "levels", "b.json"), Path.Combine(alone, "b.json"));
            int frames = BalanceRun.FrameCapFor(Spree.Game.LevelFile.Parse("b.json", File.ReadAllText(Path.Combine(alone, "b.json")), [])!);
            SpreeProcess.Result r = SpreeProcess.Run(BalanceRun.ChildArguments(alone, skill, seed, alone, frames));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Spree.Game.RaceRecord record = BalanceRun.ParseRace(r.Stdout)!;
            Assert.NotNull(record);
            Assert.Equal(race.GetProperty("outcome").GetString(), record.Outcome);
            Assert.Equal(race.GetProperty("player").GetInt32(), record.Player);
            Assert.Equal(race.GetProperty("bot").GetInt32(), record.Bot);
            Assert.Equal(race.GetProperty("frames").GetInt32(), record.Frames);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void TheSameSeedsMakeTheSameTableAtEverySkillTheCarelessOneIncluded()
    {
        using JsonDocument first = Balance(0);
        using JsonDocument second = Balance(1);
        // Raw text is compared, so order and number formatting must repeat as well as the values.
        Assert.Equal(first.RootElement.GetProperty("races").GetRawText(), second.RootElement.GetProperty("races").GetRawText());
        Assert.Equal(first.RootElement.GetProperty("levels").GetRawText(), second.RootElement.GetProperty("levels").GetRawText());
    }

    [Fact]
    public void AnUnfinishedRaceIsShownAsUnfinishedAndLeftOutOfTheMeans()
    {
        var levels = new[] { new BalanceLevel("a.json", "A", "{}", 1000) };
        var done = new Spree.Game.RaceRecord(0, 1, "won", 5000, 3000, 12, 120, 1, 0, 600, "a.json", BonusCoins: 360, Gate: 4);
        // Skill 0 has one finished race and one without a record; skill 0.5 has two without, so it
        // has nothing to average.
        BalanceRace[] races =
        [
            new(0, "a.json", 0f, 0, 1, done), new(0, "a.json", 0f, 1, 2, null),
            new(0, "a.json", 0.5f, 0, 3, null), new(0, "a.json", 0.5f, 1, 4, null),
        ];
        var table = new BalanceTable(levels, [0f, 0.5f], 2, races);

        // Empty lines are dropped before indexing, so text[1] and text[2] count printed lines
        // only.
        string[] text = table.ToText().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^\s*level\s+name\s+wins\s+unfinished\s+margin", text[1]);
        // The finished race alone makes the first skill's means; the second has none to show. Its
        // coins are the wallet's growth: the race's credit and the finale's bonus.
        Assert.Matches(@"^\s*1\s+A\s+1 / 0\s+1 / 2\s+\+2 / -\s+1\.0 / -\s+0\.0 / -\s+12 / -\s+480 / -\s+10 / -$", text[2]);
        Assert.Contains("coins per race at skill 0, every level: 480", text);
        using JsonDocument json = JsonDocument.Parse(table.ToJson());
        JsonElement[] rows = json.RootElement.GetProperty("levels")[0].GetProperty("bySkill").EnumerateArray().ToArray();
        // Margin is 5000 - 3000 = 2000, which the text shows as +2; seconds are 600 / 60 = 10;
        // coins are 120 + 360 = 480.
        Assert.Equal((1, 2000.0, 10.0, 480.0), (rows[0].GetProperty("unfinished").GetInt32(), rows[0].GetProperty("meanMargin").GetDouble(), rows[0].GetProperty("seconds").GetDouble(), rows[0].GetProperty("coins").GetDouble()));
        // A mean over no races is null, not 0, which would read as an even race.
        Assert.Equal((2, JsonValueKind.Null), (rows[1].GetProperty("unfinished").GetInt32(), rows[1].GetProperty("meanMargin").ValueKind));
        Assert.Equal("unfinished", json.RootElement.GetProperty("races")[1].GetProperty("outcome").GetString());
    }
}
