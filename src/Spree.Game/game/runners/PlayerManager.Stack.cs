using Spree.Platform;

namespace Spree.Game;

// Valuation, stack count and the race result at the win line.
public sealed partial class PlayerManager
{
    /// <summary>Purchases raise the stack by one while it is below this.</summary>
    public const int MostBought = 50;

    /// <summary>The stack never holds more: 50 bought boxes and all the cash a level may hold.</summary>
    public const int MaxStack = MostBought + LevelLimits.MaxCashTotal;

    /// <summary>A stack of <paramref name="count"/> raised by a cash pickup's <paramref name="amount"/>, kept between 0 and <see cref="MaxStack"/>.</summary>
    public static int StackPlus(int count, int amount) => Math.Clamp(Tally.Add(count, amount), 0, MaxStack);

    public void AddValuetoList(int value) => CollectedValues.Add(value);

    /// <summary>Shows one more box on the carrier that the stack count selects (carrier k holds boxes 6k+1..6k+6).</summary>
    public void IncreaseGiftOnStacker()
    {
        int c = AmountCollected;
        if (c > 50)
        {
            return;
        }
        int n = c - 1;
        if (n >= 48)
        {
            // Boxes 49 and 50 are counted but not shown.
            return;
        }
        int k = n <= 5 ? 0 : n / 6;
        if (k >= StakerPlayer.Length)
        {
            // A scene with fewer carriers simply shows no more boxes.
            return;
        }
        SceneObject carrier = StakerPlayer[k];
        carrier.SetActive(true);
        carrier.GetComponent<Stacker>()?.BoxEnable();
    }

    /// <summary>Leaves the stack as it is: the win line hands the finale the full count.</summary>
    public void DecreaseGiftOnStacker()
    {
        if (AmountCollected > 0)
        {
            return;
        }
    }

    /// <summary>Index of the last loaded carrier by the theft bookkeeping, or −1.</summary>
    public int ReturnLastStakerNum() => CollectedItemCounter <= 0 ? -1 : CollectedItemCounter / StackLimit;

    public void ActiveCoolDown()
    {
        cooldown = true;
        Invoke(nameof(DeactiveCoolDown), 2f);
    }

    [DelayedCall]
    public void DeactiveCoolDown() => cooldown = false;

    public void SetStackerIdel()
    {
        foreach (SceneObject carrier in StakerPlayer)
        {
            carrier.GetComponent<Animator>()?.SetBool(CarrierAnimator.IsRunning, false);
        }
    }

    public void DisableStakers()
    {
        foreach (SceneObject carrier in StakerPlayer)
        {
            carrier.SetActive(false);
        }
    }

    /// <summary>Decides the race when the player reaches the win line: a strictly higher bot valuation loses.</summary>
    public void CheckScoreForPlayer()
    {
        GamesManager gm = GamesManager.Instance!;
        PlayerManager player = gm._Player[0];
        PlayerManager bot = gm._Player[1];
        gm.RaceDecided = true;
        if (bot.MyValuation > player.MyValuation)
        {
            Engine.Log.Log("Bot Score is High");
            player.canMove = false;
            bot.canMove = false;
            player.HeldByResult = true;
            bot.HeldByResult = true;
            player.StopMoveGameover();
            bot.StopMoveGameover();
            GamesManager.isGameOver = true;
            gm.GameOverCall("");
            return;
        }
        bot.canMove = false;
        bot.HeldByResult = true;
        bot.StopMoveGameover();
        WidthRange = 3.0f;
        Speed = 6.0f;
        DecreaseGiftOnStacker();
        Finales.Start(AmountCollected, PlayerBody.Node);
        gm.WinAreaConfetti.SetActive(true);
    }

    /// <summary>Ends the race as lost (no caller in the game's own flow; scenes may bind it).</summary>
    public void CheckScoreForBot()
    {
        GamesManager gm = GamesManager.Instance!;
        gm.RaceDecided = true;
        gm._Player[0].canMove = false;
        gm._Player[1].canMove = false;
        gm._Player[0].HeldByResult = true;
        gm._Player[1].HeldByResult = true;
        gm._Player[0].StopMoveGameover();
        gm._Player[1].StopMoveGameover();
        GamesManager.isGameOver = true;
        gm.GameOverCall("");
    }
}
