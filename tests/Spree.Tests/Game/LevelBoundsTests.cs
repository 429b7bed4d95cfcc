/*
 * Writes level files as JSON text, hands them to LevelFile.Parse and checks the two things it
 * gives back: a level, or null when the file is refused, and the problem lines it adds to the
 * caller's list. Straight and Level build the text, and Unplaced removes the line and column so
 * that a test can compare the field and the message. Numbers are mostly built as decimals, because
 * a test at a bound is worthless if the bound itself is rounded on the way into the file.
 * BoundLevels makes larger levels, which are parsed and then raced to the end through LevelRaces.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Spree.Game;

namespace Spree.Tests.Game;

/// <summary>
/// The checker's bounds are the documented ones, inclusive and exact; a track that crosses, lies
/// over or comes close to itself is refused with its segments named; and every level at the bounds
/// finishes its race in the time its length needs.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelBoundsTests
{
    /// <summary>
    /// A decimal prints as it was written, so 100.3m reaches the file as 100.3, and the invariant
    /// culture keeps the point a point on machines that use a comma. Without a half-width the field
    /// is left out and the parser's default applies.
    /// </summary>
    private static string Straight(decimal length, decimal? halfWidth = null) =>
        $$"""{"kind": "straight", "length": {{length.ToString(CultureInfo.InvariantCulture)}}{{(halfWidth is { } h ? $", \"halfWidth\": {h.ToString(CultureInfo.InvariantCulture)}" : "")}}}""";

    /// <summary>
    /// Name, target and finale are left out, so the tests built on this also rely on those fields
    /// being optional.
    /// </summary>
    private static string Level(string segments, string items = "") => $$"""{"segments": [{{segments}}], "items": [{{items}}]}""";

    /// <summary>
    /// Turns "bound.json:1:70: items[0].at: ..." into "bound.json: items[0].at: ...". A line
    /// without a position does not match the pattern and passes unchanged.
    /// </summary>
    private static List<string> Unplaced(List<string> problems) => problems.Select(p => Regex.Replace(p, @"^([^:]*):\d+:\d+: ", "$1: ")).ToList();

    /// <summary>
    /// Several rows meet their bound by a sum: 87.3 + 2 and 69.3 + 20 both end at 89.3, a boost at
    /// lane -3 reaches out 1 further to 4, and 0.7 + 3.3 is 4 although neither has an exact binary
    /// form. A checker that added in binary without care could refuse them.
    /// </summary>
    [Theory]
    [InlineData("span at its least", """{"kind": "thief", "at": 10, "span": 0.1}""")]
    [InlineData("span at its most, filling the road", """{"kind": "thief", "at": 10, "lane": 0, "span": 4}""")]
    [InlineData("lane and span adding up to the half-width", """{"kind": "thief", "at": 10, "lane": -0.7, "span": 3.3}""")]
    [InlineData("lane at the edge", """{"kind": "cash", "at": 10, "lane": -4}""")]
    [InlineData("slow length at its least", """{"kind": "slow", "at": 10, "length": 1}""")]
    [InlineData("slow length at its most", """{"kind": "slow", "at": 10, "length": 20}""")]
    [InlineData("price at its most", """{"kind": "shop", "at": 10, "price": 25000}""")]
    [InlineData("price at its least, written with a fraction of zeros", """{"kind": "shop", "at": 10, "price": 1.000}""")]
    [InlineData("amount at its most", """{"kind": "cash", "at": 10, "amount": 20}""")]
    [InlineData("at the start", """{"kind": "shop", "at": 0}""")]
    [InlineData("at the last place, 5 before the win line", """{"kind": "shop", "at": 89.3}""")]
    [InlineData("a slow zone ending at the last place", """{"kind": "slow", "at": 69.3, "length": 20}""")]
    [InlineData("a boost zone at its least, by the edge, ending at the last place", """{"kind": "boost", "at": 87.3, "lane": -3, "length": 2, "factor": 1.1}""")]
    [InlineData("a boost zone at its most", """{"kind": "boost", "at": 10, "lane": 3, "length": 20, "factor": 2}""")]
    [InlineData("a wind zone at its least", """{"kind": "wind", "at": 87.3, "length": 2, "towards": "left", "strength": 0.5}""")]
    [InlineData("a wind zone at its most", """{"kind": "wind", "at": 10, "lane": 4, "length": 30, "strength": 4}""")]
    [InlineData("a gate by the edge", """{"kind": "gate", "at": 89.3, "lane": 3}""")]
    [InlineData("a sweeper at its least", """{"kind": "sweeper", "at": 10, "lane": -3.5, "span": 0.5, "period": 1}""")]
    [InlineData("a sweeper at its most, across the whole road", """{"kind": "sweeper", "at": 10, "span": 4, "period": 10}""")]
    public void ANumberAtItsDocumentedBoundPasses(string what, string item)
    {
        // 100.3 long and 4 wide: the win line at 94.3, the last place for an item at 89.3.
        var problems = new List<string>();
        // The problems go into the failure message, so a wrongly refused row says why as well as
        // which row it was.
        Assert.True(LevelFile.Parse("bound.json", Level(Straight(100.3m, 4m), item), problems) is not null, what + ": " + string.Join("\n", problems));
    }

    /// <summary>
    /// The expected text shows how the offending number is reported: a plain value as the file
    /// wrote it, such as 1e10, and a sum worked out, such as 3.0001 + 1 = 4.0001 or 70 + 19.3001 =
    /// 89.3001. The row at -1e300 expects a message without the bounds.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "thief", "at": 10, "span": 0.0999999999}""", "items[0].span: must be between 0.1 and 4 (got 0.0999999999)")]
    [InlineData("""{"kind": "thief", "at": 10, "lane": -0.7, "span": 3.3000001}""", "items[0].lane: outside the segment's width: |lane| + span must be at most 4 (got 4.0000001)")]
    [InlineData("""{"kind": "shop", "at": 89.3000001}""", "items[0].at: beyond the track: must lie between 0 and 89.3, 5 before the win line at 94.3 (got 89.3000001)")]
    [InlineData("""{"kind": "shop", "at": 1e10}""", "items[0].at: beyond the track: must lie between 0 and 89.3, 5 before the win line at 94.3 (got 1e10)")]
    [InlineData("""{"kind": "shop", "at": -1e300}""", "items[0].at: beyond the track (got -1e300)")]
    [InlineData("""{"kind": "slow", "at": 70, "length": 19.3001}""", "items[0].length: the slow zone runs on to 89.3001; it must end by 89.3, 5 before the win line at 94.3")]
    [InlineData("""{"kind": "slow", "at": 89, "length": 6}""", "items[0].length: the slow zone runs on to 95; it must end by 89.3, 5 before the win line at 94.3")]
    [InlineData("""{"kind": "boost", "at": 70, "length": 19.3001}""", "items[0].length: the boost zone runs on to 89.3001; it must end by 89.3, 5 before the win line at 94.3")]
    [InlineData("""{"kind": "boost", "at": 10, "lane": 3.0001}""", "items[0].lane: outside the segment's width: |lane| + 1 must be at most 4 (got 4.0001)")]
    [InlineData("""{"kind": "boost", "at": 10, "factor": 2.0001}""", "items[0].factor: must be between 1.1 and 2 (got 2.0001)")]
    [InlineData("""{"kind": "boost", "at": 10, "factor": 1.0999}""", "items[0].factor: must be between 1.1 and 2 (got 1.0999)")]
    [InlineData("""{"kind": "boost", "at": 10, "length": 1.9999}""", "items[0].length: must be between 2 and 20 (got 1.9999)")]
    [InlineData("""{"kind": "sweeper", "at": 10, "lane": 1, "span": 3.0001}""", "items[0].lane: outside the segment's width: |lane| + span must be at most 4 (got 4.0001)")]
    [InlineData("""{"kind": "sweeper", "at": 10, "period": 0.9999}""", "items[0].period: must be between 1 and 10 (got 0.9999)")]
    [InlineData("""{"kind": "sweeper", "at": 10, "span": 0.4999}""", "items[0].span: must be between 0.5 and 4 (got 0.4999)")]
    [InlineData("""{"kind": "wind", "at": 60, "length": 30}""", "items[0].length: the wind zone runs on to 90; it must end by 89.3, 5 before the win line at 94.3")]
    [InlineData("""{"kind": "wind", "at": 10, "towards": "up"}""", "items[0].towards: unknown towards 'up' (use \"left\" or \"right\")")]
    [InlineData("""{"kind": "wind", "at": 10, "strength": 4.01}""", "items[0].strength: must be between 0.5 and 4 (got 4.01)")]
    [InlineData("""{"kind": "gate", "at": 10, "lane": -3.01}""", "items[0].lane: outside the segment's width: |lane| + 1 must be at most 4 (got 4.01)")]
    [InlineData("""{"kind": "gate", "at": 10, "length": 2}""", "items[0].length: unknown field for a gate (\"length\" belongs to another kind)")]
    [InlineData("""{"kind": "boost", "at": 10, "span": 1}""", "items[0].span: unknown field for a boost (\"span\" belongs to another kind)")]
    [InlineData("""{"kind": "shop", "at": 10, "price": 2.5}""", "items[0].price: must be a whole number between 1 and 25000 (got 2.5)")]
    [InlineData("""{"kind": "shop", "at": 10, "lane": 0.00000000000000000000000000001}""", "items[0].lane: has more digits than a level holds")]
    public void ANumberJustPastItsBoundIsRefusedWithTheBoundAsDocumented(string item, string problem)
    {
        var problems = new List<string>();
        Assert.Null(LevelFile.Parse("bound.json", Level(Straight(100.3m, 4m), item), problems));
        // Single demands that one mistake gives one problem, with no follow-on complaints.
        // StartsWith leaves room for a hint after the expected text.
        Assert.StartsWith("bound.json: " + problem, Assert.Single(Unplaced(problems)));
    }

    /// <summary>
    /// The half-widths include fractions such as 0.7 and 3.3, where adding 2 in binary might land a
    /// hair off the radius written in the file.
    /// </summary>
    [Theory]
    [InlineData("0.5")]
    [InlineData("0.7")]
    [InlineData("1.1")]
    [InlineData("1.3")]
    [InlineData("2.3")]
    [InlineData("2.7")]
    [InlineData("3.3")]
    [InlineData("3.7")]
    [InlineData("3.9")]
    [InlineData("4")]
    public void ATurnOfRadiusHalfWidthPlusTwoPassesAndTheLeastBitLessIsRefusedWithThatBound(string halfWidth)
    {
        // For a half-width of 2.7 the least radius is 4.7, and the refused one below is 4.699999.
        decimal radius = decimal.Parse(halfWidth, CultureInfo.InvariantCulture) + 2m;
        // A right and then a left turn of 90 bring the road back to its first heading, because the
        // last segment must be a straight along +z. Doubled braces are the places filled in;
        // single ones are JSON.
        string Turns(string r) => $$"""{{Straight(20)}}, {"kind": "right", "angle": 90, "radius": {{r}}, "halfWidth": {{halfWidth}}}, {"kind": "left", "angle": 90, "radius": {{r}}, "halfWidth": {{halfWidth}}}, {{Straight(20)}}""";
        var problems = new List<string>();
        Assert.True(LevelFile.Parse("turn.json", Level(Turns(radius.ToString(CultureInfo.InvariantCulture))), problems) is not null, string.Join("\n", problems));

        string less = (radius - 0.000001m).ToString(CultureInfo.InvariantCulture);
        Assert.Null(LevelFile.Parse("turn.json", Level(Turns(less)), problems));
        // Both turns are too tight, so more than one problem is expected and the first turn's is
        // looked for among them.
        Assert.Contains($"turn.json: segments[1].radius: must be between {radius.ToString(CultureInfo.InvariantCulture)} and 200 (got {less})", Unplaced(problems));
    }

    [Fact]
    public void ATrackOfExactlyTheLongestLengthPassesHoweverItsPiecesAddUpAndTheLeastBitMoreIsRefused()
    {
        // A straight of 2 and twenty of 99.9: 2,000 exactly, though not in binary fractions.
        string Track(decimal first) => string.Join(", ", Enumerable.Repeat(Straight(99.9m), 20).Prepend(Straight(first)));
        var problems = new List<string>();
        LevelData? level = LevelFile.Parse("long.json", Level(Track(2m)), problems);
        Assert.True(level is not null, string.Join("\n", problems));
        // TotalLength is a float, so it is compared to two places; exactness is tested by what is
        // accepted and what is refused.
        Assert.Equal(2000f, level.TotalLength, 2);

        // The excess of 0.0000001 is far below the step between neighbouring floats near 2000,
        // about 0.00012, so a length summed in floats could not see it.
        Assert.Null(LevelFile.Parse("long.json", Level(Track(2.0000001m)), problems));
        // Comparing the whole list also shows that the first, accepted parse left no problem
        // behind.
        Assert.Equal(["long.json: segments: the track is 2000.0000001 long; it must be at most 2000"], Unplaced(problems));
    }

    [Fact]
    public void ATrackWithTurnsShowsItsLastPlaceCutDownSoThatTheShownNumberPasses()
    {
        // A quarter turn each way on a radius of 10: the track is 40 + 10π long.
        string track = $$"""{{Straight(20)}}, {"kind": "right", "angle": 90, "radius": 10}, {"kind": "left", "angle": 90, "radius": 10}, {{Straight(20)}}""";
        var problems = new List<string>();
        // 40 + 10π is about 71.4159, which puts the win line near 65.4159 and the last place near
        // 60.4159, so a shop at 61 is just too far.
        Assert.Null(LevelFile.Parse("turns.json", Level(track, """{"kind": "shop", "at": 61}"""), problems));
        Match m = Regex.Match(Assert.Single(problems), @"must lie between 0 and ([0-9.]+), 5 before the win line at ([0-9.]+)");
        Assert.True(m.Success, problems[0]);
        // The last place is cut to 60.415, not rounded to 60.416, which would lie past the real
        // bound. The win line is not a value to type in, and appears rounded as 65.416.
        Assert.Equal("60.415", m.Groups[1].Value);
        Assert.Equal("65.416", m.Groups[2].Value);
        // Feeds the number from the message back in: an author who copies it must get a level that
        // passes.
        Assert.NotNull(LevelFile.Parse("turns.json", Level(track, $$"""{"kind": "shop", "at": {{m.Groups[1].Value}}}"""), problems));
    }

    [Theory]
    [InlineData(
        "a loop whose way out starts where it came in",
        """{"kind": "straight", "length": 30}, {"kind": "right", "angle": 180, "radius": 10}, {"kind": "right", "angle": 180, "radius": 10}, {"kind": "straight", "length": 30}""",
        new[] { "segments[2]: the road crosses or lies over segments[0]'s", "segments[3]: the road crosses or lies over segments[1]'s (it holds the win line)" })]
    [InlineData(
        "a track that comes round and runs its win line over the start",
        """{"kind": "straight", "length": 20}, {"kind": "right", "angle": 180, "radius": 10}, {"kind": "straight", "length": 20}, {"kind": "right", "angle": 180, "radius": 10}, {"kind": "straight", "length": 40}""",
        new[] { "segments[4]: the road crosses or lies over segments[0]'s (it holds the win line, and the start would reach it)" })]
    [InlineData(
        "a narrow loop that comes back over the wide road before it",
        """{"kind": "straight", "length": 20, "halfWidth": 4}, {"kind": "right", "angle": 180, "radius": 2.5, "halfWidth": 0.5}, {"kind": "right", "angle": 180, "radius": 2.5, "halfWidth": 0.5}, {"kind": "straight", "length": 20, "halfWidth": 0.5}""",
        new[] { "segments[2]: the road crosses or lies over segments[0]'s" })]
    [InlineData(
        "a way back that runs alongside with too little ground between",
        """{"kind": "straight", "length": 20, "halfWidth": 4}, {"kind": "right", "angle": 180, "radius": 2.5, "halfWidth": 0.5}, {"kind": "straight", "length": 10, "halfWidth": 0.5}, {"kind": "left", "angle": 180, "radius": 5, "halfWidth": 0.5}, {"kind": "straight", "length": 30, "halfWidth": 0.5}""",
        new[] { "segments[2]: the road comes within 0.5 of segments[0]'s" })]
    [InlineData(
        "a figure of eight",
        """{"kind": "straight", "length": 30}, {"kind": "left", "angle": 135, "radius": 12}, {"kind": "straight", "length": 60}, {"kind": "right", "angle": 135, "radius": 12}, {"kind": "right", "angle": 135, "radius": 12}, {"kind": "straight", "length": 60}, {"kind": "left", "angle": 135, "radius": 12}, {"kind": "straight", "length": 30}""",
        new[] { "segments[5]: the road crosses or lies over segments[2]'s" })]
    public void ATrackThatCrossesLiesOverOrComesCloseToItselfIsRefusedWithItsSegmentsNamed(string what, string segments, string[] expected)
    {
        var problems = new List<string>();
        Assert.True(LevelFile.Parse("cross.json", Level(segments), problems) is null, what);
        List<string> got = Unplaced(problems);
        foreach (string e in expected)
        {
            // The expected texts are openings of lines, and further pairs of segments may be
            // reported beside them, so the count is left open.
            Assert.Contains(got, p => p.StartsWith("cross.json: " + e, StringComparison.Ordinal));
        }
        // Crossing, lying over and coming close all break the same rule, so whichever pairs are
        // named, the lines must end with it.
        Assert.All(got, p => Assert.EndsWith("; stretches of road that do not run on from each other keep at least 2 between their edges", p));
    }

    /// <summary>
    /// A half turn sets the legs two radii apart. At radius 6 that is 12, and two half-widths of 4
    /// leave 4 between the edges. In the second row 10 less 4 and 4 leaves exactly 2, the least
    /// allowed, so the bound counts as clear.
    /// </summary>
    [Theory]
    [InlineData("a hairpin at the tightest radius, its legs 4 apart", """{"kind": "straight", "length": 20, "halfWidth": 4}, {"kind": "right", "angle": 180, "radius": 6, "halfWidth": 4}, {"kind": "straight", "length": 20, "halfWidth": 4}, {"kind": "left", "angle": 180, "radius": 6, "halfWidth": 4}, {"kind": "straight", "length": 40, "halfWidth": 4}""")]
    [InlineData("a way back exactly 2 from the road before it", """{"kind": "straight", "length": 20, "halfWidth": 4}, {"kind": "right", "angle": 180, "radius": 5, "halfWidth": 3}, {"kind": "straight", "length": 10, "halfWidth": 4}, {"kind": "left", "angle": 180, "radius": 8, "halfWidth": 4}, {"kind": "straight", "length": 30, "halfWidth": 4}""")]
    [InlineData("tight turns either side of a straight of 1", """{"kind": "straight", "length": 20, "halfWidth": 4}, {"kind": "left", "angle": 180, "radius": 6, "halfWidth": 4}, {"kind": "straight", "length": 1, "halfWidth": 4}, {"kind": "right", "angle": 180, "radius": 6, "halfWidth": 4}, {"kind": "straight", "length": 20, "halfWidth": 4}""")]
    public void ARoadThatOnlyRunsOnFromItselfPasses(string what, string segments)
    {
        var problems = new List<string>();
        Assert.True(LevelFile.Parse("clear.json", Level(segments), problems) is not null, what + ": " + string.Join("\n", problems));
    }

    /// <summary>
    /// Just the names are handed to the theory, which keeps the test cases readable; the test
    /// builds the dictionary again and looks its level up.
    /// </summary>
    public static TheoryData<string> BoundLevelNames() => new(BoundLevels().Keys);

    [Theory]
    [MemberData(nameof(BoundLevelNames))]
    public void ALevelAtTheBoundsFinishesItsRaceInTheTimeItsLengthNeeds(string name)
    {
        string json = BoundLevels()[name];
        var problems = new List<string>();
        // Parsed first so that a level refused by the checker fails with its problems instead of
        // as a race that would not start.
        LevelData? level = LevelFile.Parse(name, json, problems);
        Assert.True(level is not null, string.Join("\n", problems));
        // The careless player falls at every obstacle it meets; the default one looks ahead.
        LevelRaces.PlayToTheEnd(name, Encoding.UTF8.GetBytes(json), level, skill: name.Contains("obstacles", StringComparison.Ordinal) ? 0f : 0.85f);
    }

    /// <summary>Levels each at one or more of the checker's bounds, by file name.</summary>
    public static Dictionary<string, string> BoundLevels()
    {
        var levels = new Dictionary<string, string>();
        // The second argument is the length of a straight but the angle of a turn. A radius given
        // to a straight is ignored, and a turn needs one, or the file would hold a null.
        JsonObject Seg(string kind, double a, double? r = null, double? hw = null)
        {
            var o = new JsonObject { ["kind"] = kind };
            if (kind == "straight")
            {
                o["length"] = a;
            }
            else
            {
                o["angle"] = a;
                o["radius"] = r;
            }
            // Left out unless given, so that levels without it are tested at the parser's default
            // half-width.
            if (hw is { } h)
            {
                o["halfWidth"] = h;
            }
            return o;
        }
        void Add(string name, IEnumerable<JsonObject> segments, IEnumerable<JsonObject>? items = null, string finale = "stair")
        {
            // A JSON node can have one parent at a time, and the full set of items goes into two
            // levels, so items are cloned. Segments are not, so they must be made afresh for each
            // call.
            var file = new JsonObject { ["name"] = name, ["finale"] = finale, ["segments"] = new JsonArray([.. segments]), ["items"] = new JsonArray([.. (items ?? []).Select(i => i.DeepClone())]) };
            levels[name + ".json"] = file.ToJsonString();
        }
        // Takes at most one field beyond place and lane. The value is ignored when no field is
        // named, which lets a caller pass it regardless.
        JsonObject Item(string kind, double at, double lane = 0, string? field = null, double value = 0)
        {
            var o = new JsonObject { ["kind"] = kind, ["at"] = at, ["lane"] = lane };
            if (field is not null)
            {
                o[field] = value;
            }
            return o;
        }

        // The least final straight is 15, which puts the win line at 9 and the last place at 4,
        // just where the cash lies.
        Add("shortest", [Seg("straight", 15)], [Item("shop", 0), Item("cash", 4)]);
        Add("longest-plain", [Seg("straight", 1000), Seg("straight", 1000)]);
        // Holds the 40 slow zones a level may have, at their longest. They start 48 apart, from 10
        // to 1882, so the last ends at 1902.
        Add("slowest", [Seg("straight", 1000), Seg("straight", 1000)], Enumerable.Range(0, 40).Select(i => Item("slow", 10 + (i * 48), 0, "length", 20)));
        // Holds the 60 obstacles allowed, on the narrowest road. The word "obstacles" in the name
        // is what makes the race test use skill 0, so a new name would change that test.
        Add("obstacles-narrow", [Seg("straight", 1000, hw: 0.5), Seg("straight", 1000, hw: 0.5)], Enumerable.Range(0, 60).Select(i => Item("obstacle", 20 + (i * 30))));
        // A half turn of radius 6 and a straight of 1 come to about 19.85, and 28 of them to
        // 555.788. The last straight takes what is left of 2000, cut down to 444.212 so that
        // rounding cannot push the track over. The 400 items are 40 thieves, 40 slow zones, 60
        // obstacles, 5 cash of 20 and 255 shops, and the even number of turns ends along +z.
        Add(
            "hairpins-wide",
            Enumerable.Range(0, 28).SelectMany(i => new[] { Seg(i % 2 == 0 ? "left" : "right", 180, 6, 4), Seg("straight", 1, hw: 4) })
                .Append(Seg("straight", 1000, hw: 4)).Append(Seg("straight", Math.Floor((2000 - 28 * (6 * Math.PI + 1) - 1000) * 1000) / 1000, hw: 4)),
            Enumerable.Range(0, 400).Select(i => Item(i < 40 ? "thief" : i < 80 ? "slow" : i < 140 ? "obstacle" : i < 145 ? "cash" : "shop", 10 + (i * 4.5), 0, i is >= 140 and < 145 ? "amount" : null, 20)));
        // Radius 2.5 is the least for a half-width of 0.5, and the thief's span of 0.5 fills that
        // road from edge to edge.
        Add(
            "hairpins-narrow",
            Enumerable.Range(0, 28).SelectMany(i => new[] { Seg(i % 2 == 0 ? "left" : "right", 180, 2.5, 0.5), Seg("straight", 1, hw: 0.5) }).Append(Seg("straight", 15, hw: 0.5)),
            [Item("thief", 3, 0, "span", 0.5), Item("shop", 30), Item("slow", 100, 0, "length", 20)]);
        // Both turns have the greatest radius and angle, about 628 long each, so the shop at 600
        // lies in the first and the thief at 900 in the second. Both reach the road's edge: lane
        // 4, and 3 + 1.
        Add("wide-sweeps", [Seg("right", 180, 200, 4), Seg("left", 180, 200, 4), Seg("straight", 15, hw: 4)], [Item("shop", 600, 4), Item("thief", 900, -3, "span", 1)]);
        // Turns of the least angle, 1, alternate left and right, so that the 58 of them cancel out
        // and the closing straights run along +z.
        Add("tiny-turns", Enumerable.Range(0, 58).Select(i => Seg(i % 2 == 0 ? "left" : "right", 1, 200)).Append(Seg("straight", 1)).Append(Seg("straight", 15)), [Item("shop", 50)]);
        // Radius 5 is the least at the default half-width of 3. Each right turn is undone by a
        // left one, so the track goes off sideways in steps and still ends along +z.
        Add("zigzag", Enumerable.Range(0, 19).SelectMany(_ => new[] { Seg("right", 90, 5), Seg("straight", 1), Seg("left", 90, 5) }).Append(Seg("straight", 15)), Enumerable.Range(0, 30).Select(i => Item("cash", 2 + (i * 10), 0, "amount", 1)));
        // Brings cash to its total of 5 × 20 = 100, has all 40 thieves a level may hold, and
        // prices 50 shops at the top. The last two shops stand at the road's edge at either end:
        // at 0, and at 1989, which is 2000 less 6 for the win line and 5 more.
        JsonObject[] full = [.. Enumerable.Range(0, 50).Select(i => Item("shop", 10 + (i * 5), -2, "price", 25000)), .. Enumerable.Range(0, 5).Select(i => Item("cash", 300 + (i * 5), 0, "amount", 20)), .. Enumerable.Range(0, 40).Select(i => Item("thief", 400 + (i * 12), 1, "span", 2)), Item("shop", 0, 3), Item("shop", 1989, -3)];
        // The same items are raced under both finales, so a difference between these two levels
        // comes from the finale alone.
        Add("full-stake", [Seg("straight", 1000), Seg("straight", 1000)], full, "stake");
        Add("full-stair", [Seg("straight", 1000), Seg("straight", 1000)], full);
        return levels;
    }
}
