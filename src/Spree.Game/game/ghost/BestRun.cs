namespace Spree.Game;

/// <summary>A level's best so far: the widest margin at the win line and the furthest finale gate, each the best of any race there.</summary>
public readonly record struct BestRun(int Margin, int Gate);
