using Spree.Platform;

namespace Spree.Game;

/// <summary>The completion screen's "NEW BEST!", shown when the race set a new best for its level.</summary>
public sealed class NewBestLine : Component
{
    public Label Text = null!;

    protected override void OnEnable() => Text.Text = GamesManager.Instance?.NewBest == true ? "NEW BEST!" : "";
}
