/*
 * Writes both runners' spending into the labels on enabling, reading the player from slot 0 and
 * the bot from slot 1 of the controller's runners.
 */
using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The game-over screen's figures: what each runner spent in the race just lost.</summary>
public sealed class GameOverScreen : Component
{
    public Label PlayerSpentText = null!;
    public Label BotSpentText = null!;

    protected override void OnEnable()
    {
        PlayerManager[]? runners = GamesManager.Instance?._Player;
        // Without a controller and two runners the labels keep their earlier text.
        if (runners is null || runners.Length < 2)
        {
            return;
        }
        PlayerSpentText.Text = string.Format(CultureInfo.InvariantCulture, "YOU SPENT {0} $", runners[0].MyValuation);
        // An unset bot name shows as RIVAL.
        string rival = string.IsNullOrEmpty(GamesManager.BotName) ? "RIVAL" : GamesManager.BotName.ToUpperInvariant();
        BotSpentText.Text = string.Format(CultureInfo.InvariantCulture, "{0} SPENT {1} $", rival, runners[1].MyValuation);
    }
}
