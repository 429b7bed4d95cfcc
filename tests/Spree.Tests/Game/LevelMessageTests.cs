/*
 * Checks the exact problem texts that LevelFile.Parse adds to the caller's list, and the values a
 * level gets when its fields are null. Each test hands Parse a file name, a JSON text and a list,
 * then looks at both results: the returned level, which is null when the text is refused, and the
 * list. Some tests compare whole messages with their line and column, while others strip the
 * position through Unplaced so that only the wording counts. Parse appends to the list it is
 * given, and two tests pass the same list twice, relying on the first call having left it empty.
 */
using System.Text.RegularExpressions;
using Spree.Game;

namespace Spree.Tests.Game;

/// <summary>
/// What the checker says: where (1-based line and column), in the game's own words, with the
/// nearest known name for a typo; null taken as a field left out; names counted in characters
/// as a reader counts them.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelMessageTests
{
    /// <summary>
    /// Cuts the line and column out of each message but keeps the file name, so "n.json:1:14:
    /// segments: missing field" becomes "n.json: segments: missing field". The pattern is anchored
    /// at the start, so digits and colons later in a message stay as they are.
    /// </summary>
    private static List<string> Unplaced(List<string> problems) => problems.Select(p => Regex.Replace(p, @"^([^:]*):\d+:\d+: ", "$1: ")).ToList();

    /// <summary>
    /// An unknown or repeated field is placed at its name, a bad value at the value itself. Text
    /// that ends too soon is placed one past its last character: the first row is 48 characters
    /// long and reports column 49. A tab counts as one column, so "-5" after a tab and "target":
    /// stands at 12. Each Japanese character also counts as one, not as its three UTF-8 bytes,
    /// which puts "x" at column 30.
    /// </summary>
    [Theory]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}", "t.json:1:49: (file): not valid JSON: the file ends before the level does (a '}', ']' or value is missing)")]
    [InlineData("{\n  \"name\": \"x\"\n  \"segments\": []\n}", "t.json:3:3: (file): not valid JSON: unexpected '\"' (is a ',' missing before it?)")]
    [InlineData("{\n  \"name\": 'x',\n}", "t.json:2:11: (file): not valid JSON: unexpected ''' (texts and field names take double quotes)")]
    [InlineData("{\n  name: 1\n}", "t.json:2:3: (file): not valid JSON: unexpected 'n' (texts and field names take double quotes; true, false and null are lower case)")]
    [InlineData("{\"name\": \"a\nb\", \"segments\": []}", "t.json:1:12: (file): not valid JSON: a line break inside a text (write \\n, \\t or \\u00XX instead)")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}]} x", "t.json:1:52: (file): not valid JSON: more text after the level's closing '}' (a file holds one level)")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"target\": }", "t.json:1:62: (file): not valid JSON: unexpected '}' (a value is missing)")]
    [InlineData(" \n ", "t.json:1:1: (file): not valid JSON: the file is empty")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]", "t.json:1:17: (file): not valid JSON: nested more than 16 deep")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"lenght\": 30}]}", "t.json:1:36: segments[0].lenght: unknown field for a straight segment; did you mean \"length\"?")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"itmes\": []}", "t.json:1:52: itmes: unknown field for the level; did you mean \"items\"?")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"Name\": \"x\"}", "t.json:1:52: Name: unknown field for the level; did you mean \"name\"?")]
    [InlineData("{\"finale\": \"stiar\", \"segments\": [{\"kind\": \"straight\", \"length\": 30}]}", "t.json:1:12: finale: unknown finale 'stiar'; did you mean \"stair\"? (use \"stair\" or \"stake\")")]
    [InlineData("{\"segments\": [{\"kind\": \"stright\", \"length\": 30}]}", "t.json:1:24: segments[0].kind: unknown kind 'stright'; did you mean \"straight\"? (use \"straight\", \"left\" or \"right\")")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"colour\": 1}", "t.json:1:52: colour: unknown field for the level")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"items\": [{\"kind\": \"cash\", \"at\": 5, \"price\": 9}]}", "t.json:1:88: items[0].price: unknown field for a cash (\"price\" belongs to another kind)")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}, {\"kind\": \"left\", \"angle\": 90, \"radius\": 8, \"length\": 4}]}", "t.json:1:94: segments[1].length: unknown field for a left segment (\"length\" belongs to another kind)")]
    [InlineData("{\n\t\"name\": \"Café\",\n\t\"target\": -5,\n\t\"segments\": [{\"kind\": \"straight\", \"length\": 30}]}", "t.json:3:12: target: must be between 0 and 1000000 (got -5)")]
    [InlineData("{\"name\": \"日本語の名前\", \"target\": \"x\", \"segments\": [{\"kind\": \"straight\", \"length\": 30}]}", "t.json:1:30: target: must be a whole number")]
    [InlineData("{\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"segments\": []}", "t.json:1:52: segments: given twice (first at 1:2); a file means one value for each field")]
    public void AProblemSaysWhereItIsInLineAndColumnAndHowToFixIt(string json, string problem)
    {
        var problems = new List<string>();
        Assert.Null(LevelFile.Parse("t.json", json, problems));
        // Looks for one entry equal to the whole message, position included. Other problems may
        // stand beside it in the list, so a row does not claim that its problem is the only one.
        Assert.Contains(problem, problems);
    }

    /// <summary>
    /// The rows hold only the fields, and the test adds the outer braces. The last row differs from
    /// the others: a null entry in a list is not a field that could be left out, so it is reported
    /// as a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("\"segments\": null", "segments: missing field (null is the same as leaving it out)")]
    [InlineData("\"segments\": [{\"kind\": null, \"length\": 30}]", "segments[0].kind: missing field (null is the same as leaving it out)")]
    [InlineData("\"segments\": [{\"kind\": \"straight\", \"length\": null}]", "segments[0].length: missing field (null is the same as leaving it out)")]
    [InlineData("\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"items\": [{\"kind\": \"shop\", \"at\": null}]", "items[0].at: missing field (null is the same as leaving it out)")]
    [InlineData("\"segments\": [{\"kind\": \"straight\", \"length\": 30}], \"items\": [null]", "items[0]: must be an object, an item")]
    public void NullIsTheSameAsLeavingTheFieldOutSoARequiredOneIsMissing(string fields, string problem)
    {
        var problems = new List<string>();
        Assert.Null(LevelFile.Parse("n.json", "{" + fields + "}", problems));
        // Compares the whole list, so a null must give exactly one problem and no follow-up
        // complaint about the same field.
        Assert.Equal(["n.json: " + problem], Unplaced(problems));
    }

    [Fact]
    public void NullIsTheSameAsLeavingTheFieldOutSoAFieldWithADefaultTakesIt()
    {
        string json = """
            {"$schema": null, "name": null, "target": null, "finale": null, "camera": null, "items": null,
             "segments": [{"kind": "straight", "length": 30, "halfWidth": null}]}
            """;
        var problems = new List<string>();
        LevelData? level = LevelFile.Parse("n.json", json, problems);
        // Joins the problems into the failure message, so a refused level shows why it was refused
        // and not just that it was null.
        Assert.True(level is not null, string.Join("\n", problems));
        // The defaults in the order of the tuple: empty name, target 0, stair finale, director
        // camera, no items, and a half width of 3 for the segment.
        Assert.Equal(("", 0, FinaleKind.Stair, CameraKind.Director, 0, 3f), (level.Name, level.Target, level.Finale, level.Camera, level.Items.Count, level.Segments[0].HalfWidth));

        // Item fields have defaults of their own: lane 0 and span 2 for the thief, and a style
        // chosen by index for the obstacle. They need a second level because the first has its
        // items set to null.
        level = LevelFile.Parse("n.json", """{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "thief", "at": 5, "lane": null, "span": null}, {"kind": "obstacle", "at": 9, "style": null}]}""", problems)!;
        Assert.Equal((0f, 2f, ObstacleStyle.ByIndex), (level.Items[0].Lane, level.Items[0].Span, level.Items[1].Style));
    }

    /// <summary>
    /// Each sample is one character to a reader but may be several code points. The family emoji is
    /// three people and two joiners, 8 UTF-16 units, so 60 of them make a string of length 480 that
    /// must still pass. A count by string length or by code point would refuse it. The rows with 61
    /// pin the limit from the other side.
    /// </summary>
    [Theory]
    [InlineData("e\u0301", 60, true)]
    [InlineData("👍🏽", 60, true)]
    [InlineData("👨‍👩‍👧", 60, true)]
    [InlineData("한", 60, true)]
    [InlineData("a", 61, false)]
    [InlineData("👍🏽", 61, false)]
    public void ANameIsCountedInCharactersAsAReaderCountsThem(string character, int times, bool passes)
    {
        string name = string.Concat(Enumerable.Repeat(character, times));
        var problems = new List<string>();
        // The doubled dollar sign makes {{name}} the inserted value and leaves the single braces
        // as plain JSON.
        LevelData? level = LevelFile.Parse("n.json", $$"""{"name": "{{name}}", "segments": [{"kind": "straight", "length": 30}]}""", problems);
        Assert.Equal(passes, level is not null);
        if (!passes)
        {
            // The count in the message must be in readers' characters too: 61 for the thumb with a
            // skin tone, not the 244 UTF-16 units it takes.
            Assert.Equal([$"n.json: name: at most 60 characters (got {times})"], Unplaced(problems));
        }
    }

    [Fact]
    public void AnEditorsSchemaFieldIsAllowedAndProblemsAreListedInFileOrder()
    {
        var problems = new List<string>();
        Assert.NotNull(LevelFile.Parse("s.json", """{"$schema": "../docs/level.schema.json", "segments": [{"kind": "straight", "length": 30}]}""", problems));
        Assert.Empty(problems);

        // Three faults in three different parts of the level, with items written before segments
        // and name last. The list must follow this order of the text. The returned level is not
        // looked at here, only the problems.
        LevelFile.Parse("s.json", "{\"items\": [{\"kind\": \"shop\", \"at\": 2, \"price\": 0}],\n\"segments\": [{\"kind\": \"straight\", \"length\": 0}],\n\"name\": 5}", problems);
        // Keeps the position and the field path of each message and drops the wording. The split
        // is on a colon followed by a space, so the colons inside "s.json:1:47" do not break it
        // up.
        Assert.Equal(["s.json:1:47: items[0].price", "s.json:2:45: segments[0].length", "s.json:3:9: name"], problems.Select(p => string.Join(": ", p.Split(": ").Take(2))));
    }
}
