namespace Spree.Game;

/// <summary>What the screens hand on to the runners: each one's figures on the race screen.</summary>
public sealed record RaceHud(RunnerHud Player, RunnerHud Bot);
