using System.Numerics;
using System.Text.Json.Nodes;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Finale;

/// <summary>
/// Levels several times longer than the built-in ones end far beyond z = 500 and, with their
/// cash, bring the finale more than 50 boxes: the race must still end.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LongLevelTests
{
    /// <summary>A classic level's track and items <paramref name="times"/> over, one copy after the other.</summary>
    public static string Repeated(int classic, int times, string? finale = null)
    {
        // Comments are skipped because the JSON parser rejects them by default.
        JsonObject level = JsonNode.Parse(LevelFolder.Classic(classic), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // The level is parsed a second time as game data only to learn its TotalLength, the
        // distance between copies.
        LevelData parsed = LevelFile.Parse($"classic{classic:00}.json", level.ToJsonString(), new List<string>())!;
        var segments = new JsonArray();
        var items = new JsonArray();
        for (int k = 0; k < times; k++)
        {
            foreach (JsonNode? s in level["segments"]!.AsArray())
            {
                // A JsonNode can have only one parent, so adding the original to a second array
                // would throw.
                segments.Add(s!.DeepClone());
            }
            foreach (JsonNode? i in level["items"]!.AsArray())
            {
                JsonObject copy = i!.DeepClone().AsObject();
                // Copy k moves by k track lengths: on a track 100 long, an item at 10 also appears
                // at 110 and 210.
                copy["at"] = (double)copy["at"]! + k * parsed.TotalLength;
                items.Add(copy);
            }
        }
        level["segments"] = segments;
        level["items"] = items;
        if (finale is not null)
        {
            level["finale"] = finale;
        }
        return level.ToJsonString();
    }

    [Fact]
    public void ARaceOnALevelThreeTimesAsLongEndsWithMoreThanFiftyBoxes()
    {
        using var folder = new LevelFolder(("long.json", Repeated(1, 3)));
        var h = new GameHarness(seed: 3, options: new GameOptions { LevelsDirectory = folder.Path, Autoplay = true, AutoplaySeed = 3 });
        LevelData level = h.Run.Levels.Get(h.Engine, folder.Path)[0];
        Assert.True(FinaleFixture.WinLine().Position.Z > 500f, "the long level should end beyond z = 500");
        Assert.True(level.MostBoxes > 50);

        Assert.True(h.StepUntil(() => h.Run.Races.Count > 0, 60 * 60 * 4), "no race ended");

        RaceRecord race = h.Run.Races[0];
        Assert.Equal("won", race.Outcome);
        Assert.True(race.Boxes > 50, $"{race.Boxes} boxes");
        Assert.Equal(10 * race.Boxes, race.Coins);
    }

    [Theory]
    [InlineData("stair", 0)]
    [InlineData("stake", 0)]
    [InlineData("stair", 40)]
    public void EveryFinaleOfALongLevelEndsWithTheMostBoxesItsLevelCanBringAndMore(string finale, int extra)
    {
        using var folder = new LevelFolder(("long.json", Repeated(3, 4, finale)));
        var h = new GameHarness(options: new GameOptions { LevelsDirectory = folder.Path });
        int boxes = h.Run.Levels.Get(h.Engine, folder.Path)[0].MostBoxes + extra;
        Assert.True(boxes > 100, $"{boxes} boxes");
        SceneNode line = FinaleFixture.WinLine();
        h.Player.Node.Position = line.Position - new Vector3(0f, 0f, 5f + 0.85f);
        h.Player.AmountCollected = boxes;

        Assert.True(h.StepUntil(() => h.Gm.GameComplete.ActiveInHierarchy, 120f), $"the {finale} finale of {boxes} boxes did not end");
        // Ten coins a box, times the gate the finale reached: the last marker or the step climbed to.
        if (extra == 0)
        {
            Assert.Equal(finale == "stair" ? (boxes + 4) / 5 : (boxes / 5) + 1, h.Gm.FinaleGate);
        }
        Assert.Equal(10 * boxes * h.Gm.FinaleGate, GamesManager.CoinValue);
        // Only a stack beyond what the level can bring runs past the last marker.
        Assert.Equal(finale == "stair" && extra > 0, h.Log.Lines.Contains("Break"));
    }
}
