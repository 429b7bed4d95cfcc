using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The flag and name over a runner's head. Where two banners, or a banner and a shop's price
/// tag, would cover each other on screen, the renderer lifts the banner clear.
/// </summary>
public sealed class HeadBanner : Component
{
    public Image FlagImg = null!;
    public Label Name = null!;
    public bool isBot;

    protected override void OnEnable()
    {
        GamesManager gm = GamesManager.Instance!;
        if (isBot)
        {
            Name.Text = GamesManager.BotName ?? "";
            FlagImg.Sprite = gm.FlagImages[GamesManager.BotCountry];
        }
        else
        {
            Name.Text = GamesManager.PlayerName ?? "";
            FlagImg.Sprite = gm.FlagImages[GamesManager.PlayerCountry];
        }
    }
}
