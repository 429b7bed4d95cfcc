/*
 * Checks the name list, the bot and player names and the name panel, from raw CSV text up to a
 * running game. The list tests build a bare Engine whose NameData resource can be replaced, and
 * the panel tests drive a GameHarness frame by frame through clicks, typing and keys. Names live
 * in statics such as GamesManager.PlayerName and CSVReader.mInstance, so the class joins the game
 * state collection and the bare engine is built only after GameStatics.ResetAll. Typing has to be
 * applied to the focused field before the frame is stepped, which the Type and Key helpers take
 * care of.
 */
using System.Text;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class NameTests
{
    /// <summary>
    /// Builds an engine over the game's own resources, with NameData replaced when text is given.
    /// Null leaves the resource as shipped, while an empty string still counts as a replacement and
    /// stands for an empty list.
    /// </summary>
    private static Engine EngineWithNames(string? nameData)
    {
        // The statics are cleared before the engine exists, so a list left over from another test
        // cannot pass for the living one.
        GameStatics.ResetAll();
        var store = new ResourceStore(typeof(SpreeGame).Assembly, "Spree");
        if (nameData is not null)
        {
            store.SetOverride("NameData", nameData);
        }
        return new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences(), Resources = store }, seed: 1);
    }

    private static CSVReader Reader(Engine e) => e.CreateObject("NameList").AddComponent(new CSVReader());

    /// <summary>
    /// A line counts only once its newline is reached, so "Leo,FR" at the very end is dropped, and
    /// "Ava,US" alone is header and unended line at once. Lines split at the newline only: in
    /// "Mia\r\n" no comma cuts the carriage return off and the name is "Mia\r", while "Ava,US\r\n"
    /// still gives "Ava". A blank line yields an empty name, and spaces are kept.
    /// </summary>
    [Theory]
    [InlineData("name,country\nAva,US\nMia,GB\nLeo,FR\n", new[] { "Ava", "Mia", "Leo" })]
    [InlineData("name,country\nAva,US\nMia,GB\nLeo,FR", new[] { "Ava", "Mia" })]
    [InlineData("name,country\nAva,US,extra\nMia\n", new[] { "Ava", "Mia" })]
    [InlineData("name,country\r\nAva,US\r\nMia\r\n", new[] { "Ava", "Mia\r" })]
    [InlineData("name\n\n Bo ,x\n", new[] { "", " Bo " })]
    [InlineData("name,country\n", new string[0])]
    [InlineData("Ava,US", new string[0])]
    [InlineData("", new string[0])]
    public void TheNameListSkipsTheHeaderAndTheUnendedLastLineAndKeepsTheFirstField(string text, string[] names)
    {
        CSVReader reader = Reader(EngineWithNames(text));
        Assert.Equal(names, reader.NameList);
        Assert.Equal(names.Length, reader.TotalCount);
        for (int i = 0; i < names.Length; i++)
        {
            Assert.Equal(names[i], reader.GetNameAtIndex(i));
        }
    }

    /// <summary>
    /// The reader keeps blank lines and stray carriage returns as names, so the shipped data itself
    /// must be free of them. It must also hold a name of at most six characters.
    /// </summary>
    [Fact]
    public void TheShippedNameListHoldsNamesTheBotCanTake()
    {
        CSVReader reader = Reader(EngineWithNames(null));
        Assert.True(reader.TotalCount > 10);
        Assert.True(reader.HasNameOfAtMost(6));
        Assert.DoesNotContain(reader.NameList, n => n.Contains('\r') || n.Length == 0);
    }

    /// <summary>
    /// A list created while another lives does not replace it, and is not promoted when that one is
    /// destroyed: the next list created takes the place, here the third and not the second.
    /// </summary>
    [Fact]
    public void TheFirstLivingListStaysInUseUntilItIsDestroyed()
    {
        Engine e = EngineWithNames("h\nA\n");
        CSVReader first = Reader(e);
        CSVReader second = Reader(e);
        Assert.Same(first, CSVReader.mInstance);
        // The destruction has to be done before the third list is created, or the first would
        // still hold the place.
        e.DestroyImmediate(first.GameObject);
        CSVReader third = Reader(e);
        Assert.Same(third, CSVReader.mInstance);
        Assert.NotSame(second, third);
    }

    /// <summary>
    /// The cases that are not stored are the empty text and a single space; two spaces already
    /// count as a name. The panel closes and GamesManager.PlayerName takes the typed text in every
    /// case, so only the preferences tell the cases apart.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("  ", true)]
    [InlineData("Sam", true)]
    [InlineData(" Sam", true)]
    public void ConfirmingANameClosesThePanelAndStoresOnlyARealName(string typed, bool stored)
    {
        var h = new GameHarness();
        h.Step();
        Assert.True(h.Gm.PlayerNamePanel.ActiveSelf);
        // Sounds are cleared and saves counted after the opening frame, so that the checks below
        // see only what the OK click causes.
        h.Audio.Played.Clear();
        int saves = h.Prefs.Saves;
        h.Gm.PlayerNameField.Text = typed;

        h.Click(ButtonNames.OkayName);

        Assert.False(h.Gm.PlayerNamePanel.ActiveSelf);
        Assert.Equal(typed, GamesManager.PlayerName);
        Assert.Equal(Sounds.Button, Assert.Single(h.Audio.Played).Clip);
        Assert.Equal(stored, h.Prefs.HasKey(PrefKeys.PlayerName));
        Assert.Equal(stored ? saves + 1 : saves, h.Prefs.Saves);
        if (stored)
        {
            Assert.Equal(typed, h.Prefs.GetString(PrefKeys.PlayerName));
        }
    }

    /// <summary>
    /// RANDOM fills both the field and GamesManager.PlayerName at once but leaves the preferences
    /// alone. Only OK writes the name, so a player can draw again without storing each draw.
    /// </summary>
    [Fact]
    public void ARandomNameFillsTheFieldAndIsStoredOnlyOnceConfirmed()
    {
        // The player's random name has no length limit.
        var h = new GameHarness(resources: new Dictionary<string, string> { ["NameData"] = "name\nBartholomew,GB\nMaximiliana,DE\n" });
        h.Step();
        h.Audio.Played.Clear();

        h.Click(ButtonNames.RandomName);
        string name = h.Gm.PlayerNameField.Text;
        // Either name may be drawn, so the test checks membership and then follows the drawn one.
        Assert.Contains(name, new[] { "Bartholomew", "Maximiliana" });
        Assert.Equal(name, GamesManager.PlayerName);
        Assert.False(h.Prefs.HasKey(PrefKeys.PlayerName));
        Assert.True(h.Gm.PlayerNamePanel.ActiveSelf);
        Assert.Equal(Sounds.Button, Assert.Single(h.Audio.Played).Clip);

        h.Click(ButtonNames.OkayName);
        Assert.Equal(name, h.Prefs.GetString(PrefKeys.PlayerName));
    }

    /// <summary>
    /// Plays two launches: one with empty preferences, where the panel opens and takes the typing
    /// focus, and one with a stored name, where the main screen shows instead.
    /// </summary>
    [Fact]
    public void TheNamePanelOpensByItselfOnlyOnAFirstLaunchAndNameOpensItHoldingTheStoredName()
    {
        var first = new GameHarness();
        first.Step();
        Assert.True(first.Gm.PlayerNamePanel.ActiveInHierarchy);
        Assert.Same(first.Gm.PlayerNameField, first.Engine.Ui.FocusedInput);
        // Closed without a name, it is not asked again in this run.
        first.Click(ButtonNames.OkayName);
        // No name was stored by the empty confirmation, yet going home must not bring the panel
        // back.
        first.Gm.HomeButton(false);
        first.Step(2);
        Assert.False(first.Gm.PlayerNamePanel.ActiveInHierarchy);

        // The name is set without a save, which is enough because the harness reads this same
        // object in memory.
        var prefs = new MemoryPreferences();
        prefs.SetString(PrefKeys.PlayerName, "Zoë");
        var later = new GameHarness(prefs: prefs);
        later.Step();
        Assert.True(later.Gm.MainScreen.ActiveInHierarchy);
        Assert.False(later.Gm.PlayerNamePanel.ActiveInHierarchy);
        Assert.Equal("Zoë", GamesManager.PlayerName);

        later.Click(ButtonNames.Name);
        Assert.True(later.Gm.PlayerNamePanel.ActiveInHierarchy);
        Assert.Equal("Zoë", later.Gm.PlayerNameField.Text);
        Assert.Same(later.Gm.PlayerNameField, later.Engine.Ui.FocusedInput);
    }

    /// <summary>
    /// Follows one name through the panel: refused characters, a backspace, then Enter as
    /// confirmation.
    /// </summary>
    [Fact]
    public void TheNameFieldRefusesWhatTheFontCannotDrawAndSaysSoAndEnterConfirms()
    {
        var h = new GameHarness();
        h.Step();
        Assert.Equal("", h.Gm.PlayerNameNote.Text);

        // The emoji is one code point made of two chars and must be refused whole. It and "<" are
        // dropped while the letters around them stay, giving "Joß", and the note shows the rule.
        Type(h, "Jo\U0001F600<ß");
        Assert.Equal("Joß", h.Gm.PlayerNameField.Text);
        Assert.Equal(PlayerNames.Rule, h.Gm.PlayerNameNote.Text);
        // The flag is set before Type because ApplyTyping is what reads it; with no new text, the
        // press only removes the "ß".
        h.Engine.Input.BackspacePressed = true;
        Type(h, "");
        Assert.Equal("Jo", h.Gm.PlayerNameField.Text);

        // Enter reaches the game as typing's Enter and as Submit, which presses OK.
        h.Engine.Input.EnterPressed = true;
        Key(h, InputButtons.Submit);
        Assert.False(h.Gm.PlayerNamePanel.ActiveInHierarchy);
        Assert.Equal("Jo", h.Prefs.GetString(PrefKeys.PlayerName));
        // The same Enter did not go on to press PLAY.
        Assert.True(h.Gm.MainScreen.ActiveInHierarchy);

        // Opening the panel again starts with an empty note, whatever was refused before.
        h.Click(ButtonNames.Name);
        Assert.Equal("", h.Gm.PlayerNameNote.Text);
    }

    /// <summary>
    /// The cases sit at the edges of the accepted letters: 'ÿ' (U+00FF) passes and 'Ł' (U+0141)
    /// does not. '×' and '÷' lie among the accented letters by code but are no letters, and the
    /// no-break space is not taken for a space. A lone surrogate cannot be added as a case, since
    /// the Rune constructor throws on it.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('z', true)]
    [InlineData('7', true)]
    [InlineData(' ', true)]
    [InlineData('-', true)]
    [InlineData('\'', true)]
    [InlineData('É', true)]
    [InlineData('ÿ', true)]
    [InlineData('×', false)]
    [InlineData('÷', false)]
    [InlineData('!', false)]
    [InlineData(',', false)]
    [InlineData('€', false)]
    [InlineData('Ł', false)]
    [InlineData('\u00A0', false)]
    public void ANameTakesLettersDigitsSpacesHyphensAndApostrophes(char c, bool accepted) =>
        Assert.Equal(accepted, PlayerNames.Accepts(new Rune(c)));

    /// <summary>
    /// The name has outer spaces, an accent, an apostrophe, a hyphen and a digit, so trimming or
    /// faulty escaping on the way through the file would show.
    /// </summary>
    [Fact]
    public void ATypedNameComesBackExactlyFromTheFileAfterARestart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "spree-name-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(dir, "prefs.json");
            const string name = " Zoë O'Neil-2 ";
            var h = new GameHarness(prefs: new FilePreferences(file, new MemoryLog()));
            h.Step();
            Type(h, name);
            h.Click(ButtonNames.OkayName);

            // A second store on the same path has to read the name from disk, as nothing is handed
            // over from the first.
            var again = new GameHarness(prefs: new FilePreferences(file, new MemoryLog()));
            again.Step();
            Assert.False(again.Gm.PlayerNamePanel.ActiveInHierarchy);
            Assert.Equal(name, GamesManager.PlayerName);
            again.Click(ButtonNames.Name);
            Assert.Equal(name, again.Gm.PlayerNameField.Text);
        }
        finally
        {
            // The test never creates the folder itself, so it may be missing if a failure comes
            // before the first save. Deleting it unchecked would then throw and hide the real
            // failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>Typing as the host feeds it: applied to the focused field before the frame.</summary>
    private static void Type(GameHarness h, string text)
    {
        h.Engine.Input.TypedText = text;
        h.Engine.Ui.ApplyTyping(h.Engine.Input);
        h.Step();
    }

    /// <summary>
    /// Applies pending typing first, so an Enter set by the caller reaches the field before the
    /// button does. The button is down for exactly one frame and then released, so a later call is
    /// a new press.
    /// </summary>
    private static void Key(GameHarness h, string button)
    {
        h.Engine.Ui.ApplyTyping(h.Engine.Input);
        h.Engine.Input.SetButton(button, true);
        h.Step();
        h.Engine.Input.SetButton(button, false);
    }

    /// <summary>
    /// A banner copies name and flag at the moment its canvas is enabled, so the statics are set
    /// before SetActive(true). The bot's flag is picked by BotCountry, the player's is
    /// FlagImages[0]. To show new values, the canvas is switched off and on again.
    /// </summary>
    [Fact]
    public void ABannerShowsItsRunnersNameAndFlagWhenEnabled()
    {
        var h = new GameHarness();
        h.Step();
        GamesManager.BotName = "Zed";
        GamesManager.BotCountry = 2;
        GamesManager.PlayerName = "Kim";

        h.Bot.HeadCanvas.SetActive(true);
        h.Player.HeadCanvas.SetActive(true);
        HeadBanner bot = h.Bot.HeadCanvas.GetComponent<HeadBanner>()!;
        HeadBanner you = h.Player.HeadCanvas.GetComponent<HeadBanner>()!;
        Assert.Equal("Zed", bot.Name.Text);
        Assert.Same(h.Gm.FlagImages[2], bot.FlagImg.Sprite);
        Assert.Equal("Kim", you.Name.Text);
        Assert.Same(h.Gm.FlagImages[0], you.FlagImg.Sprite);

        // Every enabling reads the names afresh.
        h.Bot.HeadCanvas.SetActive(false);
        GamesManager.BotName = "Ivy";
        GamesManager.BotCountry = 1;
        h.Bot.HeadCanvas.SetActive(true);
        Assert.Equal("Ivy", bot.Name.Text);
        Assert.Same(h.Gm.FlagImages[1], bot.FlagImg.Sprite);
    }
}
