/*
 * Builds a JSON Schema from the LevelLimits tables and holds the committed docs/level.schema.json
 * to it, character for character. Make assembles the schema through Obj, which describes one kind
 * of object, and Field, which describes one field. Validate walks a level and the committed schema
 * together through Check, which calls itself for nested values and collects problems in a list.
 * The tests then compare the schema's verdict with the checker's, on shipped levels, on refused
 * ones and, through AssertPasses, on bytes supplied by other tests. A change to the tables needs
 * the schema file written again before the tests pass.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// docs/level.schema.json, the JSON Schema an editor checks level files with, is made from the
/// checker's own table of fields and ranges (<see cref="LevelLimits"/>): the committed file must be
/// what the table makes now, and every built-in and documented level passes it. A small validator
/// of the schema's few keywords (and no others) stands in for an editor.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LevelSchemaTests
{
    /// <summary>Set to 1 to write the schema made from the table into docs/ (then commit it).</summary>
    private const string WriteVariable = "SPREE_WRITE_LEVEL_SCHEMA";

    /// <summary>
    /// Climbs from the folder the tests run in until one holds Spree.sln, then joins the relative
    /// path to it. GetDirectoryName gives null above the root of the drive, which ends the loop and
    /// fails the assertion. The file asked for need not exist.
    /// </summary>
    internal static string RepoFile(string relative)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Spree.sln")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        Assert.True(dir is not null, "the repository's root (Spree.sln) is not above the tests");
        return Path.Combine(dir, relative);
    }

    [Fact]
    public void TheCommittedSchemaIsTheOneTheCheckersTableMakes()
    {
        string path = RepoFile(Path.Combine("docs", "level.schema.json"));
        string made = Make();
        // Writing comes before the comparison, so a run with the variable set compares the file
        // with what it has just written.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            File.WriteAllText(path, made);
        }
        // Existence is tested first, so a missing file fails with the instruction in the message
        // and not with an exception from reading.
        Assert.True(File.Exists(path) && File.ReadAllText(path) == made, $"docs/level.schema.json is not what LevelLimits makes: run the tests with {WriteVariable}=1 to write it, then commit it");
    }

    [Fact]
    public void EveryBuiltInAndDocumentedLevelPassesTheSchema()
    {
        JsonObject schema = Committed();
        var store = new ResourceStore(typeof(SpreeGame).Assembly, "Spree");
        var files = store.List("levels/").Select(n => (n, store.LoadText(n))).ToList();
        foreach (string example in Directory.GetFiles(RepoFile(Path.Combine("docs", "examples")), "*.json"))
        {
            files.Add((example, File.ReadAllText(example)));
        }
        // Guards against an empty or shortened listing, with which the loop below would check
        // little or nothing and still pass.
        Assert.True(files.Count > 30);
        foreach ((string name, string json) in files)
        {
            List<string> errors = Validate(schema, Read(json));
            Assert.True(errors.Count == 0, name + ": " + string.Join("; ", errors));
        }
    }

    /// <summary>
    /// Each row must be refused by both sides. A fault inside a segment or an item is expected at
    /// the entry, such as "segments[0]", not at the field: the oneOf rule only reports that no kind
    /// matched and drops the reasons each kind gave.
    /// </summary>
    [Theory]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "colour": 1}""", "colour")]
    [InlineData("""{"segments": []}""", "segments")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 0.5}]}""", "segments[0]")]
    [InlineData("""{"segments": [{"kind": "left", "angle": 181, "radius": 10}]}""", "segments[0]")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "thief", "at": 1, "span": 0.09}]}""", "items[0]")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "items": [{"kind": "cash", "at": 1, "price": 5}]}""", "items[0]")]
    [InlineData("""{"segments": [{"kind": "straight", "length": 30}], "target": 2.5}""", "target")]
    [InlineData("""{"segments": [{"kind": "straight", "length": null}]}""", "segments[0]")]
    [InlineData("""{"finale": "fireworks", "segments": [{"kind": "straight", "length": 30}]}""", "finale")]
    public void TheSchemaRefusesWhatTheCheckerRefusesField(string json, string where)
    {
        Assert.Null(LevelFile.Parse("s.json", json, []));
        List<string> errors = Validate(Committed(), Read(json));
        Assert.Contains(errors, e => e.StartsWith(where, StringComparison.Ordinal));
    }

    /// <summary>Every level the fuzzer's mutations leave acceptable to the checker passes the schema too.</summary>
    internal static void AssertPasses(string name, byte[] bytes)
    {
        // Decoding keeps a leading byte order mark as a character, and the JSON parser would
        // refuse it, so it is trimmed first.
        List<string> errors = Validate(Committed(), Read(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF')));
        Assert.True(errors.Count == 0, name + ": " + string.Join("; ", errors));
    }

    /// <summary>
    /// Skips comments and accepts trailing commas, so levels written with them can still be
    /// validated. A JSON null comes back as a C# null, which is how the checks below recognise it.
    /// </summary>
    private static JsonNode? Read(string json) => JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>
    /// The parsed schema, filled by the first call of Committed and then shared by the tests in
    /// this process. The file is not read again, so treat the object as read-only.
    /// </summary>
    private static JsonObject? committed;

    private static JsonObject Committed() => committed ??= JsonNode.Parse(File.ReadAllText(RepoFile(Path.Combine("docs", "level.schema.json"))))!.AsObject();

    /// <summary>The schema, made from the checker's tables.</summary>
    private static string Make()
    {
        // One definition for each kind of segment and item. The keys must match the names Field
        // puts into its "$ref" entries, or Check finds no definition to follow.
        var defs = new JsonObject
        {
            ["straight"] = Obj("A straight piece of track.", LevelLimits.StraightFields, "straight"),
            ["turn"] = Obj("A turn to the left or the right, through an angle on a radius.", LevelLimits.TurnFields, "turn"),
        };
        foreach (string kind in LevelLimits.ItemKinds)
        {
            defs[kind] = Obj($"A {kind} item.", LevelLimits.ItemFields(kind), kind);
        }
        // The level itself has no kind, hence the null.
        JsonObject root = Obj("A level of Spree: its track as segments from the start, and the items along it. docs/levels.md describes every field.", LevelLimits.LevelFields, null);
        var schema = new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["title"] = "Spree level",
        };
        // A JSON node can have only one parent, and these still belong to root, so each is cloned
        // before it is added. Going through root keeps "$schema" and "title" at the top, and the
        // order matters because the file is compared as text.
        foreach ((string key, JsonNode? value) in root)
        {
            schema[key] = value?.DeepClone();
        }
        schema["definitions"] = defs;
        // The relaxed encoder leaves characters such as apostrophes readable in the descriptions.
        // The final line break is part of the compared text.
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    /// <summary>
    /// Describes one object: its fields, which of them are required, and that no others are
    /// allowed. The kind is null for the level, "turn" for the definition that left and right
    /// share, and otherwise the exact text the "kind" field must hold.
    /// </summary>
    private static JsonObject Obj(string description, IReadOnlyList<LevelField> fields, string? kind)
    {
        var properties = new JsonObject();
        var required = new JsonArray();
        foreach (LevelField f in fields)
        {
            // A fixed kind becomes a const, so a straight segment accepts only "straight" there.
            // This keeps the definitions apart, so that an entry can match just one of them. A
            // turn goes through Field instead, because it has two possible values.
            properties[f.Name] = f.Name == "kind" && kind is not null and not "turn" ? new JsonObject { ["const"] = kind } : Field(f, kind);
            if (f.Required)
            {
                required.Add(f.Name);
            }
        }
        return new JsonObject
        {
            ["description"] = description,
            ["type"] = "object",
            ["required"] = required,
            ["additionalProperties"] = false,
            ["properties"] = properties,
        };
    }

    /// <summary>
    /// Translates one table row into schema keywords. Min and Max bound the value of a number but
    /// the number of entries in a list, and Max bounds the length of a text. An optional text gets
    /// the type ["string", "null"], a required one plain "string". Each keyword written here needs
    /// a case in Check.
    /// </summary>
    private static JsonObject Field(LevelField f, string? owner)
    {
        var o = new JsonObject { ["description"] = f.Meaning };
        // Null is the same as leaving a field out: allowed where the field may be left out.
        JsonNode Type(string t) => f.Required ? t : new JsonArray(t, "null");
        switch (f.Type)
        {
            case LevelFieldType.Text:
                o["type"] = Type("string");
                // A Max of 0 means the text has no length limit, so none is written.
                if (f.Max > 0)
                {
                    o["maxLength"] = f.Max;
                }
                break;
            case LevelFieldType.Choice:
                var choices = new JsonArray();
                // The turn definition takes only its own two kinds, not the full list of choices
                // in the table.
                foreach (string c in owner == "turn" ? ["left", "right"] : f.Choices)
                {
                    choices.Add(c);
                }
                if (!f.Required)
                {
                    // A choice has no "type" keyword, so null has to be one of the listed values
                    // for an optional field.
                    choices.Add(null);
                }
                o["enum"] = choices;
                break;
            case LevelFieldType.Number:
            case LevelFieldType.Whole:
                o["type"] = Type(f.Type == LevelFieldType.Whole ? "integer" : "number");
                o["minimum"] = f.Min;
                o["maximum"] = f.Max;
                break;
            default:
                o["type"] = Type("array");
                if (f.Min > 0)
                {
                    o["minItems"] = f.Min;
                }
                o["maxItems"] = f.Max;
                var refs = new JsonArray();
                // Only the field named "segments" holds track pieces. Any other list is described
                // as a list of items, so a new list field of another sort needs its own branch
                // here.
                foreach (string d in f.Name == "segments" ? ["straight", "turn"] : LevelLimits.ItemKinds)
                {
                    refs.Add(new JsonObject { ["$ref"] = "#/definitions/" + d });
                }
                o["items"] = new JsonObject { ["oneOf"] = refs };
                break;
        }
        // A numeric default goes first. A text default is written only when it is not empty, so a
        // field whose default is empty text shows none. Check passes over the keyword, so defaults
        // only inform the editor.
        if (f.Default is { } d0)
        {
            o["default"] = d0;
        }
        else if (f.TextDefault is { Length: > 0 } t0)
        {
            o["default"] = t0;
        }
        return o;
    }

    /// <summary>
    /// The problems a draft-07 validator would find, for the keywords this schema uses; any other
    /// keyword in the schema is itself a problem, so the schema stays within what this checks.
    /// </summary>
    private static List<string> Validate(JsonObject schema, JsonNode? value)
    {
        var errors = new List<string>();
        Check(schema, schema, value, "", errors);
        return errors;
    }

    /// <summary>
    /// Applies each keyword of s to the value v and adds what fails to errors. Root is the whole
    /// schema, needed to follow references. The path is empty for the level itself and grows to
    /// forms such as "segments" and "segments[0]". Rules that do not fit the type of the value pass
    /// silently, leaving the "type" rule to report it.
    /// </summary>
    private static void Check(JsonObject root, JsonObject s, JsonNode? v, string at, List<string> errors)
    {
        string here = at.Length == 0 ? "(level)" : at;
        foreach ((string key, JsonNode? rule) in s)
        {
            switch (key)
            {
                // Nothing to check here: the first five only inform or hold definitions, and the
                // last two are read by the "properties" case.
                case "$schema" or "title" or "description" or "default" or "definitions" or "required" or "additionalProperties":
                    break;
                case "$ref":
                    // Takes the name after the prefix, so "#/definitions/turn" looks up "turn".
                    string name = ((string)rule!)["#/definitions/".Length..];
                    Check(root, root["definitions"]![name]!.AsObject(), v, at, errors);
                    break;
                case "type":
                    string[] types = rule is JsonArray a ? a.Select(t => (string)t!).ToArray() : [(string)rule!];
                    if (!types.Any(t => IsType(v, t)))
                    {
                        errors.Add($"{here}: not of type {string.Join(" or ", types)}");
                    }
                    break;
                case "const":
                    if (!JsonNode.DeepEquals(v, rule))
                    {
                        errors.Add($"{here}: must be {rule!.ToJsonString()}");
                    }
                    break;
                case "enum":
                    if (!rule!.AsArray().Any(c => JsonNode.DeepEquals(c, v)))
                    {
                        errors.Add($"{here}: not one of {rule.ToJsonString()}");
                    }
                    break;
                case "minimum":
                    // Number gives null for anything but a number, so a null in an optional field
                    // passes the range rules.
                    if (Number(v) is { } low && low < rule!.GetValue<double>())
                    {
                        errors.Add($"{here}: below {rule}");
                    }
                    break;
                case "maximum":
                    if (Number(v) is { } high && high > rule!.GetValue<double>())
                    {
                        errors.Add($"{here}: above {rule}");
                    }
                    break;
                case "maxLength":
                    // Counts code points, not UTF-16 units, so an emoji stored as a surrogate pair
                    // counts once.
                    if (v is JsonValue text && text.GetValueKind() == JsonValueKind.String && text.GetValue<string>().EnumerateRunes().Count() > rule!.GetValue<int>())
                    {
                        errors.Add($"{here}: longer than {rule}");
                    }
                    break;
                case "minItems" or "maxItems":
                    if (v is JsonArray list && (key == "minItems" ? list.Count < rule!.GetValue<int>() : list.Count > rule!.GetValue<int>()))
                    {
                        errors.Add($"{here}: {list.Count} entries, {key} {rule}");
                    }
                    break;
                case "items":
                    if (v is JsonArray entries)
                    {
                        for (int i = 0; i < entries.Count; i++)
                        {
                            Check(root, rule!.AsObject(), entries[i], $"{at}[{i}]", errors);
                        }
                    }
                    break;
                case "oneOf":
                    // Tries each definition with an error list of its own, so the failures of the
                    // kinds that do not fit stay out of the result. A left turn fails the const of
                    // "straight" and passes "turn", which makes one match. An unknown kind makes
                    // none.
                    int passing = rule!.AsArray().Count(option => Errors(root, option!.AsObject(), v).Count == 0);
                    if (passing != 1)
                    {
                        errors.Add($"{here}: matches {passing} of the kinds it may be, not one");
                    }
                    break;
                case "properties":
                    if (v is JsonObject obj)
                    {
                        JsonObject props = rule!.AsObject();
                        foreach ((string field, JsonNode? fieldValue) in obj)
                        {
                            string path = at.Length == 0 ? field : $"{at}.{field}";
                            // A field the schema knows is checked further. Any other is an error
                            // only where additionalProperties is false.
                            if (props[field] is JsonObject fieldSchema)
                            {
                                Check(root, fieldSchema, fieldValue, path, errors);
                            }
                            else if (s["additionalProperties"] is JsonValue extra && !extra.GetValue<bool>())
                            {
                                errors.Add($"{path}: not a field here");
                            }
                        }
                        foreach (JsonNode? r in s["required"]?.AsArray() ?? [])
                        {
                            // A field that is present but null counts as given here. For a
                            // required one the null is refused by its type, enum or const rule
                            // instead.
                            if (!obj.ContainsKey((string)r!))
                            {
                                errors.Add($"{here}: needs {r}");
                            }
                        }
                    }
                    break;
                default:
                    // Inside a oneOf entry this message is dropped with the other reasons, and the
                    // sign of an unknown keyword is then an entry that matches 0 kinds.
                    errors.Add($"the schema uses '{key}', which this validator does not know");
                    break;
            }
        }
    }

    /// <summary>
    /// Checks one oneOf option on its own. Only the number of errors is used, so the path can start
    /// empty.
    /// </summary>
    private static List<string> Errors(JsonObject root, JsonObject s, JsonNode? v)
    {
        var errors = new List<string>();
        Check(root, s, v, "", errors);
        return errors;
    }

    /// <summary>
    /// Goes through the JSON text of the number, which works however the node stores it, and parses
    /// it the same way under any regional setting.
    /// </summary>
    private static double? Number(JsonNode? v) => v is JsonValue n && n.GetValueKind() == JsonValueKind.Number ? double.Parse(n.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// JSON null is a C# null here. An integer is a number without a fraction, so 5.0 passes and
    /// 2.5 does not. An unknown type name matches nothing.
    /// </summary>
    private static bool IsType(JsonNode? v, string type) => type switch
    {
        "null" => v is null,
        "object" => v is JsonObject,
        "array" => v is JsonArray,
        "string" => v is JsonValue s && s.GetValueKind() == JsonValueKind.String,
        "number" => v is JsonValue n && n.GetValueKind() == JsonValueKind.Number,
        "integer" => Number(v) is { } i && i == Math.Floor(i),
        "boolean" => v is JsonValue b && b.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        _ => false,
    };
}
