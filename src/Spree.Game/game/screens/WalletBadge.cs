using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The completion screen's wallet: it opens after the race's coins are credited, so it shows the
/// wallet as it stands then, not as it stood when the scene was built.
/// </summary>
public sealed class WalletBadge : Component
{
    public Label Text = null!;

    protected override void OnEnable() => Text.Text = Formats.Plain(GamesManager.CoinValue);
}
