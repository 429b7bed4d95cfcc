/*
 * Drives the settings panel through a GameHarness and checks what its switches and sliders change:
 * which sounds play, the music loop, haptic pulses, steering sensitivity and the three volume
 * gains. Most tests start from OnMainScreen, click or press keys, then compare the stored
 * preference with the value the game uses and the text it shows. Tests of stored values fill a
 * MemoryPreferences before the harness is built; tests of a reload call HomeButton and step two
 * frames before they read the new scene. The switch states are statics of GamesManager, so the
 * class sits in the game state collection.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class SettingsTests
{
    /// <summary>
    /// Steps one frame before touching the name panel, then hides it and empties the sound log, so
    /// a test counts only the sounds it causes itself.
    /// </summary>
    private static GameHarness OnMainScreen(MemoryPreferences? prefs = null)
    {
        var h = new GameHarness(prefs: prefs);
        h.Step();
        h.Gm.PlayerNamePanel.SetActive(false);
        h.Audio.Played.Clear();
        return h;
    }

    /// <summary>
    /// A null clip means that nothing may be logged: a name in another case or with a trailing
    /// space matches no sound, and neither the music's name nor an empty one plays through
    /// PlaySounds.
    /// </summary>
    [Theory]
    [InlineData(Sounds.Button, Sounds.Button, 0.6f)]
    [InlineData(Sounds.Fail, Sounds.Fail, 0.5f)]
    [InlineData(Sounds.Complete, Sounds.Complete, 0.5f)]
    [InlineData(Sounds.CoinCollect, Sounds.CoinCollect, 1.0f)]
    [InlineData(Sounds.Obstacle, Sounds.Obstacle, 1.0f)]
    [InlineData(Sounds.Cheer, Sounds.Cheer, 1.0f)]
    [InlineData("button", null, 0f)]
    [InlineData("COINCOLLECT", null, 0f)]
    [InlineData("Cheer ", null, 0f)]
    [InlineData(Sounds.Music, null, 0f)]
    [InlineData("", null, 0f)]
    public void SoundsArePlayedByTheirExactName(string name, string? clip, float volume)
    {
        var h = OnMainScreen();
        h.Gm.PlaySounds(name);
        if (clip is null)
        {
            Assert.Empty(h.Audio.Played);
        }
        else
        {
            (string played, float v) = Assert.Single(h.Audio.Played);
            Assert.Equal(clip, played);
            Assert.Equal(volume, v, 5);
        }
    }

    [Fact]
    public void WithSoundOffNothingPlaysWhoeverAsks()
    {
        var prefs = new MemoryPreferences();
        // The switch is stored before the harness exists, so the game starts with sound off
        // instead of being switched off midway.
        prefs.SetInt(PrefKeys.Sound, 0);
        var h = OnMainScreen(prefs);
        foreach (string name in Sounds.All)
        {
            h.Gm.PlaySounds(name);
        }
        // With sound on, each of these two clicks would log the button sound, so they show that
        // the panel's own sounds obey the switch as well as direct calls to PlaySounds.
        h.Click(ButtonNames.Settings);
        h.Click(ButtonNames.SettingClose);
        h.Gm.PlayGame();
        Assert.Empty(h.Audio.Played);
        Assert.False(h.Gm.BgAudioSource!.IsPlaying);
    }

    [Fact]
    public void TheSettingsCardShowsTheHostsVersionClearOfItsControls()
    {
        var h = new GameHarness(app: new FixedApplicationInfo("4.5.6-rc.1", "Desktop"));
        h.Step();
        h.Gm.PlayerNamePanel.SetActive(false);
        h.Click(ButtonNames.Settings);

        SceneObject version = h.Engine.Find("SettingsVersion")!;
        Assert.True(version.ActiveInHierarchy);
        Assert.Equal("v4.5.6-rc.1", version.GetComponent<Label>()!.Text);
        UiRect label = version.GetComponent<RectNode>()!.GetScaledRect();
        UiRect card = h.Engine.Find("SettingsCard")!.GetComponent<RectNode>()!.GetScaledRect();
        Assert.True(Inside(label, card), $"the version {label} spills out of the card {card}");
        var controls = new List<SceneObject>();
        Controls(h.Gm.SettingPanel, controls);
        // Guards the loop below: if the walk found no controls, the overlap check would pass
        // without testing anything.
        Assert.Contains(controls, c => c.Name == ButtonNames.SettingClose);
        foreach (SceneObject c in controls)
        {
            UiRect r = c.GetComponent<RectNode>()!.GetScaledRect();
            Assert.False(Overlap(label, r), $"the version {label} covers {c.Name} {r}");
        }
    }

    /// <summary>
    /// Walks the tree depth first and adds each object that has a Button or a Toggle, parents
    /// before children. It doesn't look at whether an object is active, so hidden controls are
    /// gathered too. The caller owns the list, which is only added to.
    /// </summary>
    private static void Controls(SceneObject o, List<SceneObject> found)
    {
        if (o.GetComponent<Button>() is not null || o.GetComponent<Toggle>() is not null)
        {
            found.Add(o);
        }
        foreach (SceneNode child in o.Node.Children)
        {
            Controls(child.Object, found);
        }
    }

    /// <summary>
    /// Edges may touch: a rectangle counts as inside one of exactly its own size and place.
    /// </summary>
    private static bool Inside(UiRect a, UiRect b) => a.X >= b.X && a.Y >= b.Y && a.X + a.W <= b.X + b.W && a.Y + a.H <= b.Y + b.H;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Fact]
    public void OpeningAndClosingTheSettingsPanelEachPlayTheButtonSound()
    {
        var h = OnMainScreen();
        h.Click(ButtonNames.Settings);
        Assert.True(h.Gm.SettingPanel.ActiveSelf);
        Assert.Equal([(Sounds.Button, 0.6f)], h.Audio.Played);
        h.Click(ButtonNames.SettingClose);
        Assert.False(h.Gm.SettingPanel.ActiveSelf);
        Assert.Equal(2, h.Audio.Played.Count);
        Assert.Equal(Sounds.Button, h.Audio.Played[1].Clip);
    }

    [Fact]
    public void SwitchingHapticsStoresTheSwitchPlaysTheButtonAndGatesThePulse()
    {
        var h = OnMainScreen();
        h.Gm.Vibrate();
        Assert.Equal(1, h.Haptics.Pulses);

        h.Click(ButtonNames.Settings);
        h.Audio.Played.Clear();
        // Remembers the count of saves so far, so the assert after the click proves that one
        // switch makes exactly one save.
        int saves = h.Prefs.Saves;
        h.Click(ButtonNames.HapticToggle);
        Assert.False(GamesManager.isHaptic);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.Haptic, -1));
        Assert.Equal(saves + 1, h.Prefs.Saves);
        Assert.Equal([(Sounds.Button, 0.6f)], h.Audio.Played);
        h.Gm.Vibrate();
        // Still 1, from the pulse before the switch: the call just above added none. After
        // switching back on, the next call brings it to 2.
        Assert.Equal(1, h.Haptics.Pulses);

        h.Click(ButtonNames.HapticToggle);
        Assert.True(GamesManager.isHaptic);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Haptic, -1));
        h.Gm.Vibrate();
        Assert.Equal(2, h.Haptics.Pulses);
    }

    [Fact]
    public void SwitchingSoundStartsAndStopsTheMusicAndPlaysNoButtonSound()
    {
        var h = OnMainScreen();
        h.Click(ButtonNames.Settings);
        h.Audio.Played.Clear();
        // Loops logs the music's starts and stops, apart from the one-shot sounds in Played. Both
        // are emptied here so that only the two switch clicks show up in them.
        h.Audio.Loops.Clear();

        h.Click(ButtonNames.SoundToggle);
        Assert.False(GamesManager.isSound);
        Assert.False(h.Gm.BgAudioSource!.IsPlaying);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.Sound, -1));
        Assert.Equal(["stop " + Sounds.Music], h.Audio.Loops);

        h.Click(ButtonNames.SoundToggle);
        Assert.True(GamesManager.isSound);
        Assert.True(h.Gm.BgAudioSource.IsPlaying);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Sound, -1));
        Assert.Equal(["stop " + Sounds.Music, "start " + Sounds.Music], h.Audio.Loops);
        Assert.Empty(h.Audio.Played);
    }

    [Fact]
    public void SwitchesSurviveAReloadThroughTheStore()
    {
        var h = OnMainScreen();
        h.Click(ButtonNames.Settings);
        h.Click(ButtonNames.SoundToggle);
        h.Click(ButtonNames.HapticToggle);
        h.Gm.HomeButton(false);
        // The scene reloads at the end of the first frame and its screens come up in the second,
        // so the toggles read below belong to the new scene.
        h.Step(2);
        Assert.False(GamesManager.isSound);
        Assert.False(GamesManager.isHaptic);
        Assert.False(h.Gm.SoundToggle.IsOn);
        Assert.False(h.Gm.HapticToggle.IsOn);
        Assert.False(h.Gm.BgAudioSource!.IsPlaying);
    }

    /// <summary>
    /// The steering slider, by mouse (a click at its right end, then a drag to its left end) and by
    /// the keys (Down to it from the switches, Right a step): each change is kept at once under its own
    /// key and is what the game hands the host, and a new scene reads it back.
    /// </summary>
    [Fact]
    public void TheSteeringSliderKeepsItsSettingUnderItsOwnKey()
    {
        var h = OnMainScreen();
        Assert.Equal(1f, h.Run.SteeringSensitivity);
        h.Click(ButtonNames.Settings);
        Label figure = h.Gm.SteeringValueText!;
        Assert.Equal("100%", figure.Text);
        UiRect bar = h.Engine.Ui.FindActive(ButtonNames.SteeringSlider)!.GetComponent<RectNode>()!.GetScaledRect();
        // The pointer's height runs the opposite way from the rectangle's, so the bar's centre is
        // mirrored within the canvas height.
        float y = Canvas.ReferenceHeight - bar.Center.Y;

        // The bar spans 50 to 200 percent. One unit inside its right end snaps to 200, and a third
        // of the way along gives 50 + 150 / 3 = 100.
        h.Engine.Ui.Click(new System.Numerics.Vector2(bar.X + bar.W - 1f, y));
        Assert.Equal(200, h.Prefs.GetInt(PrefKeys.SteeringSensitivity));
        h.Engine.Ui.Drag(new System.Numerics.Vector2(bar.X + (bar.W / 3f), y), held: true);
        Assert.Equal(100, h.Prefs.GetInt(PrefKeys.SteeringSensitivity));
        // Dragging 200 units past the left end stops at 50. The release that follows is at the
        // right end, yet the value must stay 50, since only a held pointer moves the slider.
        h.Engine.Ui.Drag(new System.Numerics.Vector2(bar.X - 200f, y), held: true);
        h.Engine.Ui.Drag(new System.Numerics.Vector2(bar.X + bar.W, y), held: false);
        Assert.Equal(50, h.Prefs.GetInt(PrefKeys.SteeringSensitivity));
        Assert.Equal("50%", figure.Text);
        Assert.Equal(0.5f, h.Run.SteeringSensitivity);

        // From the effects volume above it, Down reaches the slider and Right moves it a step; Down again goes on to MONEY FX.
        h.Engine.Ui.Click(new System.Numerics.Vector2(-10f, -10f));
        Focus(h, ButtonNames.EffectsVolumeSlider);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.SteeringSlider, h.Engine.Ui.Focused?.GameObject.Name);
        // Right changes the value and leaves the focus where it is. Each press adds 10, so two
        // take 50 to 70.
        Key(h, InputButtons.Right);
        Key(h, InputButtons.Right);
        Assert.Equal(ButtonNames.SteeringSlider, h.Engine.Ui.Focused?.GameObject.Name);
        Assert.Equal(70, h.Prefs.GetInt(PrefKeys.SteeringSensitivity));
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.MoneyFx, h.Engine.Ui.Focused?.GameObject.Name);

        h.Gm.HomeButton(false);
        h.Step(2);
        Assert.Equal(0.7f, h.Run.SteeringSensitivity, 5);
        Assert.Equal(70f, h.Gm.SteeringSlider!.Value);
    }

    /// <summary>
    /// Values beyond the ends are clamped to 50 or 200, and those between steps go to the nearest
    /// ten: 123 becomes 120, shown as "120%" and used as 1.2.
    /// </summary>
    [Theory]
    [InlineData(1000, 200)]
    [InlineData(-5, 50)]
    [InlineData(123, 120)]
    public void AStoredSteeringOutOfRangeOrBetweenStepsIsBroughtIn(int stored, int shown)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.SteeringSensitivity, stored);
        var h = OnMainScreen(prefs);
        Assert.Equal(shown / 100f, h.Run.SteeringSensitivity, 5);
        Assert.Equal(shown + "%", h.Gm.SteeringValueText!.Text);
    }

    /// <summary>
    /// The three volume sliders: Down from the switches reaches them in turn, Left and a click
    /// move them; each change is kept at once under its own key, reaches the sound as the square of
    /// its fraction, and a new scene reads it back. The effects slider says how loud it is with the
    /// button's sound; the sound switch still silences everything at any volume.
    /// </summary>
    [Fact]
    public void TheVolumeSlidersKeepTheirSettingsAndHandTheSoundTheirGains()
    {
        var h = OnMainScreen();
        Volumes(h, 1f, 1f, 1f);
        h.Click(ButtonNames.Settings);
        h.Engine.Ui.Click(new System.Numerics.Vector2(-10f, -10f));
        Focus(h, ButtonNames.SoundToggle);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.HapticToggle, h.Engine.Ui.Focused?.GameObject.Name);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.MasterVolumeSlider, h.Engine.Ui.Focused?.GameObject.Name);
        // Each Left takes off 10, so five bring the master volume from 100 to 50.
        for (int i = 0; i < 5; i++)
        {
            Key(h, InputButtons.Left);
        }
        Assert.Equal(50, h.Prefs.GetInt(PrefKeys.MasterVolume));
        Assert.Equal("50%", h.Gm.MasterVolumeText!.Text);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.MusicVolumeSlider, h.Engine.Ui.Focused?.GameObject.Name);
        Key(h, InputButtons.Left);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.EffectsVolumeSlider, h.Engine.Ui.Focused?.GameObject.Name);
        Key(h, InputButtons.Down);
        Assert.Equal(ButtonNames.SteeringSlider, h.Engine.Ui.Focused?.GameObject.Name);
        // Four presses climb back past effects, music and master to the haptic switch, so the
        // order holds in both directions.
        Key(h, InputButtons.Up);
        Key(h, InputButtons.Up);
        Key(h, InputButtons.Up);
        Key(h, InputButtons.Up);
        Assert.Equal(ButtonNames.HapticToggle, h.Engine.Ui.Focused?.GameObject.Name);

        // A click at the effects bar's left end: silent effects, told with the button's sound.
        UiRect bar = h.Engine.Ui.FindActive(ButtonNames.EffectsVolumeSlider)!.GetComponent<RectNode>()!.GetScaledRect();
        h.Audio.Played.Clear();
        h.Engine.Ui.Click(new System.Numerics.Vector2(bar.X + 1f, Canvas.ReferenceHeight - bar.Center.Y));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.EffectsVolume));
        // The log keeps the clip's own volume of 0.6 although the effects slider is now at 0,
        // because the gains reach the audio separately, through Volumes.
        Assert.Equal([(Sounds.Button, 0.6f)], h.Audio.Played);
        // The gains are squares of the fractions: 0.5 * 0.5 = 0.25 for master, 0.9 * 0.9 = 0.81
        // for music, and 0 for effects.
        Volumes(h, 0.25f, 0.81f, 0f);

        h.Gm.HomeButton(false);
        h.Step(2);
        Assert.Equal((50f, 90f, 0f), (h.Gm.MasterVolumeSlider!.Value, h.Gm.MusicVolumeSlider!.Value, h.Gm.EffectsVolumeSlider!.Value));
        Assert.Equal("90%", h.Gm.MusicVolumeText!.Text);
        Volumes(h, 0.25f, 0.81f, 0f);

        // The switch off: nothing plays and the music stops, whatever the sliders say.
        h.Gm.PlayerNamePanel.SetActive(false);
        h.Audio.Played.Clear();
        h.Click(ButtonNames.Settings);
        h.Click(ButtonNames.SoundToggle);
        h.Gm.PlaySounds(Sounds.CoinCollect);
        h.Gm.PlayCue(Sounds.StairTick);
        // The one entry comes from opening the settings while sound was still on; the switch,
        // PlaySounds and PlayCue add nothing.
        Assert.Equal([(Sounds.Button, 0.6f)], h.Audio.Played);
        Assert.False(h.Gm.BgAudioSource!.IsPlaying);
    }

    /// <summary>
    /// The range here is 0 to 100 in steps of 10, so 47 goes up to 50, for which the music gain is
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(1000, 100)]
    [InlineData(-5, 0)]
    [InlineData(47, 50)]
    public void AStoredVolumeOutOfRangeOrBetweenStepsIsBroughtIn(int stored, int shown)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.MusicVolume, stored);
        var h = OnMainScreen(prefs);
        Assert.Equal(shown + "%", h.Gm.MusicVolumeText!.Text);
        Assert.Equal(GamesManager.VolumeGain(shown), h.Audio.Volumes!.Value.Music);
    }

    /// <summary>
    /// Fails if the game has handed the audio no gains yet, then compares each of the three to five
    /// decimals.
    /// </summary>
    private static void Volumes(GameHarness h, float master, float music, float effects)
    {
        (float m, float mu, float e) = Assert.NotNull(h.Audio.Volumes);
        Assert.Equal(master, m, 5);
        Assert.Equal(music, mu, 5);
        Assert.Equal(effects, e, 5);
    }

    /// <summary>
    /// Holds the button for one frame and lets go without stepping again. Two calls in a row
    /// therefore have no frame between them with the button up, and the tests rely on each still
    /// counting as one press.
    /// </summary>
    private static void Key(GameHarness h, string button)
    {
        h.Engine.Input.SetButton(button, true);
        h.Step();
        h.Engine.Input.SetButton(button, false);
    }

    // Tab round the settings until the focus is on the named control.
    private static void Focus(GameHarness h, string name)
    {
        // The focus is checked before each press, so a control that already has it costs none. Ten
        // presses are the limit, and the assert after the loop reports a control that was not
        // reached.
        for (int i = 0; i < 10 && h.Engine.Ui.Focused?.GameObject.Name != name; i++)
        {
            Key(h, InputButtons.Next);
        }
        Assert.Equal(name, h.Engine.Ui.Focused?.GameObject.Name);
    }
}
