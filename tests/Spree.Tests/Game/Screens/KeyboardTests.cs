/*
 * Drives the game through button input and reads which UI element has the focus after each press.
 * Key presses a button for one frame and FocusedName reports the result, so each test is a chain
 * in which a press starts from the focus the last one left. One test goes from the name panel
 * through a race to a replay, the other stays in the settings panel.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Screens;

/// <summary>The screens played with the keyboard or a pad only: the main buttons, the race, and the way back.</summary>
[Collection(GameStateCollection.Name)]
public class KeyboardTests
{
    /// <summary>
    /// Holds the button for exactly one step. The release is set afterwards without a step of its
    /// own, so callers see the state right after the frame of the press.
    /// </summary>
    private static void Key(GameHarness h, string button)
    {
        h.Engine.Input.SetButton(button, true);
        h.Step();
        h.Engine.Input.SetButton(button, false);
    }

    /// <summary>
    /// Null when nothing has the focus, as during a race.
    /// </summary>
    private static string? FocusedName(GameHarness h) => h.Engine.Ui.Focused?.GameObject.Name;

    [Fact]
    public void EachScreenOpensOnItsMainButtonAndSubmitAloneGoesFromTheNameToARaceAndBack()
    {
        var h = new GameHarness(seed: 3);
        h.Step();
        Assert.Equal(ButtonNames.OkayName, FocusedName(h));
        Key(h, InputButtons.Submit);
        Assert.Equal(ButtonNames.Play, FocusedName(h));
        // Tab reaches the main screen's other buttons in reading order, round to PLAY again.
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Settings, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Name, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Shop, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Levels, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Quit, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Play, FocusedName(h));

        Key(h, InputButtons.Submit);
        Assert.True(h.StepUntil(() => h.Run.IsRacing, 4f));
        h.Step();
        // In the race nothing has the focus until Tab, and the side arrows steer.
        Assert.Null(h.Engine.Ui.Focused);
        Assert.False(h.Engine.Ui.SideArrowsNavigate);
        // With no focus, Submit must press nothing; the settings panel staying shut shows that it
        // did not act on a button.
        Key(h, InputButtons.Submit);
        Assert.False(h.Gm.SettingPanel.ActiveInHierarchy);

        // Ends the race directly instead of playing it out; the game over panel may take up to 3
        // seconds to appear, hence the wait.
        h.Gm.GameOverCall("test");
        Assert.True(h.StepUntil(() => h.Gm.GameOver.ActiveInHierarchy, 3f));
        h.Step();
        Assert.Equal(ButtonNames.Replay, FocusedName(h));
        Assert.True(h.Engine.Ui.SideArrowsNavigate);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.GameOverHome, FocusedName(h));
        // Moves back from the home button to Replay. Without it, the Submit below would press home
        // instead of starting a race.
        Key(h, InputButtons.Up);
        Key(h, InputButtons.Submit);
        h.Step(2);
        // Replay goes straight into the next race.
        Assert.True(h.Gm.GameViewPanel.ActiveInHierarchy);
        Assert.False(h.Gm.MainScreen.ActiveInHierarchy);
    }

    [Fact]
    public void ThePanelsOverAScreenKeepTheFocusAndGiveItBackWhenTheyClose()
    {
        var h = new GameHarness();
        h.Step();
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Settings);
        h.Step();
        Assert.Equal(ButtonNames.SettingClose, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.GhostToggle, FocusedName(h));
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.SoundToggle, FocusedName(h));
        // The starting state is remembered, so the check holds whether sound begins on or off.
        bool sound = h.Gm.SoundToggle.IsOn;
        Key(h, InputButtons.Submit);
        Assert.NotEqual(sound, h.Gm.SoundToggle.IsOn);
        // Two steps back, from the sound toggle over the ghost toggle to the close button, which
        // the Submit below then presses.
        Key(h, InputButtons.Previous);
        Key(h, InputButtons.Previous);
        Assert.Equal(ButtonNames.SettingClose, FocusedName(h));

        Key(h, InputButtons.Submit);
        Assert.False(h.Gm.SettingPanel.ActiveInHierarchy);
        // The focus returns to the main screen's main button, not to the settings button that
        // opened the panel.
        Assert.Equal(ButtonNames.Play, FocusedName(h));
    }
}
