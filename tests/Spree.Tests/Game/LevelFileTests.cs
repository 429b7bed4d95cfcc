/*
 * Checks how level files are read, refused and collected into a catalogue. The first tests give
 * JSON text to LevelFile.Parse and look at the level or at the problem lines, which have the form
 * file, line and column, field, message. Others write real folders through LevelFolder and run
 * LevelValidation, whose result is 0 when nothing is wrong and 1 otherwise, or LevelCatalog, which
 * leaves out refused files and goes on. The last ones start a game on the levels built into the
 * assembly and check that a file is read when its level is wanted. Tests that touch the game's
 * static state reset it or build a harness first.
 */
using System.Text.RegularExpressions;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// The later tests read and change static state such as GamesManager.LevelNumber, so the class
/// shares a collection with the others that do, and xUnit does not run them side by side.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelFileTests
{
    /// <summary>
    /// Leaves out a half-width, a lane and a style in places, so that the defaults are tested with
    /// the given values. The thief at 70 is past the turns, which end near 61.4, so it is the last
    /// straight's half-width of 3.5 that must hold its 0.5 + 2.5.
    /// </summary>
    private const string Good = """
        {
          "name": "Two Turns",
          "target": 5000,
          "finale": "stake",
          // comments and trailing commas are allowed
          "segments": [
            {"kind": "straight", "length": 30},
            {"kind": "right", "angle": 90, "radius": 10, "halfWidth": 2.5},
            {"kind": "left", "angle": 90, "radius": 10},
            {"kind": "straight", "length": 40, "halfWidth": 3.5},
          ],
          "items": [
            {"kind": "shop", "at": 12, "lane": -1.5, "price": 250, "style": "toys"},
            {"kind": "cash", "at": 20, "amount": 3},
            {"kind": "thief", "at": 70, "lane": 0.5, "span": 2.5},
            {"kind": "slow", "at": 80, "length": 8},
          ],
        }
        """;

    /// <summary>
    /// Opens the resources embedded in the game's own assembly, so these tests read the same level
    /// files the game ships with and need no folder on disk.
    /// </summary>
    private static ResourceStore BuiltIn() => new(typeof(SpreeGame).Assembly, "Spree");

    /// <summary>The problems without their line and column, for tests about the field and what is wrong.</summary>
    private static List<string> Unplaced(List<string> problems) => problems.Select(p => Regex.Replace(p, @"^([^:]*):\d+:\d+: ", "$1: ")).ToList();

    [Fact]
    public void AGoodFileParsesIntoItsSegmentsAndItems()
    {
        var problems = new List<string>();
        LevelData? level = LevelFile.Parse("good.json", Good, problems);
        Assert.Empty(problems);
        Assert.NotNull(level);
        Assert.Equal("Two Turns", level.Name);
        Assert.Equal(5000, level.Target);
        Assert.Equal(FinaleKind.Stake, level.Finale);
        Assert.Equal([SegmentKind.Straight, SegmentKind.Right, SegmentKind.Left, SegmentKind.Straight], level.Segments.Select(s => s.Kind));
        // The first straight gives no half-width, so 3 is the default; the next line shows that a
        // given one replaces it.
        Assert.Equal(3f, level.Segments[0].HalfWidth);
        Assert.Equal(2.5f, level.Segments[1].HalfWidth);
        // The straights add 30 + 40, and two quarter turns of radius 10 add half a circle, 10π,
        // measured along the middle of the road.
        Assert.Equal(70f + 10f * MathF.PI, level.TotalLength, 3);
        ItemData shop = level.Items[0];
        Assert.Equal((ItemKind.Shop, 12f, -1.5f, 250), (shop.Kind, shop.At, shop.Lane, shop.Price));
        Assert.Equal([ItemKind.Shop, ItemKind.Cash, ItemKind.Thief, ItemKind.Slow], level.Items.Select(i => i.Kind));
        Assert.Equal(3, level.Items[1].Amount);
        // The cash names no lane, which puts it in the middle.
        Assert.Equal(0f, level.Items[1].Lane);
        Assert.Equal(2.5f, level.Items[2].Span);
        Assert.Equal(8f, level.Items[3].Length);
    }

    /// <summary>
    /// A kind of null counts as missing, not as unknown. Positions are one-based, and for a field
    /// given twice they point at the opening quote of the first name: in the last row "length"
    /// begins at column 36. A file that is no level at all is reported under (file), as there is no
    /// field to name.
    /// </summary>
    [Theory]
    [InlineData("""{"segments": [{"kind": "zigzag", "length": 30}]}""", "segments[0].kind", "unknown kind 'zigzag'")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "rocket", "at": 5}]}""", "items[0].kind", "unknown kind 'rocket'")]
    [InlineData("""{"name": "x"}""", "segments", "missing field")]
    [InlineData("""{"segments": [{"length": 30}]}""", "segments[0].kind", "missing field")]
    [InlineData("""{"segments": [{"kind": null, "length": 30}]}""", "segments[0].kind", "missing field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": null, "at": 5}]}""", "items[0].kind", "missing field")]
    [InlineData("""{"segments": [{"kind": "straight"}]}""", "segments[0].length", "missing field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "left", "angle": 90}, {"kind": "right", "angle": 90, "radius": 8}, {"kind": "straight", "length": 20}]}""", "segments[1].radius", "missing field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "shop", "lane": 1}]}""", "items[0].at", "missing field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": -5}]}""", "segments[0].length", "must be between 1 and 1000 (got -5)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "shop", "at": 29}]}""", "items[0].at", "beyond the track")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "shop", "at": -1}]}""", "items[0].at", "beyond the track")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30, "halfWidth": 2}], "items": [{"kind": "cash", "at": 10, "lane": 2.5}]}""", "items[0].lane", "outside the segment's width")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30, "halfWidth": 3}], "items": [{"kind": "thief", "at": 10, "lane": 1.5, "span": 2}]}""", "items[0].lane", "outside the segment's width")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "right", "angle": 90, "radius": 10}, {"kind": "straight", "length": 30}]}""", "segments[2]", "the last segment must run along +z")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "right", "angle": 90, "radius": 10}, {"kind": "left", "angle": 90, "radius": 10}]}""", "segments[2]", "must be a straight of at least 15")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "colour": "red"}""", "colour", "unknown field")]
    [InlineData("""{"segments": [{"kind": "straight", "lenght": 30, "length": 30}]}""", "segments[0].lenght", "unknown field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "cash", "at": 5, "price": 9}]}""", "items[0].price", "unknown field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": "long"}]}""", "segments[0].length", "must be a number")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "target": 2.5}""", "target", "must be a whole number")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}""", "(file)", "not valid JSON")]
    [InlineData("""[1, 2]""", "(file)", "must hold one JSON object")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "segments": []}""", "segments", "given twice (first at 1:2)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30, "length": 40}]}""", "segments[0].length", "given twice (first at 1:36)")]
    public void ABadFileIsRefusedWithTheFileTheFieldAndWhatIsWrong(string json, string field, string what)
    {
        var problems = new List<string>();
        Assert.Null(LevelFile.Parse("bad.json", json, problems));
        Assert.NotEmpty(problems);
        // From here on the list holds the shortened lines, so the checks below compare file and
        // field without a position.
        problems = Unplaced(problems);
        Assert.All(problems, p => Assert.StartsWith("bad.json: ", p));
        // Field and message must be on the same line; found on two different lines they would
        // prove nothing. Other problems may stand beside it.
        Assert.Contains(problems, p => p.StartsWith($"bad.json: {field}: ", StringComparison.Ordinal) && p.Contains(what, StringComparison.Ordinal));
    }

    /// <summary>A straight of 1000 holding the given items; the win line stands at 994.</summary>
    private static string Track(string items) => $$"""{"segments": [{"kind": "straight", "length": 1000}], "items": [{{items}}]}""";

    /// <summary><paramref name="n"/> copies of an item, its "AT" replaced by places 2.4 apart.</summary>
    private static string Repeat(int n, string item) => string.Join(", ", Enumerable.Range(0, n).Select(i => item.Replace("AT", (i * 2.4).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));

    /// <summary>
    /// Some values are too large for the number types they would end up in: 1e39 for a float, 1e400
    /// for a double and 2147483648 for an int. They must be refused by range and shown as written,
    /// not turned into infinity or wrapped round.
    /// </summary>
    [Theory]
    [InlineData("""{"segments": [{"kind": "straight", "length": 1e39}]}""", "segments[0].length", "must be between 1 and 1000 (got 1e39)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 5000}]}""", "segments[0].length", "must be between 1 and 1000 (got 5000)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 1e400}]}""", "segments[0].length", "must be between 1 and 1000 (got 1e400)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "left", "angle": 0.001, "radius": 8}, {"kind": "straight", "length": 20}]}""", "segments[1].angle", "must be between 1 and 180 (got 0.001)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "left", "angle": 90, "radius": 5000}, {"kind": "straight", "length": 20}]}""", "segments[1].radius", "must be between 5 and 200 (got 5000)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30, "halfWidth": 9}]}""", "segments[0].halfWidth", "must be between 0.5 and 4 (got 9)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 1000}, {"kind": "straight", "length": 1000}, {"kind": "straight", "length": 20}]}""", "segments", "the track is 2020 long; it must be at most 2000")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "target": -1}""", "target", "must be between 0 and 1000000 (got -1)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "target": 1e12}""", "target", "must be between 0 and 1000000 (got 1e12)")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "name": "A name far longer than any caption could ever hope to show on a screen"}""", "name", "at most 60 characters")]
    [InlineData("""{"kind": "shop", "at": 10, "price": 25001}""", "items[0].price", "must be between 1 and 25000 (got 25001)")]
    [InlineData("""{"kind": "shop", "at": 10, "price": 2147483648}""", "items[0].price", "must be between 1 and 25000 (got 2147483648)")]
    [InlineData("""{"kind": "cash", "at": 10, "amount": 21}""", "items[0].amount", "must be between 1 and 20 (got 21)")]
    [InlineData("""{"kind": "cash", "at": 10, "lane": 1e39}""", "items[0].lane", "must be between -4 and 4 (got 1e39)")]
    [InlineData("""{"kind": "thief", "at": 10, "span": 0}""", "items[0].span", "must be between 0.1 and 4 (got 0)")]
    [InlineData("""{"kind": "slow", "at": 10, "length": 500}""", "items[0].length", "must be between 1 and 20 (got 500)")]
    public void ANumberOutsideItsRangeIsRefusedWithTheRange(string jsonOrItem, string field, string what)
    {
        // A row is either a whole file or a single item, told apart by how it begins. An item is
        // placed on the 1000-long track; a whole file must therefore not begin with "kind".
        string json = jsonOrItem.StartsWith("{\"kind\"", StringComparison.Ordinal) ? Track(jsonOrItem) : jsonOrItem;
        var problems = new List<string>();
        Assert.Null(LevelFile.Parse("range.json", json, problems));
        Assert.Contains(Unplaced(problems), p => p.StartsWith($"range.json: {field}: {what}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Places 2.4 apart keep other rules out of the way: the 401st item lies at 960, short of the
    /// last place at 989, and no stretch of 4 holds more than two. The last row has no AT to
    /// replace, so its 13 shops share one spot. The cash row breaks a sum instead of a count, 6 ×
    /// 20 = 120, and passes with 5.
    /// </summary>
    [Theory]
    [InlineData(401, """{"kind": "shop", "at": AT}""", "items", "at most 400 items (got 401)")]
    [InlineData(61, """{"kind": "obstacle", "at": AT}""", "items", "at most 60 obstacles (got 61)")]
    [InlineData(41, """{"kind": "thief", "at": AT, "span": 1}""", "items", "at most 40 thieves (got 41)")]
    [InlineData(41, """{"kind": "slow", "at": AT}""", "items", "at most 40 slow zones (got 41)")]
    [InlineData(41, """{"kind": "boost", "at": AT}""", "items", "at most 40 boost zones (got 41)")]
    [InlineData(41, """{"kind": "sweeper", "at": AT, "span": 1}""", "items", "at most 40 sweepers (got 41)")]
    [InlineData(41, """{"kind": "wind", "at": AT}""", "items", "at most 40 wind zones (got 41)")]
    [InlineData(21, """{"kind": "gate", "at": AT}""", "items", "at most 20 gates (got 21)")]
    [InlineData(6, """{"kind": "cash", "at": AT, "amount": 20}""", "items", "the cash amounts add up to 120; at most 100")]
    [InlineData(13, """{"kind": "shop", "at": 50, "lane": 1}""", "items[12].at", "too many items close together: 13 start between 50 and 50")]
    public void ALevelTooFullOrWithItemsPiledOnOneSpotIsRefused(int count, string item, string field, string what)
    {
        var problems = new List<string>();
        // The count is one above the bound, and the same items less one must pass below, so the
        // bound is held from both sides.
        Assert.Null(LevelFile.Parse("full.json", Track(Repeat(count, item)), problems));
        Assert.Contains(Unplaced(problems), p => p.StartsWith($"full.json: {field}: {what}", StringComparison.Ordinal));
        // One short of the bound passes.
        Assert.NotNull(LevelFile.Parse("full.json", Track(Repeat(count - 1, item)), new List<string>()));
    }

    /// <summary>
    /// The message must name the item by its index in the file, although the search goes by place
    /// along the track.
    /// </summary>
    [Fact]
    public void ItemsPiledOnOneSpotAreFoundInTrackOrderWhereverTheFileListsThem()
    {
        // Thirteen shops at 50 listed among others far apart and out of order.
        string items = string.Join(", ", Enumerable.Range(0, 26).Select(i => i % 2 == 0 ? """{"kind": "shop", "at": 50}""" : $$"""{"kind": "shop", "at": {{900 - (i * 30)}}}"""));
        var problems = new List<string>();
        Assert.Null(LevelFile.Parse("pile.json", Track(items), problems));
        // The shops at 50 have the even indices, so the thirteenth, the one that breaks the limit
        // of 12, is items[24]. The others run from 870 down to 150 in steps of 60 and never come
        // near.
        Assert.Equal("pile.json:1:771: items[24].at: too many items close together: 13 start between 50 and 50 (at most 12 within any 4)", Assert.Single(problems));
    }

    [Fact]
    public void EveryProblemIsOneLineThatNamesItsFileAndAFloodIsCounted()
    {
        var problems = new List<string>();
        // A hundred unknown fields go far over the number of lines kept for one file.
        string unknownFields = string.Join(", ", Enumerable.Range(0, 100).Select(i => $"\"x{i}\": 1"));
        // The file name holds a real line break, while those in the finale and the kind are JSON
        // escapes that become real ones when read. All of them could split a problem into two
        // lines if printed as they are.
        LevelFile.Parse("a\nb.json", "{" + unknownFields + """, "finale": "up\nand\raway", "segments": [{"kind": "zig\nzag"}]}""", problems);
        // The kept lines, plus one that counts the rest.
        Assert.Equal(LevelLimits.MaxProblemsPerFile + 1, problems.Count);
        // The break in the name comes out as a backslash and an n, so the name stays on one line
        // and can still be recognised.
        Assert.All(Unplaced(problems), p => Assert.StartsWith("a\\nb.json: ", p));
        Assert.All(problems, p => Assert.DoesNotContain('\n', p));
        Assert.DoesNotContain('\r', string.Concat(problems));
        // The 62 is what is left once the kept lines are taken off, so it changes with
        // LevelLimits.MaxProblemsPerFile and with the number of mistakes above.
        Assert.EndsWith("(file): and 62 more problem(s)", problems[^1]);
    }

    [Fact]
    public void FileErrorsAreProblemLinesNamingTheFileNeverACrash()
    {
        using var folder = new LevelFolder(("a-good.json", LevelFolder.Plain));
        // A folder whose name ends in .json must be passed over, neither opened as a file nor
        // counted.
        Directory.CreateDirectory(Path.Combine(folder.Path, "b-folder.json"));
        // The byte 0xE9 followed by a quote is é in Latin-1 but not valid UTF-8.
        File.WriteAllBytes(Path.Combine(folder.Path, "c-latin1.json"), [.. "{\"name\": \"Caf"u8, 0xE9, .. "\", \"segments\": []}"u8]);
        // The JSON around the long name takes 10 bytes before it and 2 after, which is the 12 over
        // the limit in the expected message.
        File.WriteAllText(Path.Combine(folder.Path, "d-huge.json"), "{\"name\": \"" + new string('x', LevelLimits.MaxFileBytes) + "\"}");
        // Starts with the UTF-8 byte order mark, which some editors write; the file must still
        // count as good.
        File.WriteAllBytes(Path.Combine(folder.Path, "e-bom.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(LevelFolder.Plain)]);
        var output = new StringWriter();

        // One refused file is enough for the result 1, however many are good.
        Assert.Equal(1, LevelValidation.ValidateLevels(folder.Path, output));

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The full output is compared: refused files in name order, nothing about the good ones,
        // and a total of 4 that leaves the folder out.
        Assert.Equal(
            [
                "c-latin1.json: (file): not UTF-8 text",
                $"d-huge.json: (file): too large: {LevelLimits.MaxFileBytes + 12} bytes (at most {LevelLimits.MaxFileBytes})",
                $"{folder.Path}: (folder): 4 level file(s) checked: 2 good, 2 refused; 2 problem line(s) above",
            ],
            lines);
        var problems = new List<string>();
        // The game's own loading agrees with the checker: the same two files are playable.
        Assert.Equal(2, LevelCatalog.LoadFolder(folder.Path, problems).Count);

        // One file alone, good or not, ends on its own line.
        output = new StringWriter();
        Assert.Equal(0, LevelValidation.ValidateLevels(Path.Combine(folder.Path, "a-good.json"), output));
        Assert.Equal("a-good.json: (file): checked, no problems", output.ToString().TrimEnd());
        output = new StringWriter();
        Assert.Equal(1, LevelValidation.ValidateLevels(Path.Combine(folder.Path, "c-latin1.json"), output));
        // A refused file checked alone gets its problem line and a closing line with the count.
        Assert.Equal(["c-latin1.json: (file): not UTF-8 text", "c-latin1.json: (file): refused: 1 problem line(s)"], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AFolderPlaysItsJsonFilesWhateverTheCaseSkipsHiddenOnesAndLeavesOutTheRestInOneLine()
    {
        // The hidden files and the text file hold no valid level, so reading any of them would add
        // a problem, and the single problem expected below would fail.
        var files = new List<(string, string)> { ("._a.json", "not a level: a Mac's resource fork"), (".hidden.json", "{"), ("B.JSON", LevelFolder.Plain), ("c.Json", LevelFolder.Plain), ("notes.txt", "{") };
        for (int i = 0; i < 100; i++)
        {
            files.Add(($"level{i:000}.json", LevelFolder.Plain));
        }
        using var folder = new LevelFolder(files.ToArray());
        var problems = new List<string>();
        List<LevelSource> levels = LevelCatalog.LoadFolderSources(folder.Path, problems);

        // Ordered by file name, with the extension matched in any case; the upper-case B comes
        // first.
        Assert.Equal(["B.JSON", "c.Json", "level000.json"], levels.Take(3).Select(l => l.FileName));
        Assert.Equal(LevelLimits.MaxLevels, levels.Count);
        // 102 files qualify. The first 40 are B.JSON, c.Json and level000 to level037, so level038
        // is the first left out, with the 61 from level039 to level099 after it.
        Assert.Equal("level038.json: (file): left out, with 61 more file(s) after it in name order: a catalogue holds at most 40 levels", Assert.Single(problems));
        var output = new StringWriter();
        // The result is 1 although no file was refused, because files left out count as a problem.
        Assert.Equal(1, LevelValidation.ValidateLevels(folder.Path, output));
        Assert.EndsWith($"{folder.Path}: (folder): 40 level file(s) checked: 40 good, 0 refused; 1 problem line(s) above", output.ToString().TrimEnd());
    }

    [Fact]
    public void AnItemPastTheWinLineIsPlacedByTheLinesRealPlace()
    {
        // A 30-long track has its win line at 24; items must keep 5 clear of it.
        var problems = new List<string>();
        Assert.NotNull(LevelFile.Parse("ok.json", """{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "shop", "at": 19}]}""", problems));
        Assert.Null(LevelFile.Parse("late.json", """{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "shop", "at": 19.5}]}""", problems));
        // The list is shared by both parses, so a single entry also shows that the shop at 19,
        // exactly 5 before the line, gave no problem.
        string p = Assert.Single(problems);
        Assert.Contains("win line at 24", p, StringComparison.Ordinal);
        Assert.Contains("19.5", p, StringComparison.Ordinal);
    }

    /// <summary>
    /// A length or radius that cannot be read leaves the track's length and end unknown. The
    /// checker must not go on to complain about those as well.
    /// </summary>
    [Theory]
    [InlineData("""{"segments": [{"kind": "straight", "length": "long"}]}""", "segments[0].length: must be a number")]
    [InlineData("""{"segments": [{"kind": "straight"}]}""", "segments[0].length: missing field")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "left", "angle": "wide", "radius": 8}, {"kind": "straight", "length": 20}]}""", "segments[1].angle: must be a number")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}, {"kind": "left", "angle": 90}, {"kind": "straight", "length": 20}]}""", "segments[1].radius: missing field")]
    public void AnUnreadableNumberIsReportedOnce(string json, string problem)
    {
        var problems = new List<string>();
        LevelFile.Parse("one.json", json, problems);
        // The whole list is compared, so any follow-on problem fails the test.
        Assert.Equal(["one.json: " + problem], Unplaced(problems));
    }

    /// <summary>
    /// The four mistakes lie in different parts of the file, at the top, in a segment and in an
    /// item, so a parser that stopped at the first would miss some.
    /// </summary>
    [Fact]
    public void EveryProblemOfAFileIsReported()
    {
        var problems = new List<string>();
        LevelFile.Parse("many.json", """{"segments": [{"kind": "straight", "length": -1, "halfWidth": 9}], "items": [{"kind": "shop", "at": 1, "price": 0}], "extra": 1}""", problems);
        problems = Unplaced(problems);
        Assert.Contains(problems, p => p.StartsWith("many.json: extra: ", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("many.json: segments[0].length: ", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("many.json: segments[0].halfWidth: ", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("many.json: items[0].price: ", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryBuiltInLevelPasses()
    {
        ResourceStore store = BuiltIn();
        IReadOnlyList<string> names = store.List("levels/");
        // The number of built-in levels is also written into the checker, catalogue and
        // first-scene tests below, so adding or removing a level means changing them together.
        Assert.Equal(30, names.Count);
        foreach (string name in names)
        {
            var problems = new List<string>();
            LevelData? level = LevelFile.Parse(name, store.LoadText(name), problems);
            Assert.True(level is not null, string.Join("\n", problems));
            // An item list may be left out of a file, so an empty one would pass the parser; here
            // it is ruled out for the built-in levels.
            Assert.NotEmpty(level.Items);
        }
    }

    [Fact]
    public void TheCheckerPassesTheBuiltInFolderAndFailsOneWithABrokenFile()
    {
        ResourceStore store = BuiltIn();
        var files = new List<(string, string)>();
        foreach (string name in store.List("levels/"))
        {
            // Resource names carry the levels/ folder in front, which is dropped so that the files
            // lie directly in the temporary folder.
            files.Add((Path.GetFileName(name), store.LoadText(name)));
        }
        using var good = new LevelFolder(files.ToArray());
        var output = new StringWriter();
        Assert.Equal(0, LevelValidation.ValidateLevels(good.Path, output));
        Assert.Contains("30 level file(s) checked, no problems", output.ToString());

        // The name sorts after the built-in ones, and the same 30 good files stay beside it, so
        // the changed result comes from this file alone.
        files.Add(("zz-broken.json", """{"segments": [{"kind": "straight", "length": 0}]}"""));
        using var bad = new LevelFolder(files.ToArray());
        output = new StringWriter();
        Assert.Equal(1, LevelValidation.ValidateLevels(bad.Path, output));
        string text = output.ToString();
        // Column 46 is where the value 0 stands, not the field's name at 36: a number out of range
        // is reported at the number.
        Assert.Contains("zz-broken.json:1:46: segments[0].length: must be between 1 and 1000 (got 0)", text);
        Assert.EndsWith("(folder): 31 level file(s) checked: 30 good, 1 refused; 1 problem line(s) above", text.TrimEnd());
        // Good files are counted but not listed, so the problems are not lost among them.
        Assert.DoesNotContain("level01.json", text);
    }

    /// <summary>
    /// Both cases give the result 1, so a mistyped path cannot pass for a folder of good levels,
    /// and the message tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCheckerFailsAMissingOrEmptyFolder(bool exists)
    {
        using var folder = new LevelFolder();
        string dir = exists ? folder.Path : Path.Combine(folder.Path, "missing");
        var output = new StringWriter();
        Assert.Equal(1, LevelValidation.ValidateLevels(dir, output));
        Assert.Contains(exists ? "holds no .json level file" : "no such folder", output.ToString());
    }

    [Fact]
    public void ACatalogueLeavesOutARefusedFileAndSaysWhy()
    {
        // The harness is not used here, so the statics left by earlier tests are cleared by hand
        // before an engine is made.
        GameStatics.ResetAll();
        using var folder = new LevelFolder(("a.json", LevelFolder.Plain), ("b.json", "{"), ("c.json", LevelFolder.Plain));
        var log = new MemoryLog();
        var e = new Engine(new EngineServices { Log = log, Prefs = new MemoryPreferences(), Resources = BuiltIn() }, seed: 1);
        // The broken file lies between two good ones, which shows that loading goes on after a
        // refusal.
        Assert.Equal(2, new LevelCatalog().Get(e, folder.Path).Count);
        // The file is a single brace, so the position 1:2 is just after its last character, where
        // the text ends too early.
        Assert.Contains(log.Lines, l => l.StartsWith("level refused: b.json:1:2: (file): not valid JSON: the file ends before the level does", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderWithoutAPlayableLevelFallsBackToTheBuiltInLevels()
    {
        GameStatics.ResetAll();
        // An empty array is valid JSON but not an object, so the folder's one file is refused and
        // nothing playable is left.
        using var folder = new LevelFolder(("bad.json", "[]"));
        var log = new MemoryLog();
        var e = new Engine(new EngineServices { Log = log, Prefs = new MemoryPreferences(), Resources = BuiltIn() }, seed: 1);
        // The game gets the built-in levels instead of an empty catalogue, and the log says so.
        Assert.Equal(30, new LevelCatalog().Get(e, folder.Path).Count);
        Assert.Contains(log.Lines, l => l.StartsWith("no playable level in", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows take the first, a middle and the last of the 30 level numbers, which count from 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(29)]
    public void TheFirstSceneReadsOnlyTheFileOfTheLevelInPlayAndTheNextAsItIsPlayed(int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, stored);
        var h = new GameHarness(prefs: prefs);
        h.Step();
        // Passing null for the folder asks for the built-in catalogue; it is kept so that the same
        // sources can be looked at again after the next level.
        IReadOnlyList<LevelSource> catalogue = h.Run.Levels.Sources(h.Engine, null);
        Assert.Equal(30, h.Gm.Levels.Length);
        // The scene has a slot for all 30 levels, yet the stored one's file alone has been read.
        Assert.Equal([stored], ReadLevels(catalogue));
        // Level numbers count from 0 and file names from 1, so the stored number 17 is
        // level18.json. It is parsed separately here, to compare with what the scene made of it.
        LevelData file = LevelFile.Parse("f", BuiltIn().LoadText($"levels/level{stored + 1:00}.json"), new List<string>())!;
        LevelManager playing = GamesManager.LevelManagerInstance!;
        Assert.Same(h.Gm.Levels[stored], playing);
        Assert.Equal((file.Name, file.Target, file.Finale, file.Camera), (playing.SourceName, playing.MinimumScore, playing.Finale, playing.Camera));

        h.Gm.NextButton();
        h.Step(2);
        // The next number is taken from the game instead of worked out as stored + 1, which would
        // run off the end after 29.
        int next = GamesManager.LevelNumber;
        // ReadLevels gives ascending numbers, so the expected pair is sorted too, in case the next
        // level has the lower number.
        Assert.Equal(new[] { stored, next }.Order(), ReadLevels(catalogue));
        Assert.Equal(h.Run.Levels.Read(h.Engine, catalogue[next])!.Name, GamesManager.LevelManagerInstance!.SourceName);
    }

    /// <summary>
    /// A built-in file is read late, so a fault in it shows only when its level is about to be
    /// played, and the scene must still come up with something to play.
    /// </summary>
    [Fact]
    public void ABrokenBuiltInFileIsRefusedWhenItsLevelIsFirstWantedAndTheNextPlaysInItsPlace()
    {
        var prefs = new MemoryPreferences();
        // Number 4 is the fifth level, level05.json, the file replaced below by broken text.
        prefs.SetInt(PrefKeys.LevelNumber, 4);
        var h = new GameHarness(prefs: prefs, resources: new Dictionary<string, string> { ["levels/level05.json"] = "{" });
        h.Step();
        Assert.Contains(h.Log.Lines, l => l.StartsWith("level refused: level05.json:1:2: (file): not valid JSON", StringComparison.Ordinal));
        // The refused level is taken out, not left as a gap, and the catalogue below reports the
        // same 29.
        Assert.Equal(29, h.Gm.Levels.Length);
        Assert.Equal(29, h.Run.Levels.Get(h.Engine, null).Count);
        // The stored number stays 4. With level05 gone, the levels after it move down by one, so 4
        // now means level06.json, as the last line checks.
        Assert.Equal(4, GamesManager.LevelNumber);
        Assert.Equal(LevelFile.Parse("f", BuiltIn().LoadText("levels/level06.json"), new List<string>())!.Name, GamesManager.LevelManagerInstance!.SourceName);
    }

    /// <summary>
    /// Gives the indices of the sources already read, in ascending order, and an empty list if
    /// there are none. It looks at IsRead and does not call for a level itself.
    /// </summary>
    private static List<int> ReadLevels(IReadOnlyList<LevelSource> catalogue)
    {
        var read = new List<int>();
        for (int i = 0; i < catalogue.Count; i++)
        {
            if (catalogue[i].IsRead)
            {
                read.Add(i);
            }
        }
        return read;
    }
}
