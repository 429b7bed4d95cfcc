using Spree.Platform;

namespace Spree.Game;

// The pause over a race, the back key (Esc, a pad's Start or B) on every screen, and quitting.
// The race's "II" opens the same pause panel as Esc, so the mouse reaches Resume, Settings, Home and
// Quit as the keys do; the settings it used to open are the panel's SETTINGS.
public sealed partial class GamesManager
{
    /// <summary>True while the race screen is up, from the start pop-up to the end of the race.</summary>
    public bool InRace => GameViewPanel.ActiveInHierarchy;

    /// <summary>Stops the race and shows the pause panel (Esc, or the window losing focus).</summary>
    public void PauseGame()
    {
        if (PauseLevelFile is not null)
        {
            PauseLevelFile.Text = LevelManagerInstance is { FromFolder: true } level ? level.FileName : "";
        }
        PausePanel.SetActive(true);
        Engine.Pause();
    }

    /// <summary>The race's "II": the pause panel, as Esc gives it.</summary>
    public void PauseButton()
    {
        PlaySounds(Sounds.Button);
        PauseGame();
    }

    /// <summary>The pause panel's Resume, or Esc on it: the race goes on where it stopped.</summary>
    public void ResumeGame()
    {
        PausePanel.SetActive(false);
        Engine.Resume();
        PlaySounds(Sounds.Button);
    }

    /// <summary>The pause panel's Home: the race is left for the main screen; the new scene runs unpaused.</summary>
    public void PauseHome()
    {
        PausePanel.SetActive(false);
        HomeButton(false);
    }

    /// <summary>The pause panel's Save replay: asks the host to keep the run so far as a replay file.</summary>
    public void SaveReplay()
    {
        PlaySounds(Sounds.Button);
        Run.SaveReplayRequested = true;
    }

    /// <summary>The host's answer to Save replay: the file's name, or null when it could not be written. The pause panel says so for two seconds.</summary>
    public void ReplaySaved(string? fileName) =>
        ReplaySavedNote?.Show(fileName is null ? "The replay could not be saved" : "Replay saved\n" + fileName);

    /// <summary>Asks the host to end the run (the Quit buttons, and the main screen's "Quit Spree?" confirmed).</summary>
    public void QuitGame()
    {
        PlaySounds(Sounds.Button);
        Run.QuitRequested = true;
    }

    /// <summary>The back key on the bare main screen: asks "Quit Spree?" (Enter quits, the back key again stays).</summary>
    public void AskQuit()
    {
        PlaySounds(Sounds.Button);
        QuitConfirmPanel.SetActive(true);
    }

    /// <summary>"Quit Spree?" answered no: back to the main screen.</summary>
    public void StayInGame()
    {
        PlaySounds(Sounds.Button);
        QuitConfirmPanel.SetActive(false);
    }

    /// <summary>
    /// The back key: the panel on top does what its builder gave it (a panel closes, the race pauses
    /// and resumes, the bare main screen asks whether to quit).
    /// </summary>
    public void Back() => Panels.Back();

    /// <summary>The window losing focus pauses a race (unless the autoplay plays it); getting it back leaves the pause to the player.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && PauseOnFocusLoss && InRace && !PausePanel.ActiveSelf)
        {
            PauseGame();
        }
    }
}
