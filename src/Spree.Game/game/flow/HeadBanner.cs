using Spree.Platform;

namespace Spree.Game;

/// <summary>The flag and name over a runner's head.</summary>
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
