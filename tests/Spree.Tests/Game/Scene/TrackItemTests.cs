/*
 * Builds single track items from small level texts and inspects the scene objects that result.
 * OneItem parses a level holding one item, and Build turns that item into objects under an
 * inactive parent, in a fresh engine each time. The tests then look at colliders, mesh shapes and
 * colours, without running a race.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Scene;

[Collection(GameStateCollection.Name)]
public class TrackItemTests
{
    /// <summary>
    /// Takes the item as a complete JSON object and fails with the parser's own problems if the
    /// level is refused, so a wrong test text shows its cause.
    /// </summary>
    private static LevelData OneItem(string item)
    {
        var problems = new List<string>();
        LevelData? level = LevelFile.Parse("item.json", """{"segments": [{"kind": "straight", "length": 60}], "items": [""" + item + "]}", problems);
        Assert.True(level is not null, string.Join("\n", problems));
        return level;
    }

    /// <summary>
    /// The index is passed to the builder separately from the item, which is always the level's
    /// first. A test can therefore try an item's look at place 2 without writing three items.
    /// </summary>
    private static SceneObject Build(LevelData level, int index)
    {
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        // Inactive, as a level waits until it is played.
        SceneObject items = e.CreateObject("Items");
        items.SetActive(false);
        return TrackBuilder.BuildItem(new ItemContext { Engine = e, Level = level, Path = new TrackPath(level.Segments), Parent = items, Item = level.Items[0], Index = index });
    }

    [Fact]
    public void EveryKindTheCheckerAcceptsBuildsSomethingARunnerCanMeet()
    {
        var kinds = new List<ItemKind>();
        foreach (string name in LevelFile.ItemKinds)
        {
            LevelData level = OneItem($$"""{"kind": "{{name}}", "at": 20}""");
            kinds.Add(level.Items[0].Kind);
            SceneObject built = Build(level, 0);
            // The parent is inactive, so the search must include inactive objects or it would find
            // nothing.
            Assert.True(built.GetComponentInChildren<Collider>(includeInactive: true) is { IsTrigger: true }, name);
        }
        // Both sides are sorted, so this demands each kind exactly once but not any order of the
        // names.
        Assert.Equal(Enum.GetValues<ItemKind>().Order(), kinds.Order());
    }

    /// <summary>
    /// The index is chosen so that a named style must win over the place: crates at 1 gives boxes
    /// although place 1 alone gives cones, and cones at 0 gives cones although place 0 gives boxes.
    /// An empty style acts like none, so at 1 it gives cones.
    /// </summary>
    [Theory]
    [InlineData("crates", 1, ShapeKind.Box)]
    [InlineData("cones", 0, ShapeKind.Cone)]
    [InlineData("barrels", 0, ShapeKind.Cylinder)]
    [InlineData("toys", 1, ShapeKind.Box)]
    [InlineData("", 1, ShapeKind.Cone)]
    [InlineData(null, 0, ShapeKind.Box)]
    [InlineData(null, 1, ShapeKind.Cone)]
    [InlineData(null, 2, ShapeKind.Cylinder)]
    public void AnObstaclesStyleChoosesItsLookAndNoStyleChoosesByItsPlace(string? style, int index, ShapeKind look)
    {
        // The text starts with a comma because it follows the "at" value; a null style leaves the
        // field out entirely, unlike an empty one.
        string field = style is null ? "" : $$""", "style": "{{style}}" """;
        SceneObject built = Build(OneItem("""{"kind": "obstacle", "at": 20""" + field + "}"), index);
        // Only direct children are read, each being one obstacle piece; parts nested inside a
        // piece are not counted.
        var pieces = built.Node.Children.Select(n => n.Object.GetComponent<MeshShape>()!.Kind).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, kind => Assert.Equal(look, kind));
    }

    [Fact]
    public void ACrateIsASlattedBoxOfDarkWoodUnlikeAnyColourOfAShopOrAGiftBox()
    {
        SceneObject crates = Build(OneItem("""{"kind": "obstacle", "at": 20, "style": "crates"}"""), 0);
        SceneObject shop = Build(OneItem("""{"kind": "shop", "at": 20}"""), 0);
        // Starts with the gift box colours and is then filled by Gather with the colour of each
        // mesh in the shop's tree, root included.
        var shopColours = new List<Rgba>(CarrierBuilder.BoxColors);
        void Gather(SceneNode n)
        {
            if (n.Object.GetComponent<MeshShape>() is { } m)
            {
                shopColours.Add(m.Color);
            }
            foreach (SceneNode child in n.Children)
            {
                Gather(child);
            }
        }
        Gather(shop.Node);
        // Drops alpha, so only the colour itself is compared.
        static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

        foreach (SceneNode piece in crates.Node.Children)
        {
            Rgba wood = piece.Object.GetComponent<MeshShape>()!.Color;
            MeshShape[] frame = piece.Children.Select(n => n.Object.GetComponent<MeshShape>()!).ToArray();
            // Dark gaps between the slats, corner posts and a brace on each face the runners see.
            Assert.True(frame.Length >= 6, $"{frame.Length} boards");
            // The length of the colour vector serves as brightness: each board must stay below 60
            // % of the wood's.
            Assert.All(frame, b => Assert.True(Rgb(b.Color).Length() < Rgb(wood).Length() * 0.6f, "the frame is darker than the boards"));
            // Distance in RGB space: colours that differ by 0.2 in each channel are about 0.35
            // apart and pass, while 0.1 in each gives about 0.17 and fails.
            Assert.All(shopColours, c => Assert.True(Vector3.Distance(Rgb(c), Rgb(wood)) > 0.3f, $"{wood} is too like the shop's or a gift box's {c}"));
        }
    }
}
