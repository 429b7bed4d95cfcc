using System.Globalization;
using System.Numerics;
using Spree.Game;

namespace Spree.Tests.Game.Track;

/// <summary>A boost zone makes a runner on its strip run faster by its factor, and only while the runner is on it.</summary>
[Collection(GameStateCollection.Name)]
public class BoostZoneTests
{
    /// <summary>A plain straight, with a boost zone from 20 to 40 on the middle lane when a factor is given.</summary>
    private static string Level(string? factor) => $$"""
        {"name": "Boost", "segments": [{"kind": "straight", "length": 120, "halfWidth": 3}],
         "items": [{{(factor is null ? "" : $$"""{"kind": "boost", "at": 20, "lane": 0, "length": 20, "factor": {{factor}}}""")}}]}
        """;

    private static GameHarness Race(LevelFolder folder)
    {
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        return h;
    }

    /// <summary>Seconds the player takes from 15 to 45 along the track, running down the middle.</summary>
    private static float Crossing(GameHarness h)
    {
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 15f, 10f));
        double start = h.Engine.Time;
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 45f, 10f));
        return (float)(h.Engine.Time - start);
    }

    [Theory]
    [InlineData("1.1")]
    [InlineData("1.5")]
    [InlineData("2")]
    public void ThePlayerCrossesABoostZoneFasterThanPlainRoadByItsFactor(string factor)
    {
        float plain;
        using (var folder = new LevelFolder(("a.json", Level(null))))
        {
            plain = Crossing(Race(folder));
        }
        using var boosted = new LevelFolder(("a.json", Level(factor)));
        GameHarness h = Race(boosted);
        float time = Crossing(h);

        // 30 of road at 6 a second; of it, 20 in the zone at the factor's speed.
        float f = float.Parse(factor, CultureInfo.InvariantCulture);
        Assert.Equal(30f / 6f, plain, 0.1f);
        Assert.Equal((10f / 6f) + (20f / (6f * f)), time, 0.1f);
        Assert.True(time < plain - 0.3f, $"{time} s boosted against {plain} s plain");
        // Past it, its own speed again.
        Assert.Equal(6f, h.Player.Speed);
    }

    [Fact]
    public void ARunnerThatSteersOffTheStripRunsAtItsOwnSpeedAgainAndTheBotIsBoostedToo()
    {
        using var folder = new LevelFolder(("a.json", Level("2")));
        GameHarness h = Race(folder);
        Assert.True(h.StepUntil(() => h.Player.Node.Position.Z >= 25f, 10f));
        Assert.Equal(12f, h.Player.Speed);

        // Off to the side of the strip, 2 wide on the middle lane.
        h.Player.PlayerBody.Node.LocalPosition = new Vector3(2.5f, 0f, 0f);
        h.Step(2);
        Assert.Equal(6f, h.Player.Speed);

        // The bot, set down on the strip, runs twice its own 5.7.
        h.Bot.Node.Position = new Vector3(0f, h.Bot.Node.Position.Y, 30f);
        h.Bot.PlayerBody.Node.LocalPosition = Vector3.Zero;
        h.Step(2);
        Assert.Equal(5.7f * 2f, h.Bot.Speed, 0.001f);
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(2)]
    public void TheAutoplaySteersOntoABoostZoneOnASideLane(int lane)
    {
        string level = $$"""
            {"name": "Boost", "segments": [{"kind": "straight", "length": 120, "halfWidth": 3}],
             "items": [{"kind": "boost", "at": 30, "lane": {{lane}}, "length": 12, "factor": 2}]}
            """;
        using var folder = new LevelFolder(("a.json", level));
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path, Autoplay = true, AutoplaySeed = 4 });
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 10f));
        Assert.True(h.StepUntil(() => h.Player.Speed > 6f || h.Player.Node.Position.Z > 42f, 30f));
        Assert.True(h.Player.Speed == 12f, $"the player ran past the zone at {h.Player.Speed}, its body at x {h.Player.PlayerBody.Node.LocalPosition.X}");
    }
}
