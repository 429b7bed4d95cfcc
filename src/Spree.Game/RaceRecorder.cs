using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Watches the shared game state between frames and writes a <see cref="RaceRecord"/> for every
/// race that ends: won when the completion flow is under way, lost when the game-over one is.
/// </summary>
internal sealed class RaceRecorder
{
    private readonly List<RaceRecord> races;
    private bool wasRacing;
    private bool wasOver;
    private int frames;
    private int coinsAtStart;

    public RaceRecorder(List<RaceRecord> races) => this.races = races;

    /// <summary>Looks at the state before a frame; <paramref name="paused"/> frames are not counted as the race's.</summary>
    public void Observe(bool paused)
    {
        GamesManager? gm = GamesManager.Instance;
        if (gm is null || gm.IsDestroyed)
        {
            return;
        }
        bool racing = GamesManager.isGameStart && !GamesManager.isGameOver;
        if (racing && !wasRacing)
        {
            frames = 0;
            coinsAtStart = GamesManager.CoinValue;
        }
        if (racing && !paused)
        {
            frames++;
        }
        bool over = GamesManager.isGameOver;
        if (over && !wasOver && frames > 0)
        {
            Record(gm);
            frames = 0;
        }
        wasRacing = racing;
        wasOver = over;
    }

    private void Record(GamesManager gm)
    {
        PlayerManager player = gm._Player[0];
        PlayerManager bot = gm._Player[1];
        bool won = gm.IsInvoking(nameof(GamesManager.GameCompleteFinal));
        int bonus = won ? gm.FinaleBonusCoins : 0;
        int falls = player.animator.CountFired(RunnerAnimator.FallLeft) + player.animator.CountFired(RunnerAnimator.FallRight);
        int thefts = 0;
        foreach (SceneObject carrier in player.StakerPlayer)
        {
            thefts += carrier.GetComponent<Animator>()?.CountFired(CarrierAnimator.Fall) ?? 0;
        }
        races.Add(new RaceRecord(
            GamesManager.PlayingLevel,
            GamesManager.TotalLevelNumber + 1,
            won ? "won" : "lost",
            player.MyValuation,
            bot.MyValuation,
            player.AmountCollected,
            GamesManager.CoinValue - coinsAtStart - bonus,
            falls,
            thefts,
            frames,
            GamesManager.LevelManagerInstance?.FileName ?? "",
            bonus,
            won ? gm.FinaleGate : 0));
    }
}
