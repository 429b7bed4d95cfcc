using Spree.Game;

namespace Spree.Desktop.Balance;

/// <summary>One race of a balance run: which level, skill and seed it was, and what the child reported (null if it finished none).</summary>
public sealed record BalanceRace(int LevelIndex, string File, float Skill, int Race, int Seed, RaceRecord? Record);
