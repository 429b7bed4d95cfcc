using System.Numerics;
using Spree.Game;

namespace Spree.Tests.Game.Track;

/// <summary>A gate doubles the stack of a runner that passes under it, once, within the stack's cap, and nothing for one that passes beside it.</summary>
[Collection(GameStateCollection.Name)]
public class DoublingGateTests
{
    private const string Level = """
        {"name": "Gate", "segments": [{"kind": "straight", "length": 120, "halfWidth": 3}],
         "items": [{"kind": "gate", "at": 30, "lane": 0}, {"kind": "cash", "at": 32, "lane": -2.5, "amount": 1}]}
        """;

    [Theory]
    [InlineData(3, 0f, 6)]
    [InlineData(0, 0f, 0)]
    [InlineData(80, 0.5f, PlayerManager.MaxStack)]
    [InlineData(3, 2.2f, 3)]
    public void ARunnerUnderTheGateHasItsStackDoubledWithinTheCap(int before, float x, int after)
    {
        using var folder = new LevelFolder(("a.json", Level));
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        h.Bot.Node.Position -= new Vector3(0f, 0f, 30f);
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 20f, 10f));
        h.Player.AmountCollected = before;
        h.Player.PlayerBody.Node.LocalPosition = new Vector3(x, 0f, 0f);
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 31f, 5f));
        Assert.Equal(after, h.Player.AmountCollected);

        // Once a runner: back through it, the stack stays.
        h.Player.Node.Position -= new Vector3(0f, 0f, 3f);
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 31f, 5f));
        Assert.Equal(after, h.Player.AmountCollected);
    }
}
