using Spree.Platform;

namespace Spree.Game;

/// <summary>A runner's figures on the race screen: its valuation box and that box's label, its score and its box count.</summary>
public sealed record RunnerHud(RectNode ValuationBox, Label ValuationText, Label Score, Label Boxes);
