using System.Collections;
using Spree.Platform;

namespace Spree.Game;

// The two ends of a race: the lost flow and the won flow with the coin award.
public sealed partial class GamesManager
{
    /// <summary>The gate the won race's finale reached (0 until a race is won in this scene).</summary>
    public int FinaleGate { get; private set; }

    /// <summary>The coins the finale's gate added to the won race's credit, in the same save.</summary>
    public int FinaleBonusCoins { get; private set; }

    /// <summary>True once the won race set a new best (margin or gate) for its level: the completion screen says "NEW BEST!".</summary>
    public bool NewBest { get; private set; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Callers name a reason; the lost flow is the same for all of them.")]
    public void GameOverCall(string reason)
    {
        Engine.Render.Fog = false;
        GameAnalyticsManager.Instance?.SendLevelFailEvent(TotalLevelNumber + 1, PlayingLevel + 1);
        _Player[0].HeadCanvas.SetActive(false);
        _Player[1].HeadCanvas.SetActive(false);
        _Player[0].animator.SetTrigger(RunnerAnimator.Idle);
        Engine.Log.Log("GameOver");
        bool best = KeepBest(0);
        if (Engine.Prefs.GetInt(PrefKeys.FirstRaceFinished) != 1 || best)
        {
            MarkFirstRaceFinished();
            Engine.Prefs.Save();
        }
        PlaySounds(Sounds.Fail);
        Vibrate();
        isGameStart = false;
        isGameOver = true;
        StopAllCoroutines();
        Invoke(nameof(GameFailFinal), 1.0f);
    }

    [DelayedCall]
    public void GameFailFinal()
    {
        _Player[0].GameObject.SetActive(false);
        _Player[1].GameObject.SetActive(false);
        GameViewPanel.SetActive(false);
        GameOver.SetActive(true);
        PlayCue(Sounds.LoseSting);
    }

    public void GameCompleteCall()
    {
        Engine.Render.Fog = false;
        _Player[0].HeadCanvas.SetActive(false);
        _Player[1].HeadCanvas.SetActive(false);
        _Player[0].animator.SetTrigger(RunnerAnimator.Win);
        int credited = Tally.Times(10, _Player[0].AmountCollected);
        FinaleGate = FinaleBonus.Gate();
        FinaleBonusCoins = FinaleBonus.Coins(credited, FinaleGate);
        // The race's credit and the finale's bonus go into the wallet in the one save below.
        CoinValue = Tally.Add(CoinValue, Tally.Add(credited, FinaleBonusCoins));
        Engine.Prefs.SetInt(PrefKeys.Coin, CoinValue);
        NewBest = KeepBest(FinaleGate);
        MarkFirstRaceFinished();
        Engine.Prefs.Save();
        GameAnalyticsManager.Instance?.SendLevelCompleteEvent(TotalLevelNumber + 1, PlayingLevel + 1);
        ThemeNumber = -1;
        Engine.Log.Log("GameComplete");
        PlaySounds(Sounds.Complete);
        PlayCue(Sounds.CrowdSwell);
        Vibrate();
        isGameOver = true;
        isGameStart = false;
        StopAllCoroutines();
        StartCoroutine(CoinLerp(credited));
        Invoke(nameof(GameCompleteFinal), 2.5f);
    }

    /// <summary>Counts the coins the race credited onto the screen over about three seconds, ending on that figure.</summary>
    public IEnumerator CoinLerp(int credited)
    {
        float i = 0f;
        while (true)
        {
            Formats.ShowPlain(CoinGetinWin, "+", Tally.Part(credited, MathF.Min(i / 1.75f, 1f)));
            yield return null;
            i += Engine.DeltaTime / 1.75f;
            // i grows by 1/1.75 a second up to 1.75, so the count lasts 1.75 x 1.75, about 3.06
            // seconds, and is still running when GameCompleteFinal opens the completion screen at
            // 2.5.
            if (!(i < 1.75f))
            {
                Formats.ShowPlain(CoinGetinWin, "+", credited);
                yield break;
            }
        }
    }

    [DelayedCall]
    public void GameCompleteFinal()
    {
        WinAreaConfetti.SetActive(false);
        GameViewPanel.SetActive(false);
        GameComplete.SetActive(true);
        PlayCue(Sounds.WinSting);
        StartCoroutine(SpentMoneyLerp());
    }

    /// <summary>Counts the money spent in this race on the completion screen, in half a second.</summary>
    public IEnumerator SpentMoneyLerp()
    {
        int given = _Player[0].MyValuation;
        float t = 0f;
        while (true)
        {
            t += 2f * Engine.DeltaTime;
            MoneySpentText.SetText("YOU SPENT ", Tally.Part(given, MathF.Min(t, 1f)), " $");
            yield return null;
            // Tested after the text is set, so the last text drawn has t above 1, capped to 1, and
            // shows the full amount.
            if (!(t <= 1.0f))
            {
                yield break;
            }
        }
    }

    public void UpdateCoinText()
    {
        // Formatted once, as each label shows the same total.
        string text = Formats.Plain(CoinValue);
        foreach (Label label in CoinText)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Keeps the race's margin and gate where they beat the level's best, to go in the race's one
    /// save, and a race that beat the best margin as the level's ghost (its file written first, so
    /// a best in the store always has its ghost beside it, or an older one). True when the best changed.
    /// </summary>
    private bool KeepBest(int gate)
    {
        string level = BestRuns.LevelName(LevelManagerInstance?.FileName ?? "");
        BestRun? before = BestRuns.Get(Engine.Prefs, level);
        int margin = Tally.Add(_Player[0].MyValuation, -_Player[1].MyValuation);
        if (BestRuns.Beats(before, margin))
        {
            GhostPath?.Keep(level);
        }
        BestRuns.Keep(Engine.Prefs, level, margin, gate);
        return BestRuns.Get(Engine.Prefs, level) != before;
    }

    /// <summary>The first finished race, won or lost, retires the steering hint.</summary>
    private void MarkFirstRaceFinished() => Engine.Prefs.SetInt(PrefKeys.FirstRaceFinished, 1);
}
