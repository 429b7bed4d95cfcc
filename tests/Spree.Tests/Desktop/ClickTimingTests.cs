using System.Numerics;
using Raylib_cs;
using Spree.Desktop.Input;
using Spree.Game;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>Clicks through the host's input on the real screens: a click goes to the panels as they were when it began.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ClickTimingTests
{
    // Where the settings' CLOSE lies over the pause panel's QUIT, in reference pixels from the top left.
    private static readonly Vector2 OverCloseAndQuit = new(540, 1398);
    private static readonly SteeringScale Steering = new(540f, 0.5f, 5f, 1f);

    /// <summary>
    /// The settings open over the pause panel, the button already down from a drag: in one frame it
    /// is let go and pressed again on CLOSE, and Esc is pressed. The click takes CLOSE, as the player
    /// saw it, and Esc goes on to resume; the QUIT that the closing settings uncover is never pressed.
    /// </summary>
    [Fact]
    public void AClickInTheFrameOfAnEscTakesThePanelItBeganOnNotTheOneUnderIt()
    {
        var h = new GameHarness(seed: 4);
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        var input = new DesktopInput();
        Frame(h, input, escape: true, new ButtonEdges(0, 0, false), Vector2.Zero);
        h.Click(ButtonNames.PauseSettings);
        h.Step();
        Assert.True(h.Gm.SettingPanel.ActiveInHierarchy);
        Assert.True(h.Engine.Ui.FindActive(ButtonNames.PauseQuit) is not null);

        // Down on the settings' shade, and over to CLOSE while held.
        Frame(h, input, escape: false, new ButtonEdges(1, 0, true), new Vector2(540, 300));
        Frame(h, input, escape: false, new ButtonEdges(0, 0, true), OverCloseAndQuit);
        Assert.True(h.Gm.SettingPanel.ActiveInHierarchy);
        // Up and down again within one frame, with Esc.
        Frame(h, input, escape: true, new ButtonEdges(1, 1, true), OverCloseAndQuit);
        for (int i = 0; i < 3; i++)
        {
            Frame(h, input, escape: false, new ButtonEdges(0, i == 2 ? 1 : 0, i < 2), OverCloseAndQuit);
        }

        Assert.False(h.Run.QuitRequested);
        Assert.False(h.Gm.SettingPanel.ActiveSelf);
        Assert.False(h.Gm.PausePanel.ActiveSelf);
        Assert.False(h.Engine.Paused);
    }

    private static void Frame(GameHarness h, DesktopInput input, bool escape, ButtonEdges left, Vector2 mouse)
    {
        input.Devices.Clear();
        if (escape)
        {
            input.Devices.KeysPressed.Add(KeyboardKey.Escape);
            input.Devices.KeysDown.Add(KeyboardKey.Escape);
        }
        h.Run.BeforeFrame();
        input.Apply(h.Engine, mouse, in left, GameHarness.Dt, feedTouches: true, in Steering);
        h.Engine.Step(GameHarness.Dt);
    }
}
