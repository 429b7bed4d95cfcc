namespace Spree.Game;

/// <summary>One finished race, as the run report lists it; <paramref name="File"/> is its level's file.</summary>
public sealed record RaceRecord(int Level, int Caption, string Outcome, int Player, int Bot, int Boxes, int Coins, int Falls, int Thefts, int Frames, string File = "");
