using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Says who won by how much, under the result's spending: "You outspent Eli by 35,000" on the
/// completion screen, "Eli outspent you by 2,400" on the game-over screen.
/// </summary>
public sealed class MarginLine : Component
{
    public Label Text = null!;

    /// <summary>True on the completion screen: the player is the one who outspent.</summary>
    public bool Won;

    protected override void OnEnable()
    {
        PlayerManager[]? runners = GamesManager.Instance?._Player;
        if (runners is null || runners.Length < 2)
        {
            return;
        }
        Text.Text = Say(Won, runners[0].MyValuation, runners[1].MyValuation, GamesManager.BotName);
    }

    /// <summary>The line for a race the player won (or lost) spending <paramref name="player"/> against the rival's <paramref name="rival"/>.</summary>
    public static string Say(bool won, int player, int rival, string? rivalName)
    {
        bool named = !string.IsNullOrEmpty(rivalName);
        string name = named ? rivalName! : "your rival";
        long by = Math.Abs((long)player - rival);
        if (by == 0)
        {
            return "You and " + name + " spent the same";
        }
        string figure = by.ToString("#,0", CultureInfo.InvariantCulture);
        return won ? "You outspent " + name + " by " + figure : (named ? name : "Your rival") + " outspent you by " + figure;
    }
}
