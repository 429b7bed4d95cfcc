using Spree.Game;
using Spree.Platform;
using static Spree.Tests.Game.Finale.FinaleFixture;

namespace Spree.Tests.Game.Finale;

/// <summary>
/// What a won race's finale pays on top of its credit, the lines the result screens add, and the
/// lifetime meter's prize: each on the screen as the player sees it and in the store as it is saved.
/// </summary>
[Collection(GameStateCollection.Name)]
public class FinaleBonusTests
{
    private const int StakeLevel = 3;

    // The stair's gate is the last marker it entered (five boxes to a marker); the staircase's the
    // step its score showed. The bonus is the credit once more for every gate past the first.
    [Theory]
    [InlineData(0, 29, 6, "x6 BONUS +1,450")]
    [InlineData(0, 50, 10, "x10 BONUS +4,500")]
    [InlineData(0, 3, 1, "")]
    [InlineData(StakeLevel, 34, 7, "x7 BONUS +2,040")]
    [InlineData(StakeLevel, 4, 1, "")]
    public void TheFinalesGateMultipliesTheCreditInTheSameSaveAndTheScreenCountsTheBonusAfterTheAward(int level, int boxes, int gate, string line)
    {
        var prefs = new SavedStates();
        prefs.SetInt(PrefKeys.Coin, 100);
        GameHarness h = AtWinLine(boxes, 300000, botSpent: 265000, level: level, prefs: prefs, before: _ => GamesManager.BotName = "Eli");
        Assert.True(h.StepUntil(() => h.Gm.GameComplete.ActiveInHierarchy, 60f), "the finale never ended");
        h.Seconds(0.3f);
        Label bonusLine = Text(h, "FinaleBonus");
        // The award counts first; the bonus waits for it.
        Assert.Equal("", bonusLine.Text);
        h.Seconds(BonusLine.Delay + BonusLine.Duration + 0.2f);

        int credited = 10 * boxes;
        int bonus = credited * (gate - 1);
        Assert.Equal((gate, bonus), (h.Gm.FinaleGate, h.Gm.FinaleBonusCoins));
        Assert.Equal(line, bonusLine.Text);
        Assert.Equal("+" + credited, h.Gm.CoinGetinWin.Text);
        Assert.Equal(100 + credited + bonus, prefs.GetInt(PrefKeys.Coin));
        // No save ever held the credit without the bonus.
        Assert.All(prefs.Coins, c => Assert.True(c == 100 || c == 100 + credited + bonus, $"a save held {c} coins"));
        Assert.Contains(100 + credited + bonus, prefs.Coins);
        Assert.Equal("You outspent Eli by 35,000", Text(h, "CompleteMargin").Text);
        Assert.Equal(Formats.Plain(100 + credited + bonus), h.Gm.GameComplete.GetComponent<WalletBadge>()!.Text.Text);
    }

    [Fact]
    public void TheGameOverScreenSaysByHowMuchTheRivalOutspentThePlayer()
    {
        GameHarness h = AtWinLine(3, 1000, botSpent: 3400, before: _ => GamesManager.BotName = "Eli");
        h.Seconds(1.1f);

        Assert.True(h.Gm.GameOver.ActiveInHierarchy);
        Assert.Equal("Eli outspent you by 2,400", Text(h, "GameOverMargin").Text);
    }

    [Theory]
    [InlineData(true, 235000, 200000, "Eli", "You outspent Eli by 35,000")]
    [InlineData(false, 1000, 3400, "Eli", "Eli outspent you by 2,400")]
    [InlineData(true, 5000, 5000, "Eli", "You and Eli spent the same")]
    [InlineData(false, 0, 1200000, null, "Your rival outspent you by 1,200,000")]
    [InlineData(true, 1200000, 0, "", "You outspent your rival by 1,200,000")]
    public void TheMarginLineNamesTheWinnerAndTheGap(bool won, int player, int rival, string? name, string line) =>
        Assert.Equal(line, MarginLine.Say(won, player, rival, name));

    // From 990,000 a race of 20,000 fills the meter: the next outfit not owned, or once every one
    // is owned a chest of coins, goes in one save with the meter's reset.
    [Theory]
    [InlineData("", "rival", "METER FULL! NEW OUTFIT: RIVAL RED")]
    [InlineData("rival,mint", "sunny", "METER FULL! NEW OUTFIT: SUNSHINE")]
    [InlineData("*", null, "METER FULL! COIN CHEST +10,000")]
    public void AFullMeterGivesTheNextOutfitOrAChestSavedWithTheMetersReset(string owned, string? given, string line)
    {
        var prefs = new SavedStates();
        prefs.SetInt(PrefKeys.Coin, 500);
        prefs.SetInt(PrefKeys.SpentMoney, 990000);
        string all = string.Join(",", OutfitCatalog.All.Skip(1).Select(o => o.Id));
        prefs.SetString(PrefKeys.OutfitsOwned, owned == "*" ? all : owned);
        var h = new GameHarness(prefs: prefs);
        h.Step(2);
        h.Player.MyValuation = 20000;
        int saves = prefs.Saves;

        h.Gm.GameComplete.SetActive(true);

        Assert.Equal(saves + 1, prefs.Saves);
        SavedStates.State saved = prefs.States[^1];
        Assert.Equal(0, saved.Spent);
        int coins = given is null ? 500 + MeterPrize.ChestCoins : 500;
        Assert.Equal(coins, saved.Coin);
        Assert.Equal(given is null ? all : (owned.Length == 0 ? given : owned + "," + given), saved.Owned);
        Assert.Equal(Formats.Plain(coins), h.Gm.GameComplete.GetComponent<WalletBadge>()!.Text.Text);
        h.Seconds(PrizeLine.Delay - 0.1f);
        Assert.Equal("", Text(h, "MeterPrize").Text);
        h.Seconds(0.3f);
        Assert.Equal(line, Text(h, "MeterPrize").Text);

        // A meter that does not fill gives nothing and saves nothing.
        h.Gm.GameComplete.SetActive(false);
        h.Gm.GameComplete.SetActive(true);
        h.Seconds(PrizeLine.Delay + 0.2f);
        Assert.Equal("", Text(h, "MeterPrize").Text);
        Assert.Equal(saves + 1, prefs.Saves);
    }

    private static Label Text(GameHarness h, string name) => h.Engine.Find(name)!.GetComponent<Label>()!;

    /// <summary>A store that keeps what each save wrote of the wallet, the meter and the outfits.</summary>
    internal sealed class SavedStates : MemoryPreferences
    {
        public readonly record struct State(int Coin, int Spent, string Owned);

        public List<State> States { get; } = new();

        public IEnumerable<int> Coins => States.Select(s => s.Coin);

        public override void Save()
        {
            base.Save();
            States.Add(new State(GetInt(PrefKeys.Coin), GetInt(PrefKeys.SpentMoney), GetString(PrefKeys.OutfitsOwned)));
        }
    }
}
