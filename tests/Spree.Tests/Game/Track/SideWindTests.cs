/*
 * Plays whole races through the game harness, on a one-segment level written to a scratch folder,
 * to check how a wind zone moves a runner and how the autoplay answers it. One test starts the
 * race by clicks and compares the runner's sideways position before, just past and a second beyond
 * the zone. The other leaves both the start and the steering to the autoplay. They wait on the
 * static GamesManager.isGameStart, so they run in the shared game state collection.
 */
using System.Numerics;
using Spree.Game;

namespace Spree.Tests.Game.Track;

/// <summary>A wind zone pushes a runner inside it towards its edge at its strength, as far as the edge, and nowhere else.</summary>
[Collection(GameStateCollection.Name)]
public class SideWindTests
{
    /// <summary>
    /// The expected drift is strength times the seconds spent in the zone, 20 units at 6 a second:
    /// 0.5 gives about 1.67 and 0.75 gives 2.5. Strength 4 would give 13.3, so the half width of 3
    /// caps it.
    /// </summary>
    [Theory]
    [InlineData("left", "0.5", -0.5f * 20f / 6f)]
    [InlineData("right", "0.75", 0.75f * 20f / 6f)]
    [InlineData("right", "4", 3f)]
    public void ARunnerThatDoesNotSteerIsPushedTowardsTheWindsEdgeWhileInsideIt(string towards, string strength, float drift)
    {
        string level = $$"""
            {"name": "Wind", "segments": [{"kind": "straight", "length": 120, "halfWidth": 3}],
             "items": [{"kind": "wind", "at": 20, "length": 20, "towards": "{{towards}}", "strength": {{strength}}}]}
            """;
        using var folder = new LevelFolder(("a.json", level));
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 15f, 10f));
        // Centred before the zone, so that X afterwards is the wind's drift alone.
        h.Player.PlayerBody.Node.LocalPosition = Vector3.Zero;

        // Not a push before it.
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 18.5f, 5f));
        Assert.Equal(0f, h.Player.PlayerBody.Node.LocalPosition.X);
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 45f, 10f));
        float after = h.Player.PlayerBody.Node.LocalPosition.X;
        Assert.Equal(drift, after, 0.15f);
        Assert.InRange(MathF.Abs(after), 0f, h.Player.WidthRange);
        // Out of it, none.
        h.Seconds(1f);
        Assert.Equal(after, h.Player.PlayerBody.Node.LocalPosition.X);
    }

    [Theory]
    [InlineData("right", -2)]
    [InlineData("left", 2)]
    public void TheAutoplaySteersAgainstTheWindToAShopUpwind(string towards, int lane)
    {
        // The shop at 38 lies inside the zone, which runs from 15 to 45, on the side the wind
        // blows from, so drifting would carry the runner away from it.
        string level = $$"""
            {"name": "Wind", "segments": [{"kind": "straight", "length": 120, "halfWidth": 3}],
             "items": [{"kind": "wind", "at": 15, "length": 30, "towards": "{{towards}}", "strength": 2.5},
                       {"kind": "shop", "at": 38, "lane": {{lane}}, "price": 100}]}
            """;
        using var folder = new LevelFolder(("a.json", level));
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path, Autoplay = true, AutoplaySeed = 4 });
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 10f));
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z > 42f, 30f));
        Assert.Equal(1, h.Player.AmountCollected);
    }
}
