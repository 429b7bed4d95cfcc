using Spree.Platform;

namespace Spree.Game;

// The name entry panel.
public sealed partial class GamesManager
{
    /// <summary>Opens the name panel holding the stored name, with the typing in its field.</summary>
    public void OpenNamePanel()
    {
        PlayerNameField.Text = Engine.Prefs.HasKey(PrefKeys.PlayerName) ? Engine.Prefs.GetString(PrefKeys.PlayerName) : "";
        PlayerNameNote.Text = "";
        PlayerNamePanel.SetActive(true);
        Engine.Ui.FocusInput(PlayerNameField);
    }

    /// <summary>The main screen's NAME control.</summary>
    public void NameButton()
    {
        PlaySounds(Sounds.Button);
        OpenNamePanel();
    }

    /// <summary>The field refused a typed character: say which ones it takes.</summary>
    public void NameCharacterRefused() => PlayerNameNote.Text = PlayerNames.Rule;

    public void OkayButton_PlayerName()
    {
        PlaySounds(Sounds.Button);
        PlayerName = PlayerNameField.Text;
        if (PlayerName != "" && PlayerName != " ")
        {
            Engine.Prefs.SetString(PrefKeys.PlayerName, PlayerName);
            Engine.Prefs.Save();
        }
        PlayerNamePanel.SetActive(false);
    }

    public void RandomButton_PlayerName()
    {
        PlaySounds(Sounds.Button);
        CSVReader? names = CSVReader.mInstance;
        if (names is null || names.TotalCount == 0)
        {
            return;
        }
        PlayerName = names.GetNameAtIndex(Engine.Random.Range(0, names.TotalCount));
        PlayerNameField.Text = PlayerName;
    }
}
