using Spree.Platform;

namespace Spree.Game;

// Level progression: in catalogue order first, then at random, never the level just played.
public sealed partial class GamesManager
{
    /// <summary>
    /// The level a scene load plays: the stored one, or the first when the store holds none of this
    /// catalogue's (a shorter catalogue than the progress, or a hand-edited file).
    /// </summary>
    public static int StoredLevel(IPreferences prefs, int levelCount)
    {
        int stored = prefs.GetInt(PrefKeys.LevelNumber);
        return stored < 0 || stored >= levelCount ? 0 : stored;
    }

    /// <summary>True when this scene plays a level chosen on the map: its end leaves the order where it was.</summary>
    public bool PlayingChosen { get; private set; }

    /// <summary>
    /// After a race: the next level in order, then at random, never the level just played. A level
    /// chosen on the map was a replay outside the order, so the order stays where it was.
    /// </summary>
    public void SetNextLevel()
    {
        if (PlayingChosen)
        {
            return;
        }
        int n = Levels.Length;
        int l = LevelNumber;
        int t = TotalLevelNumber;
        ILog log = Engine.Log;
        log.Log("TotalLevelNumber=" + Formats.Plain(t) + " length=" + Formats.Plain(n));
        if (t < n - 1)
        {
            l++;
            t++;
            log.Log("LevelNumber=" + Formats.Plain(l));
        }
        else
        {
            while (true)
            {
                int r = Engine.Random.Range(0, n);
                if (r != l)
                {
                    l = r;
                    break;
                }
                if (n < 2)
                {
                    break;
                }
                log.Log("same level take next random" + Formats.Plain(l));
            }
            t = Math.Min(t, int.MaxValue - 2) + 1;
            log.Log("R LevelNumber=" + Formats.Plain(l));
            log.Log("R TotalLevelNumber=" + Formats.Plain(t));
        }
        LevelNumber = l;
        TotalLevelNumber = t;
        UpdateLevelText();
        Engine.Prefs.SetInt(PrefKeys.LevelNumber, l);
        Engine.Prefs.SetInt(PrefKeys.TotalLevelNumber, t);
        Engine.Prefs.Save();
    }

    /// <summary>A level chosen on the map: the scene loads again on it, straight into the race, for one race.</summary>
    public void PlayChosenLevel(int index)
    {
        ChosenLevel = index;
        Reload();
    }

    /// <summary>Whether a level was played before: passed in the order, or a best kept for it. The map lets it be chosen.</summary>
    public bool IsPlayed(int index) =>
        index < TotalLevelNumber || BestRuns.Get(Engine.Prefs, BestRuns.LevelName(Levels[index].FileName)) is not null;

    /// <summary>Plays the same level again, straight into the race (a chosen one too).</summary>
    public void ReplayButton()
    {
        if (PlayingChosen)
        {
            ChosenLevel = PlayingLevel;
        }
        Reload();
    }

    private void Reload()
    {
        StopAllCoroutines();
        CancelInvoke();
        PlaySounds(Sounds.Button);
        isGameContinue = true;
        Engine.LoadScene();
    }

    /// <summary>The level files were read again (F5 on the desktop): the race starts afresh on them.</summary>
    public void RestartOnNewLevels()
    {
        StopAllCoroutines();
        CancelInvoke();
        isGameContinue = true;
        Engine.LoadScene();
    }

    public void NextButton()
    {
        SetNextLevel();
        Reload();
    }

    /// <summary>Back to the main screen, advancing first when the level was won.</summary>
    public void HomeButton(bool iswon)
    {
        PlaySounds(Sounds.Button);
        isGameContinue = false;
        if (iswon)
        {
            SetNextLevel();
        }
        Engine.LoadScene();
    }

    public void UpdateLevelText()
    {
        string caption = "Level " + Formats.Plain(TotalLevelNumber + 1);
        foreach (Label label in LevelNumText)
        {
            label.Text = caption;
        }
    }
}
