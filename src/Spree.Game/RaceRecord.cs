namespace Spree.Game;

/// <summary>
/// One finished race, as the run report lists it; <paramref name="File"/> is its level's file.
/// <paramref name="Coins"/> is the race's own credit (10 a box); <paramref name="BonusCoins"/> what
/// the finale's <paramref name="Gate"/> added on top (both 0 for a lost race).
/// </summary>
public sealed record RaceRecord(int Level, int Caption, string Outcome, int Player, int Bot, int Boxes, int Coins, int Falls, int Thefts, int Frames, string File = "", int BonusCoins = 0, int Gate = 0)
{
    /// <summary>What the race put in the wallet.</summary>
    public int Earned => Tally.Add(Coins, BonusCoins);
}
