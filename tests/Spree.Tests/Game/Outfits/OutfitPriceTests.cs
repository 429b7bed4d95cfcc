using Spree.Game;

namespace Spree.Tests.Game.Outfits;

/// <summary>
/// The prices against what the autoplay earns over the campaign, the finale's bonus included and
/// a lost race earning nothing: a player who wins most races buys an outfit about every third race.
/// </summary>
[Collection(GameStateCollection.Name)]
public class OutfitPriceTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void TheAverageOutfitCostsAboutThreeRacesOfCoinsWithCheapOnesUnderTwoAndDearOnesOverFive()
    {
        const int Races = 30;
        var h = new GameHarness(seed: 3, options: new GameOptions { Autoplay = true, AutoplaySeed = 3 });
        Assert.True(h.StepUntil(() => h.Run.Races.Count >= Races && !GamesManager.isGameStart, 60f * 60f), $"only {h.Run.Races.Count} races");
        List<RaceRecord> races = h.Run.Races.Take(Races).ToList();
        Assert.True(races.Count(r => r.Outcome == "won") >= Races * 3 / 4, "the autoplay lost too many races to stand for a player who wins most");
        // The wallet grew by what the races earned, the bonus and all (a full meter gives outfits, and
        // fifteen of them last longer than thirty races).
        Assert.Equal(races.Sum(r => r.Earned), h.Prefs.GetInt(PrefKeys.Coin));
        double perRace = races.Average(r => r.Earned);

        List<double> toBuy = OutfitCatalog.All.Skip(1).Select(o => o.Price / perRace).ToList();

        Assert.InRange(toBuy.Average(), 2.5, 3.5);
        Assert.True(toBuy.Min() < 2, $"the cheapest outfit takes {toBuy.Min():0.0} races");
        Assert.True(toBuy.Max() > 5, $"the dearest outfit takes {toBuy.Max():0.0} races");
    }
}
