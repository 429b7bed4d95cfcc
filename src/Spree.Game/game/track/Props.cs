using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A gift shop on the track. The first runner through it buys the gift; when the player buys,
/// a bot that is behind sometimes buys the same gift, which keeps the race close.
/// </summary>
public sealed class Props : Component
{
    /// <summary>The scene's price for the gift; the shop charges 40 times this, so the default shop costs 4000.</summary>
    public int MyValue = 100;

    private const int Budget = 1000000;

    protected override void Start()
    {
        MyValue = Tally.Times(MyValue, 40);
        GamesManager.LevelManagerInstance?.SumbitMyValue(MyValue);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GamesManager? gm = GamesManager.Instance;
        if (gm is { RaceDecided: true })
        {
            // The race is over: nothing is bought any more, and the shop stays as it stands.
            return;
        }
        if (other.GameObject.Name == SceneNames.PlayerBody && gm is not null && gm._Player.Length >= 2)
        {
            PlayerManager? runner = other.Node.Parent?.Object.GetComponentInParent<PlayerManager>();
            if (runner is not null)
            {
                PlayerManager player = gm._Player[0];
                PlayerManager bot = gm._Player[1];
                if (!runner.isBot)
                {
                    PlayerScore(gm, player);
                    if (Engine.Random.Range(0, 3) == 1 && bot.MyValuation < player.MyValuation)
                    {
                        BotScore(bot);
                    }
                }
                else
                {
                    BotScore(bot);
                }
                ShowLeader(player, bot);
            }
        }
        GameObject.SetActive(false);
    }

    private void PlayerScore(GamesManager gm, PlayerManager player)
    {
        Buy(player);
        int remaining = Remaining(player);
        Formats.ShowBudget(player.MyValuationText, "YOU ", remaining);
        Formats.ShowThousands(player.WolrdScore, remaining);
        gm.Vibrate();
        gm.PlaySounds(Sounds.CoinCollect);
        AddBox(player);
    }

    private void BotScore(PlayerManager bot)
    {
        Buy(bot);
        int remaining = Remaining(bot);
        Formats.ShowBudget(bot.MyValuationText, GamesManager.Instance!.BotPrefix, remaining);
        Formats.ShowThousands(bot.WolrdScore, remaining);
        AddBox(bot);
    }

    private void Buy(PlayerManager runner)
    {
        PlayerManager.Instance?.PurchaseBursts?.Fire(Node.Position);
        runner.AddValuetoList(MyValue);
        runner.MyValuation = Tally.Add(runner.MyValuation, MyValue);
    }

    private static void AddBox(PlayerManager runner)
    {
        if (runner.AmountCollected < PlayerManager.MostBought)
        {
            runner.AmountCollected++;
        }
        runner.IncreaseGiftOnStacker();
    }

    private static int Remaining(PlayerManager runner) => (int)Math.Clamp(Budget - (long)runner.MyValuation, 0, Budget);

    /// <summary>The leader wears the crown and its valuation box sits higher; a tie goes to the player.</summary>
    private void ShowLeader(PlayerManager player, PlayerManager bot)
    {
        bool botLeads = player.MyValuation < bot.MyValuation;
        bot.Crwon.SetActive(botLeads);
        player.Crwon.SetActive(!botLeads);
        Engine.Tweens.AnchoredY(bot.ValuationBox, botLeads ? ScreensBuilder.LeaderY : ScreensBuilder.FollowerY, 0.25f);
        Engine.Tweens.AnchoredY(player.ValuationBox, botLeads ? ScreensBuilder.FollowerY : ScreensBuilder.LeaderY, 0.25f);
    }
}
