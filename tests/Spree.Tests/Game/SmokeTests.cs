/*
 * Plays the game from the name panel through PLAY and checks only the broad outcome. One test sees
 * both runners move forward after the start; the other lets a race run unsteered until it ends and
 * a result screen opens. Waiting is done by stepping frames until a condition holds or a limit in
 * seconds runs out.
 */
using Spree.Game;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class SmokeTests
{
    [Fact]
    public void PlayStartsTheRaceAndBothRunnersMoveDownThePath()
    {
        var h = new GameHarness();
        h.Step(2);
        Assert.True(h.Gm.MainScreen.ActiveInHierarchy);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        // Taken once the race has started. The bot is measured against the player's start too, so
        // both must pass the same Z.
        float z0 = h.Player.Node.Position.Z;
        h.Seconds(3f);
        Assert.True(h.Player.Node.Position.Z > z0 + 10f, $"player at {h.Player.Node.Position}");
        Assert.True(h.Bot.Node.Position.Z > z0 + 10f, $"bot at {h.Bot.Node.Position}");
        Assert.Equal("You", h.Player.HeadCanvas.GetComponent<HeadBanner>()!.Name.Text);
    }
}

[Collection(GameStateCollection.Name)]
public class RaceToTheLineTests
{
    [Fact]
    public void AnUnsteeredRaceReachesTheWinLineAndEnds()
    {
        var h = new GameHarness(seed: 3);
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        // The message reports waypoint and movement state, which shows where and why a runner got
        // stuck.
        Assert.True(h.StepUntil(() => GamesManager.isGameOver, 120f), $"race did not end; player at {h.Player.Node.Position}, waypoint {h.Player.CurrentWayPointNum}/{h.Player.WayPaths.Count} canMove {h.Player.canMove} paren {h.Player.isParenRotate} start {GamesManager.isGameStart} log {string.Join(" / ", h.Log.Lines)}");
        // Winning and losing both pass; what counts is that a result screen opens within 10 s.
        Assert.True(h.StepUntil(() => h.Gm.GameComplete.ActiveInHierarchy || h.Gm.GameOver.ActiveInHierarchy, 10f));
    }
}
