using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Scene;

/// <summary>
/// The tables of item kinds and finales are whole: a row for every kind, each with the parts the
/// checker, the builder, the autoplay and the docs read, and docs/levels.md names every kind, its
/// fields and its example.
/// </summary>
[Collection(GameStateCollection.Name)]
public class ItemTableTests
{
    private static string Docs() => File.ReadAllText(LevelSchemaTests.RepoFile(Path.Combine("docs", "levels.md")));

    [Fact]
    public void EveryItemKindAndFinaleHasOneRowInItsPlaceWithANameOfItsOwn()
    {
        Assert.Equal(Enum.GetValues<ItemKind>(), ItemTable.Rows.Select(r => r.Kind));
        Assert.Equal(ItemTable.Rows.Count, ItemTable.Names.Distinct().Count());
        Assert.Equal(Enum.GetValues<FinaleKind>(), FinaleTable.Rows.Select(r => r.Kind));
        Assert.Equal(FinaleTable.Rows.Count, FinaleTable.Names.Distinct().Count());
        foreach (ItemKindRow row in ItemTable.Rows)
        {
            Assert.Same(row, ItemTable.Of(row.Kind));
            Assert.Same(row, ItemTable.Named(row.Name));
            Assert.DoesNotContain(row.Fields, f => f.Name is "kind" or "at" or "lane");
            Assert.Equal(row.Fields.Count, row.Fields.Select(f => f.Name).Distinct().Count());
            Assert.True(row.Extent is null || row.Fields.Contains(row.Extent), $"{row.Name}: its extent is not one of its fields");
            Assert.True((row.Reach is null) == (row.ReachWords.Length == 0), $"{row.Name}: a reach needs its words in a problem, and words a reach");
        }
    }

    /// <summary>Each kind's documented line is what the checker reads into an item of that kind, which its builder builds and the autoplay knows for its own.</summary>
    [Fact]
    public void EveryKindsExampleIsInTheDocsReadsAsThatKindAndBuildsWhatTheAutoplayKnows()
    {
        string docs = Docs();
        foreach (ItemKindRow row in ItemTable.Rows)
        {
            Assert.True(docs.Contains(row.Example, StringComparison.Ordinal), $"docs/levels.md does not show {row.Name}'s example {row.Example}");
            var problems = new List<string>();
            LevelData? level = LevelFile.Parse("example.json", """{"segments": [{"kind": "straight", "length": 200}], "items": [""" + row.Example + "]}", problems);
            Assert.True(level is not null, row.Name + ": " + string.Join("\n", problems));
            ItemData item = Assert.Single(level.Items);
            Assert.Equal(row.Kind, item.Kind);

            var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
            SceneObject items = e.CreateObject("Items");
            items.SetActive(false);
            SceneObject built = TrackBuilder.BuildItem(new ItemContext { Engine = e, Level = level, Path = new TrackPath(level.Segments), Parent = items, Item = item, Index = 0 });
            var triggers = new List<Collider>();
            Gather(built.Node, triggers);
            Assert.True(triggers.Count > 0, $"{row.Name} builds nothing a runner can meet");
            // The autoplay scans triggers: what it finds of the item it must take for the item's kind, and for no other.
            var known = triggers.Where(t => row.Built(t.GameObject)).ToList();
            Assert.True(known.Count > 0, $"the autoplay does not know what {row.Name} builds");
            foreach (Collider t in known)
            {
                Assert.Equal([row.Kind], ItemTable.Rows.Where(r => r.Built(t.GameObject)).Select(r => r.Kind));
            }
        }
    }

    [Fact]
    public void TheDocsNameEveryKindEveryFieldOfItAndEveryFinale()
    {
        string[] lines = Docs().Split('\n');
        string kindLine = lines.Single(l => l.StartsWith("| `kind` | all | `\"shop\"`", StringComparison.Ordinal));
        foreach (string name in ItemTable.Names)
        {
            Assert.Contains($"`\"{name}\"`", kindLine);
        }
        foreach (ItemKindRow row in ItemTable.Rows)
        {
            foreach (LevelField f in row.Fields)
            {
                // Its line in the items' table names the kind among those that have the field.
                Assert.True(
                    lines.Any(l => l.StartsWith($"| `{f.Name}` | ", StringComparison.Ordinal) && l.Split('|')[2].Contains(row.Name, StringComparison.Ordinal)),
                    $"docs/levels.md's items table has no line for {row.Name}'s field '{f.Name}'");
            }
        }
        string finaleLine = lines.Single(l => l.StartsWith("| `finale` |", StringComparison.Ordinal));
        foreach (FinaleKindRow row in FinaleTable.Rows)
        {
            Assert.Contains($"`\"{row.Name}\"` ({row.Docs})", finaleLine);
        }
    }

    private static void Gather(SceneNode n, List<Collider> triggers)
    {
        if (n.Object.GetComponent<Collider>() is { IsTrigger: true } c)
        {
            triggers.Add(c);
        }
        foreach (SceneNode child in n.Children)
        {
            Gather(child, triggers);
        }
    }
}
