/*
 * Seeded tests that feed damaged level files to the level parser and check both ways out. Mutate
 * parses a built-in level into a JSON tree and passes it either to MutateGently for one mild edit
 * or to MutateTree for up to three harsher ones, after which MutateBytes may damage the encoded
 * text. The first test sorts results into refused and accepted, checks each group by its own
 * rules, and then races a few accepted levels. The second test builds one level by hand at the
 * bounds and checks its component count. A single Random runs through the whole first test, so
 * each case depends on the draws made before it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// Mutated built-in level files, from a fixed seed (numbers at and past their bounds, wrong types,
/// piles, repeats, loops and tightened turns that bring the road back onto itself, broken bytes):
/// each is refused with one-line problems that name it and its place, or it builds in bounded size,
/// passes the level schema, and a race on it, played by the autoplay, ends in the time its length
/// needs with sane figures.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelFuzzTests
{
    /// <summary>
    /// The minimum counts asserted after the loop are fractions of this number, so they scale with
    /// it.
    /// </summary>
    private const int Cases = 1200;
    private const int Plays = 8;

    /// <summary>A level at every bound the checker allows builds to no more components than this.</summary>
    private const int MaxComponents = 15_000;

    /// <summary>
    /// Several entries come as neighbours on either side of a limit, such as 180 and 181 or 25000
    /// and 25001. 2147483647 is the largest int, 2147483648 is one past it, and -2147483649 is one
    /// below the smallest. 1e39 is a finite double that overflows a float.
    /// </summary>
    private static readonly double[] EdgeNumbers =
    [
        0, -1, 0.001, 0.5, 1, 4, 4.01, 15, 20, 21, 100, 180, 181, 200, 1000, 1001, 2000, 25000, 25001, 1e6,
        1e9, 2147483647, 2147483648, -2147483649, 1e39, 1e300,
    ];

    [Fact]
    [Trait("Category", "Slow")]
    public void EveryMutatedLevelIsRefusedByNameOrBuildsAndPlaysToItsEnd()
    {
        var store = new ResourceStore(typeof(SpreeGame).Assembly, "Spree");
        string[] originals = store.List("levels/").Select(store.LoadText).ToArray();
        // Every choice below draws from this one generator. Adding, removing or reordering a draw,
        // or changing the set of built-in levels, gives different files to the cases that follow,
        // so a failing case number only means something with the code that produced it.
        var random = new Random(20_240_501);
        var accepted = new List<(string Name, byte[] Bytes, LevelData Level)>();
        int refused = 0;
        int crossing = 0;
        for (int n = 0; n < Cases; n++)
        {
            string name = $"case{n:0000}.json";
            byte[] bytes = Mutate(originals[random.Next(originals.Length)], random);
            var problems = new List<string>();
            LevelData? level = LevelFile.ParseBytes(name, bytes, problems);
            if (level is null)
            {
                refused++;
                // Counts a file once however many of its problems match. The two phrases have to
                // agree with the wording of the parser's messages; if that changes, this count
                // falls and the last minimum below fails.
                crossing += problems.Any(p => p.Contains("the road crosses or lies over", StringComparison.Ordinal) || p.Contains("the road comes within", StringComparison.Ordinal)) ? 1 : 0;
                Assert.NotEmpty(problems);
                // Accepts "case0007.json: text" as well as "case0007.json:12:5: text".
                // Regex.Escape makes the dot in the name match only a dot.
                Assert.All(problems, p => Assert.Matches("^" + Regex.Escape(name) + @"(:\d+:\d+)?: ", p));
                // Some edits put line breaks into values and property names, so a message that
                // quoted such text raw would fail here.
                Assert.All(problems, p => Assert.False(p.Contains('\n') || p.Contains('\r'), p));
                continue;
            }
            Assert.Empty(problems);
            // The extra 0.01 leaves room for float rounding in a track that is as long as the
            // limit permits.
            Assert.InRange(level.TotalLength, 15f, (float)LevelLimits.MaxTrackLength + 0.01f);
            Assert.InRange(level.Items.Count, 0, LevelLimits.MaxItems);
            Assert.All(level.Items, i => Assert.InRange(i.Price, 1, LevelLimits.MaxPrice));
            Assert.InRange(level.MostBoxes, 0, PlayerManager.MaxStack);
            Assert.InRange(LevelRaces.BuiltComponents(level), 1, MaxComponents);
            // The same bytes go to the schema, so a file the parser accepts but the schema rejects
            // fails the test. Refused files are not compared.
            LevelSchemaTests.AssertPasses(name, bytes);
            accepted.Add((name, bytes, level));
        }
        // Both ways out are well trodden.
        Assert.True(refused > Cases / 5, $"{refused} refused");
        Assert.True(accepted.Count > Cases / 5, $"{accepted.Count} accepted");
        // With 1200 cases the minimums are 240, 240 and 24, and each must be exceeded. Without
        // them, a change to the edits could push nearly all files one way and leave the other
        // checks with little to look at.
        Assert.True(crossing > Cases / 50, $"{crossing} refused for a road that crosses itself");

        // A race is a few seconds of play: a few accepted levels picked by the seed are raced.
        foreach ((string name, byte[] bytes, LevelData level) in accepted.OrderBy(_ => random.Next()).Take(Plays))
        {
            LevelRaces.PlayToTheEnd(name, bytes, level);
        }
    }

    [Fact]
    public void ALevelAtEveryBoundBuildsWithinTheComponentBound()
    {
        var items = new JsonArray();
        for (int i = 0; i < LevelLimits.MaxItems; i++)
        {
            // Gives 40 thieves, 40 slows, 60 obstacles and 5 cash items, and makes the rest shops.
            string kind = i < 40 ? "thief" : i < 80 ? "slow" : i < 140 ? "obstacle" : i < 145 ? "cash" : "shop";
            // Items stand 4.5 apart, so no two share a spot: the first is at 10 and the one with
            // index 100 is at 460.
            var item = new JsonObject { ["kind"] = kind, ["at"] = 10 + i * 4.5, ["lane"] = 0 };
            if (kind == "cash")
            {
                item["amount"] = LevelLimits.MaxAmount;
            }
            items.Add(item);
        }
        // Hairpins of the tightest radius, each way in turn, then straights to the longest track.
        var segments = new JsonArray();
        // Left and right half turns alternate, so the road zigzags forward; turns all to one side
        // would bring it back onto itself.
        const int hairpins = 28;
        for (int i = 0; i < hairpins; i++)
        {
            segments.Add(new JsonObject { ["kind"] = i % 2 == 0 ? "left" : "right", ["angle"] = 180, ["radius"] = 6, ["halfWidth"] = 4 });
            segments.Add(new JsonObject { ["kind"] = "straight", ["length"] = 1, ["halfWidth"] = 4 });
        }
        // A half turn of radius 6 is 6π, about 18.85 long, and its short straight adds 1, so 28
        // pairs take about 555.8. What remains after one straight of the greatest length goes into
        // a last straight.
        double rest = (double)LevelLimits.MaxTrackLength - hairpins * (6 * Math.PI + 1) - (double)LevelLimits.MaxStraight;
        segments.Add(new JsonObject { ["kind"] = "straight", ["length"] = LevelLimits.MaxStraight, ["halfWidth"] = 4 });
        // Rounding down to a thousandth, as 123.4567 to 123.456, keeps the sum from passing the
        // track limit and loses less than 0.001.
        segments.Add(new JsonObject { ["kind"] = "straight", ["length"] = Math.Floor(rest * 1000) / 1000, ["halfWidth"] = 4 });
        var file = new JsonObject { ["name"] = "Full", ["segments"] = segments, ["items"] = items };
        var problems = new List<string>();
        LevelData? level = LevelFile.Parse("full.json", file.ToJsonString(), problems);
        Assert.True(level is not null, string.Join("\n", problems));
        // Confirms that the level really is within 1 of the longest track, so the component check
        // below is made at the bound.
        Assert.InRange(level.TotalLength, (float)LevelLimits.MaxTrackLength - 1f, (float)LevelLimits.MaxTrackLength + 0.01f);

        Assert.InRange(LevelRaces.BuiltComponents(level), 1, MaxComponents);
    }

    /// <summary>
    /// Two files in five get one gentle edit and skip byte damage. The others get one to three tree
    /// edits, and one in eight of those is then damaged as bytes. The text is parsed anew on each
    /// call, so edits never carry over between cases.
    /// </summary>
    private static byte[] Mutate(string original, Random random)
    {
        JsonObject root = JsonNode.Parse(original)!.AsObject();
        if (random.Next(5) < 2)
        {
            MutateGently(root, random);
            return Encoding.UTF8.GetBytes(root.ToJsonString());
        }
        int edits = 1 + random.Next(3);
        for (int k = 0; k < edits; k++)
        {
            MutateTree(root, random);
        }
        byte[] bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        return random.Next(8) == 0 ? MutateBytes(bytes, random) : bytes;
    }

    /// <summary>Edits a level may well pass with: longer, fuller, dearer, or a number nudged.</summary>
    private static void MutateGently(JsonObject root, Random random)
    {
        // The null-forgiving casts depend on the tree being an unedited built-in level;
        // MutateTree, which can follow other edits, looks the arrays up with a fallback.
        JsonArray segments = root["segments"]!.AsArray();
        JsonArray items = root["items"]!.AsArray();
        switch (random.Next(4))
        {
            case 0:
                Repeat(root, segments, items, 2 + random.Next(5));
                break;
            case 1:
                // Two clones beside the original leave three items on one spot. Clones are needed
                // because a JsonNode can have only one parent.
                JsonNode pile = items[random.Next(items.Count)]!;
                items.Add(pile.DeepClone());
                items.Add(pile.DeepClone());
                break;
            case 2:
                foreach (JsonNode? item in items)
                {
                    if (item is JsonObject o && random.Next(2) == 0)
                    {
                        if (Text(o["kind"]) == "cash")
                        {
                            o["amount"] = LevelLimits.MaxAmount;
                        }
                        else if (Text(o["kind"]) == "shop")
                        {
                            o["price"] = LevelLimits.MaxPrice;
                        }
                    }
                }
                break;
            default:
                JsonValue[] numbers = Leaves(root).Where(v => v.GetValueKind() == JsonValueKind.Number).ToArray();
                JsonValue leaf = numbers[random.Next(numbers.Length)];
                // Scales the number by a factor from 0.8 up to 1.2 and rounds to two decimals; 90
                // with a factor of 1.1 becomes 99.
                Replace(leaf, JsonValue.Create(Math.Round(Number(leaf) * (0.8 + 0.4 * random.NextDouble()), 2)));
                break;
        }
    }

    private static void MutateTree(JsonObject root, Random random)
    {
        // An earlier edit may have removed the array. The empty substitute is not attached to the
        // root, so the count checks below skip it and the edit changes nothing.
        JsonArray segments = root["segments"] as JsonArray ?? new JsonArray();
        JsonArray items = root["items"] as JsonArray ?? new JsonArray();
        // Copied into a list before any edit, because replacing a node while the tree is being
        // enumerated would break the iteration. It is collected again on each call, so it reflects
        // earlier edits.
        List<JsonValue> leaves = Leaves(root).ToList();
        switch (random.Next(12))
        {
            case 10:
                // A loop: two half turns the same way, so the track comes back onto itself (or a neighbour of it).
                if (segments.Count > 1)
                {
                    string way = random.Next(2) == 0 ? "left" : "right";
                    double radius = new[] { 2.5, 6, 10, 30 }[random.Next(4)];
                    int at = random.Next(segments.Count - 1);
                    // The width follows the radius so the inner edge stays at least 2 from the
                    // turn's centre: radius 2.5 gives 0.5, and radius 6 or more gives 4. Both
                    // inserts use the same index, so the half turns are adjacent and form a full
                    // circle.
                    segments.Insert(at, new JsonObject { ["kind"] = way, ["angle"] = 180, ["radius"] = radius, ["halfWidth"] = Math.Min(4, radius - 2) });
                    segments.Insert(at, new JsonObject { ["kind"] = way, ["angle"] = 180, ["radius"] = radius, ["halfWidth"] = Math.Min(4, radius - 2) });
                }
                break;
            case 11:
                // Every turn as tight and the road as wide as the bounds allow, or a turn swung further round, its partner with it.
                JsonObject[] turns = segments.OfType<JsonObject>().Where(o => Text(o["kind"]) is "left" or "right" && o["angle"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToArray();
                if (random.Next(2) == 0)
                {
                    foreach (JsonObject t in turns)
                    {
                        t["halfWidth"] = 4;
                        t["radius"] = 6;
                    }
                }
                else if (turns.Length >= 2)
                {
                    JsonObject a = turns[random.Next(turns.Length)];
                    // Takes the first turn to the other side. Widening both by the same angle
                    // leaves the road's final heading unchanged.
                    JsonObject? b = turns.FirstOrDefault(t => Text(t["kind"]) != Text(a["kind"]));
                    double more = new[] { 30, 60, 90 }[random.Next(3)];
                    // Both angles must stay within 180 or neither changes: 90 and 45 with 60 more
                    // become 150 and 105, while 150 with 60 more would be 210 and is skipped.
                    if (b is not null && Number(a["angle"]!) + more <= 180 && Number(b["angle"]!) + more <= 180)
                    {
                        a["angle"] = Number(a["angle"]!) + more;
                        b["angle"] = Number(b["angle"]!) + more;
                    }
                }
                break;
            case 0 or 1 or 2:
                // A number at or around a bound, or far beyond any.
                JsonValue[] numbers = leaves.Where(v => v.GetValueKind() == JsonValueKind.Number).ToArray();
                if (numbers.Length > 0)
                {
                    JsonValue leaf = numbers[random.Next(numbers.Length)];
                    double x = Number(leaf);
                    // Adds values derived from the current one; 30 also offers -30, 300, 30000,
                    // 30.5 and about 4.29.
                    double[] choices = [.. EdgeNumbers, -x, x * 10, x * 1000, x + 0.5, x / 7];
                    Replace(leaf, JsonValue.Create(choices[random.Next(choices.Length)]));
                }
                break;
            case 3:
                // A value of the wrong type.
                if (leaves.Count > 0)
                {
                    // The nodes are created on each call, so the chosen one has no parent yet and
                    // can be attached. The null entry is written as a JSON null.
                    JsonNode?[] wrong = [JsonValue.Create("12"), JsonValue.Create(true), null, new JsonArray(), new JsonObject(), JsonValue.Create("zig\nzag\r")];
                    Replace(leaves[random.Next(leaves.Count)], wrong[random.Next(wrong.Length)]);
                }
                break;
            case 4:
                // An item piled on its own spot.
                if (items.Count > 0)
                {
                    JsonNode pile = items[random.Next(items.Count)]!;
                    int copies = new[] { 3, 12, 100, 500 }[random.Next(4)];
                    for (int i = 0; i < copies; i++)
                    {
                        items.Add(pile.DeepClone());
                    }
                }
                break;
            case 5:
                // The level several times over.
                Repeat(root, segments, items, 2 + random.Next(7));
                break;
            case 6:
                if (segments.Count > 1)
                {
                    segments.RemoveAt(random.Next(segments.Count));
                }
                break;
            case 7:
                // A field dropped, or one the format does not know.
                if (random.Next(2) == 0 && leaves.Count > 0 && leaves[random.Next(leaves.Count)].Parent is JsonObject owner && owner.Count > 0)
                {
                    // Drops a random property of the object that holds the chosen leaf, not
                    // necessarily the leaf itself. When that object is the root, a whole array
                    // such as the segments can go.
                    owner.Remove(owner.ElementAt(random.Next(owner.Count)).Key);
                }
                else
                {
                    // Also reached when the leaf drawn above is not held by an object. The line
                    // break and control character in the name test that problems stay on one line.
                    root["colour\n\u0007" + random.Next(100)] = 1;
                }
                break;
            case 8:
                // Another kind of item or segment.
                JsonValue[] kinds = leaves.Where(v => v.GetPropertyName() == "kind").ToArray();
                if (kinds.Length > 0)
                {
                    string[] names = ["shop", "cash", "obstacle", "thief", "slow", "straight", "left", "right", "rocket"];
                    // Only the kind changes and the other fields stay, so a left turn made
                    // straight keeps its angle and radius but has no length. Segment kinds can
                    // land on items and the reverse.
                    Replace(kinds[random.Next(kinds.Length)], JsonValue.Create(names[random.Next(names.Length)]));
                }
                break;
            default:
                // Cash worth a lot, or shops dearer than the budget.
                foreach (JsonNode? item in items)
                {
                    if (item is JsonObject o && random.Next(3) == 0)
                    {
                        if (Text(o["kind"]) == "cash")
                        {
                            o["amount"] = random.Next(2) == 0 ? LevelLimits.MaxAmount : 1000;
                        }
                        else if (Text(o["kind"]) == "shop")
                        {
                            o["price"] = random.Next(2) == 0 ? LevelLimits.MaxPrice : int.MaxValue;
                        }
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Expects a non-empty array that the caller no longer needs, since the bit flip changes it in
    /// place.
    /// </summary>
    private static byte[] MutateBytes(byte[] bytes, Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                // Cuts the file anywhere from empty to one byte short.
                return bytes[..random.Next(bytes.Length)];
            case 1:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 2:
                // The bytes 0xFF and 0xFE never occur in valid UTF-8, so the middle of the file
                // cannot be decoded strictly.
                return [.. bytes[..(bytes.Length / 2)], 0xFF, 0xFE, .. bytes[(bytes.Length / 2)..]];
            case 3:
                // Puts a UTF-8 byte order mark before otherwise unchanged text.
                return [0xEF, 0xBB, 0xBF, .. bytes];
            case 4:
                return new byte[bytes.Length];
            default:
                var noise = new byte[random.Next(1, 2000)];
                random.NextBytes(noise);
                return noise;
        }
    }

    /// <summary>
    /// Makes the level run the given number of times end to end by appending to both arrays in
    /// place. It parses the tree first, to learn the track length; a level already made invalid by
    /// an earlier edit is left as it is.
    /// </summary>
    private static void Repeat(JsonObject root, JsonArray segments, JsonArray items, int times)
    {
        LevelData? level = LevelFile.Parse("x", root.ToJsonString(), new List<string>());
        if (level is null)
        {
            return;
        }
        // Works from copies taken before the loop, since the arrays grow while it runs. Each copy
        // is cloned again when added, because a node can belong to only one parent.
        JsonNode[] segs = segments.Select(s => s!.DeepClone()).ToArray();
        JsonNode[] its = items.Select(i => i!.DeepClone()).ToArray();
        for (int k = 1; k < times; k++)
        {
            foreach (JsonNode s in segs)
            {
                segments.Add(s.DeepClone());
            }
            foreach (JsonNode i in its)
            {
                JsonObject copy = i.DeepClone().AsObject();
                // Moves each copy on by whole track lengths: on a track of 200, an item at 30
                // repeats at 230 and 430 when times is 3.
                copy["at"] = Number(copy["at"]!) + k * level.TotalLength;
                items.Add(copy);
            }
        }
    }

    /// <summary>
    /// Returns null for a missing node, a JSON null or a value that is not a string, so callers can
    /// compare kinds even after an edit has changed their type.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    /// <summary>
    /// Goes through the JSON text because a JsonValue made from an int does not convert when asked
    /// for a double, and the tree mixes parsed numbers with ones set by edits. The node must hold a
    /// number, or the parse throws.
    /// </summary>
    private static double Number(JsonNode node) => double.Parse(node.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Walks depth first in document order, which keeps seeded picks repeatable. A JSON null
    /// appears as a C# null and matches no case, so it is never yielded. The walk is lazy, so
    /// callers must collect the results before editing the tree.
    /// </summary>
    private static IEnumerable<JsonValue> Leaves(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach ((_, JsonNode? child) in o)
                {
                    foreach (JsonValue v in Leaves(child))
                    {
                        yield return v;
                    }
                }
                break;
            case JsonArray a:
                foreach (JsonNode? child in a)
                {
                    foreach (JsonValue v in Leaves(child))
                    {
                        yield return v;
                    }
                }
                break;
            case JsonValue v:
                yield return v;
                break;
        }
    }

    /// <summary>
    /// Swaps the node in its parent by property name or array index. The replacement must not have
    /// a parent already, and a node without a parent is left alone.
    /// </summary>
    private static void Replace(JsonNode leaf, JsonNode? with)
    {
        switch (leaf.Parent)
        {
            case JsonObject o:
                o[leaf.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[leaf.GetElementIndex()] = with;
                break;
        }
    }
}
