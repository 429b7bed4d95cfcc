/*
 * Checks what a pause holds still, what lifts it, and how Esc, the panels and the quit buttons
 * behave around it. The tests drive a game frame by frame through a harness: presses go in through
 * the engine's input and UI, then the panels, the clock, the recorded audio pauses and the run's
 * requests are read back. Most start from a race about a second old or from the main screen, while
 * the autoplay cases build their own harness. Frames can still be stepped during a pause, so the
 * usual proof is that engine time, read once the pause is on, is exactly the same many steps
 * later.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Flow;

/// <summary>
/// The game keeps static state such as GamesManager.isGameStart. xUnit does not run the classes of
/// one collection in parallel, so no other class in this one can change that state in the middle of
/// a test.
/// </summary>
[Collection(GameStateCollection.Name)]
public class PauseFlowTests
{
    /// <summary>
    /// Plays through the opening clicks to a race in progress. The race does not count as started
    /// at the Play click, so this waits up to 5 seconds for isGameStart and then runs one second
    /// more. The fixed seed gives each caller the same setup.
    /// </summary>
    private static GameHarness Racing()
    {
        var h = new GameHarness(seed: 4);
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        h.Seconds(1f);
        return h;
    }

    private static GameHarness OnMainScreen()
    {
        var h = new GameHarness();
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Step();
        return h;
    }

    /// <summary>
    /// Holds Cancel down for exactly one frame. The release is only set here, not stepped: the next
    /// frame the caller runs is the first with the button up, and two calls in a row have no such
    /// frame between them.
    /// </summary>
    private static void Esc(GameHarness h)
    {
        h.Engine.Input.SetButton(GameButtons.Cancel, true);
        h.Step();
        h.Engine.Input.SetButton(GameButtons.Cancel, false);
    }

    /// <summary>Where every object of the scene is, with the clock: all of it must stand still while paused.</summary>
    private static List<(string, Vector3)> Snapshot(Engine e)
    {
        // The first two entries pack plain numbers into vectors so they fit the list: the clock
        // with the counts of delayed calls and sequences, then the tween count in all three
        // components. A call that fired during a pause would show here even if it moved nothing.
        var all = new List<(string, Vector3)> { ("time", new Vector3((float)e.Time, e.Delayed.Count, e.Sequences.Count)), ("tweens", new Vector3(e.Tweens.ActiveCount)) };
        // Walks the whole tree from the roots without filtering on active state. Names need not be
        // unique, because two snapshots are compared entry by entry in walking order; an object
        // added, removed or reordered therefore also makes them differ. Only positions are
        // recorded, not rotation or scale.
        var stack = new Stack<SceneNode>(e.Roots.Select(r => r.Node));
        while (stack.Count > 0)
        {
            SceneNode n = stack.Pop();
            all.Add((n.Object.Name, n.Position));
            foreach (SceneNode c in n.Children)
            {
                stack.Push(c);
            }
        }
        return all;
    }

    /// <summary>
    /// Runs the same seeded autoplay race twice, once straight through and once with two long
    /// pauses, and expects equal race records. Seed and options must match in both harnesses, or
    /// the records could differ for reasons that have nothing to do with pausing.
    /// </summary>
    [Fact]
    public void APausedRaceStandsStillAndThenEndsAsTheUnpausedOneDoes()
    {
        var options = new GameOptions { Autoplay = true, AutoplaySeed = 3 };
        var steady = new GameHarness(seed: 3, options: options);
        Assert.True(steady.StepUntil(() => steady.Run.Races.Count == 1, 200f));
        RaceRecord unpaused = steady.Run.Races[0];

        var h = new GameHarness(seed: 3, options: options);
        // Mid-race with delayed calls and tweens pending, then in the finale with its sequences.
        var moments = new Func<bool>[]
        {
            () => h.Run.IsRacing && h.Engine.Delayed.Count > 0 && h.Engine.Tweens.ActiveCount > 0,
            () => h.Run.IsRacing && h.Engine.Sequences.Count > 0 && h.Engine.Tweens.ActiveCount > 0,
        };
        // The moments are reached in order within the same race, so the second pause also shows
        // that the first one left the race able to go on to its finale.
        foreach (Func<bool> moment in moments)
        {
            Assert.True(h.StepUntil(moment, 100f));
            // The autoplay's run is never paused by the window losing focus: nobody would resume it.
            h.Engine.SendApplicationPause(true);
            h.Step();
            Assert.False(h.Engine.Paused);

            Esc(h);
            Assert.True(h.Engine.Paused);
            Assert.True(h.Gm.PausePanel.ActiveInHierarchy);
            List<(string, Vector3)> before = Snapshot(h.Engine);
            Vector3 player = h.Player.PlayerBody.Node.Position;
            Vector3 bot = h.Bot.PlayerBody.Node.Position;
            // 600 frames are ten seconds at 60 a second, enough for pending calls and tweens to
            // show up in the snapshot if they still ran.
            h.Step(600);
            Assert.Equal(before, Snapshot(h.Engine));
            Assert.Equal(player, h.Player.PlayerBody.Node.Position);
            Assert.Equal(bot, h.Bot.PlayerBody.Node.Position);
            Esc(h);
            Assert.False(h.Gm.PausePanel.ActiveSelf);
        }
        Assert.True(h.StepUntil(() => h.Run.Races.Count == 1, 200f));
        Assert.Equal(unpaused, h.Run.Races[0]);
        // One true and one false for each of the two Esc pauses. The ignored focus losses must add
        // no entry.
        Assert.Equal([true, false, true, false], h.Audio.Pauses);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void EscOrFocusLossPausesTheRaceAndOnlyEscOrResumeLiftsIt(bool byFocusLoss, bool resumeButton)
    {
        GameHarness h = Racing();
        if (byFocusLoss)
        {
            // Focus is lost and comes back before the checks below, so they also show that
            // regaining it does not lift the pause.
            h.Engine.SendApplicationPause(true);
            h.Step();
            h.Engine.SendApplicationPause(false);
        }
        else
        {
            Esc(h);
        }
        double time = h.Engine.Time;
        h.Seconds(2f);
        Assert.True(h.Engine.Paused);
        // An exact comparison of doubles is right here: a held clock adds nothing at all, not
        // merely little.
        Assert.Equal(time, h.Engine.Time);
        Assert.True(h.Gm.PausePanel.ActiveInHierarchy);
        Assert.Equal([true], h.Audio.Pauses);

        if (resumeButton)
        {
            h.Click(ButtonNames.PauseResume);
        }
        else
        {
            Esc(h);
        }
        h.Step(2);
        Assert.False(h.Engine.Paused);
        Assert.False(h.Gm.PausePanel.ActiveSelf);
        Assert.True(h.Engine.Time > time);
        Assert.Equal([true, false], h.Audio.Pauses);
    }

    /// <summary>
    /// The race's "II" opens the pause panel, as Esc does, with the way out for a mouse; its
    /// SETTINGS holds the same race through the money effects and back to the pause.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRacePauseButtonOpensThePausePanelWhoseSettingsHoldTheRace(bool closeByEsc)
    {
        GameHarness h = Racing();
        h.Audio.Played.Clear();
        h.Click(ButtonNames.RacePause);
        h.Step();
        // Read only after the pause has taken hold; the later comparison needs the frozen value.
        double time = h.Engine.Time;
        Assert.True(h.Engine.Paused);
        Assert.True(h.Gm.PausePanel.ActiveInHierarchy);
        Assert.Contains(h.Audio.Played, p => p.Clip == Sounds.Button);
        foreach (string button in new[] { ButtonNames.PauseResume, ButtonNames.PauseSettings, ButtonNames.PauseHome, ButtonNames.PauseQuit })
        {
            Assert.NotNull(h.Engine.Ui.FindActive(button));
        }
        Assert.Equal(ButtonNames.PauseResume, h.Engine.Ui.Focused?.GameObject.Name);

        h.Click(ButtonNames.PauseSettings);
        h.Click(ButtonNames.MoneyFx);
        h.Step(30);
        // One Esc closes one layer: the money effects go, and the settings beneath them must still
        // be open. The next close, by either route, takes the settings away and leaves the pause
        // panel.
        Esc(h);
        Assert.True(h.Gm.SettingPanel.ActiveSelf);
        if (closeByEsc)
        {
            Esc(h);
        }
        else
        {
            h.Click(ButtonNames.SettingClose);
        }
        // Closing is given 30 frames to finish. They are stepped while the engine clock stands
        // still, so the panel must be able to close without game time passing.
        h.Step(30);
        Assert.False(h.Gm.SettingPanel.ActiveSelf);
        Assert.True(h.Gm.PausePanel.ActiveInHierarchy);
        Assert.True(h.Engine.Paused);
        Assert.Equal(time, h.Engine.Time);

        h.Click(ButtonNames.PauseResume);
        h.Step(2);
        Assert.False(h.Engine.Paused);
        Assert.True(h.Engine.Time > time);
    }

    /// <summary>
    /// Covers both ways into the pause. In the true case focus is also lost while the settings are
    /// already open over the pause, which must neither close them nor lift it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingsOverThePauseCloseBackToIt(bool byPauseButtonThenFocusLoss)
    {
        GameHarness h = Racing();
        if (byPauseButtonThenFocusLoss)
        {
            h.Click(ButtonNames.RacePause);
            h.Click(ButtonNames.PauseSettings);
            h.Engine.SendApplicationPause(true);
        }
        else
        {
            Esc(h);
            h.Click(ButtonNames.PauseSettings);
        }
        h.Step();
        Assert.True(h.Gm.SettingPanel.ActiveInHierarchy);
        // The settings cover the pause panel: its buttons cannot be pressed through them.
        Assert.False(h.Engine.Ui.ClickNamed(ButtonNames.PauseResume));

        h.Click(ButtonNames.SettingClose);
        h.Step(30);
        Assert.True(h.Gm.PausePanel.ActiveInHierarchy);
        Assert.True(h.Engine.Paused);
        // With the settings gone, Esc acts on the pause itself again, so a single press resumes
        // the race.
        Esc(h);
        h.Step();
        Assert.False(h.Engine.Paused);
    }

    /// <summary>SAVE REPLAY asks the host; the host's answer stays on the paused panel for two seconds.</summary>
    [Theory]
    [InlineData("spree-20270101-120000.spree-replay", "Replay saved\nspree-20270101-120000.spree-replay")]
    [InlineData(null, "The replay could not be saved")]
    public void SaveReplayAsksTheHostAndItsAnswerShowsForTwoSeconds(string? file, string shown)
    {
        GameHarness h = Racing();
        Esc(h);
        h.Click(ButtonNames.PauseSaveReplay);
        Assert.True(h.Run.SaveReplayRequested);
        SceneObject note = h.Engine.Find("ReplaySavedNote")!;
        Assert.False(note.ActiveInHierarchy);

        // The test plays the host's part here. A file name means success and is shown under the
        // message; null means the save failed.
        h.Run.ReplaySaved(file);
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal(shown, note.GetComponent<Label>()!.Text);
        // The note is still up at 1.9 seconds and gone at 2.05, which brackets the two seconds.
        // The race stays paused throughout, so the countdown cannot depend on the engine's held
        // clock.
        h.Seconds(1.9f);
        Assert.True(note.ActiveInHierarchy);
        h.Seconds(0.15f);
        Assert.False(note.ActiveInHierarchy);
        Assert.True(h.Engine.Paused);
    }

    /// <summary>
    /// Leaving for the main screen must undo the whole pause, sound included. Otherwise the main
    /// screen would sit on a stopped clock, which is why time is checked to move again at the end.
    /// </summary>
    [Fact]
    public void HomeFromThePauseGoesToTheMainScreenWithThePauseLifted()
    {
        GameHarness h = Racing();
        Esc(h);
        h.Click(ButtonNames.PauseHome);
        h.Step(2);
        Assert.True(h.Gm.MainScreen.ActiveInHierarchy);
        Assert.False(h.Gm.GameViewPanel.ActiveSelf);
        Assert.False(h.Engine.Paused);
        Assert.False(GamesManager.isGameStart);
        Assert.Equal([true, false], h.Audio.Pauses);
        double time = h.Engine.Time;
        h.Step();
        Assert.True(h.Engine.Time > time);
    }

    [Theory]
    [InlineData(ButtonNames.Quit)]
    [InlineData(ButtonNames.PauseQuit)]
    public void QuitAsksTheHostToEndTheRunAtOnce(string button)
    {
        // Each button needs its own starting place: PauseQuit is on the pause panel, so it takes a
        // race and an Esc, while Quit is clicked from the main screen.
        GameHarness h = button == ButtonNames.PauseQuit ? Racing() : OnMainScreen();
        if (button == ButtonNames.PauseQuit)
        {
            Esc(h);
        }
        Assert.False(h.Run.QuitRequested);
        h.Click(button);
        Assert.True(h.Run.QuitRequested);
    }

    /// <summary>
    /// Esc on the bare main screen asks "Quit Spree?": Esc again (or STAY) stays, and Enter, which
    /// presses its QUIT, quits. The autoplay, asked, stays and plays on.
    /// </summary>
    [Theory]
    [InlineData("esc")]
    [InlineData("stay")]
    [InlineData("enter")]
    [InlineData("autoplay")]
    public void EscOnTheMainScreenAsksBeforeQuitting(string answer)
    {
        GameHarness h = answer == "autoplay" ? new GameHarness(options: new GameOptions { Autoplay = true }) : OnMainScreen();
        if (answer == "autoplay")
        {
            // The autoplay gets past the name panel by itself. Esc has to wait for that, since
            // with a panel open it would close the panel instead of asking to quit.
            Assert.True(h.StepUntil(() => h.Gm.MainScreen.ActiveInHierarchy && !h.Gm.PlayerNamePanel.ActiveSelf, 5f));
        }
        Esc(h);
        Assert.True(h.Gm.QuitConfirmPanel.ActiveInHierarchy);
        Assert.Equal("Quit Spree?", h.Engine.Find("QuitConfirmTitle")!.GetComponent<Label>()!.Text);
        Assert.False(h.Run.QuitRequested);
        // The panel covers the main screen: PLAY cannot be pressed through it.
        Assert.False(h.Engine.Ui.ClickNamed(ButtonNames.Play));
        // The focus on the confirming button is what lets Enter quit in the "enter" case below.
        Assert.Equal(ButtonNames.QuitConfirm, h.Engine.Ui.Focused?.GameObject.Name);

        switch (answer)
        {
            case "esc":
                Esc(h);
                break;
            case "stay":
                h.Click(ButtonNames.QuitCancel);
                break;
            case "enter":
                h.Engine.Input.SetButton(InputButtons.Submit, true);
                h.Step();
                h.Engine.Input.SetButton(InputButtons.Submit, false);
                break;
            default:
                Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f), "the autoplay did not play on");
                break;
        }
        // Only Enter requests the quit, and then the question stays on screen. For the other
        // answers the panel must be gone and nothing requested.
        Assert.Equal(answer == "enter", h.Run.QuitRequested);
        Assert.Equal(answer == "enter", h.Gm.QuitConfirmPanel.ActiveSelf);
    }

    /// <summary>
    /// The last value names the panel that must remain after Esc. The money effects open from the
    /// settings, so that row expects SettingPanel to stay, while the null rows expect it closed.
    /// </summary>
    [Theory]
    [InlineData(ButtonNames.Settings, "SettingPanel", null)]
    [InlineData(ButtonNames.Name, "PlayerNamePanel", null)]
    [InlineData(ButtonNames.MoneyFx, "MoneyFxPanel", "SettingPanel")]
    public void EscOnTheMainScreenClosesTheOpenPanelInsteadOfQuitting(string opens, string panel, string? under)
    {
        GameHarness h = OnMainScreen();
        if (opens == ButtonNames.MoneyFx)
        {
            h.Click(ButtonNames.Settings);
        }
        h.Click(opens);
        Assert.True(h.Engine.Find(panel)!.ActiveInHierarchy);

        Esc(h);
        Assert.False(h.Engine.Find(panel)!.ActiveSelf);
        Assert.Equal(under is not null, h.Gm.SettingPanel.ActiveSelf);
        Assert.True(h.Gm.MainScreen.ActiveInHierarchy);
        Assert.False(h.Run.QuitRequested);
        // On the main screen Esc must not fall through to pausing, as it would in a race.
        Assert.False(h.Engine.Paused);
    }
}
