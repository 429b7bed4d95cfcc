using Spree.Platform;

namespace Spree.Game;

/// <summary>The money-effect panel and the component that shows its effects.</summary>
public sealed record MoneyFxPanel(SceneObject Panel, ShowMoney Show);
