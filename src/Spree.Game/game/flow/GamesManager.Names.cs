namespace Spree.Game;

// The name entry panel.
public sealed partial class GamesManager
{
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
