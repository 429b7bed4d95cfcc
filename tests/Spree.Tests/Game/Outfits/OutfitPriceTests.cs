using Spree.Game;

namespace Spree.Tests.Game.Outfits;

/// <summary>The prices against what the autoplay earns: a player who wins most races buys an outfit about every third race.</summary>
[Collection(GameStateCollection.Name)]
public class OutfitPriceTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void TheAverageOutfitCostsAboutThreeWonRacesWithCheapOnesUnderTwoAndDearOnesOverFive()
    {
        var h = new GameHarness(seed: 3, options: new GameOptions { Autoplay = true, AutoplaySeed = 3 });
        Assert.True(h.StepUntil(() => h.Run.Races.Count >= 6, 900f), $"only {h.Run.Races.Count} races");
        List<int> won = h.Run.Races.Where(r => r.Outcome == "won").Select(r => r.Coins).ToList();
        Assert.True(won.Count >= 4, $"the autoplay won only {won.Count} of 6 races");
        double perRace = won.Average();

        List<double> races = OutfitCatalog.All.Skip(1).Select(o => o.Price / perRace).ToList();

        Assert.InRange(races.Average(), 2.5, 3.5);
        Assert.True(races.Min() < 2, $"the cheapest outfit takes {races.Min():0.0} races");
        Assert.True(races.Max() > 5, $"the dearest outfit takes {races.Max():0.0} races");
    }
}
