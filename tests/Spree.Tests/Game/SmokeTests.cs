using Spree.Game;

namespace Spree.Tests.Game;

public class SmokeTests
{
    [Fact]
    public void PlayStartsTheRaceAndBothRunnersMoveDownThePath()
    {
        var h = new GameHarness();
        h.Step(2);
        Assert.True(h.Gm.MainScreen.ActiveInHierarchy);
        h.Click("OkayNameButton");
        h.Click("PlayButton");
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        float z0 = h.Player.Node.Position.Z;
        h.Seconds(3f);
        Assert.True(h.Player.Node.Position.Z > z0 + 10f, $"player at {h.Player.Node.Position}");
        Assert.True(h.Bot.Node.Position.Z > z0 + 10f, $"bot at {h.Bot.Node.Position}");
        Assert.Equal("You", h.Player.HeadCanvas.GetComponent<HeadBanner>()!.Name.Text);
    }
}
