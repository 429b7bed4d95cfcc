using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Screens;

/// <summary>The screens on a stack: the back key closes the one shown last, the focus stays on it, and the autoplay presses through it.</summary>
[Collection(GameStateCollection.Name)]
public class PanelStackTests
{
    private const string Tip = "TipPanel";
    private const string GotIt = "TipGotItButton";
    private const string More = "TipMoreButton";

    /// <summary>
    /// A panel of the kind a designer would add, made as the game's builders make theirs and nothing else:
    /// no shade, so only the stack keeps the focus off the main screen's buttons beside its card.
    /// </summary>
    private static SceneObject BuildTip(GameHarness h, List<string> pressed)
    {
        var kit = new ScreenKit(h.Engine, h.Engine.Find("UI")!, h.Gm);
        SceneObject panel = UiFactory.Fill(kit.E, kit.Ui, Tip);
        var column = new CardColumn(kit.E, panel, "TipCard", top: 300, width: 700, padding: 40, gap: 30);
        column.Text("TipText", "Shops sell one gift each", new Vector2(640, 90), 48, Palette.Ink);
        column.Button(GotIt, "GOT IT", new Vector2(400, 130), Palette.Play, () =>
        {
            pressed.Add(GotIt);
            panel.SetActive(false);
        }, 60).IsMain = true;
        column.Button(More, "MORE", new Vector2(400, 130), Palette.Sky, () => pressed.Add(More), 60);
        column.End(40);
        panel.SetActive(false);
        kit.Panels.Add(panel, back: () => panel.SetActive(false));
        return panel;
    }

    private static void Key(GameHarness h, string button)
    {
        h.Engine.Input.SetButton(button, true);
        h.Step();
        h.Engine.Input.SetButton(button, false);
    }

    private static string? Focused(GameHarness h) => h.Engine.Ui.Focused?.GameObject.Name;

    /// <summary>
    /// Whatever was opened, the back key closes the last first, then the one under it, down to the
    /// screen's own answer: the main screen asks whether to quit, the race pauses.
    /// </summary>
    [Theory]
    [InlineData("main", new[] { ButtonNames.Settings, ButtonNames.MoneyFx, Tip }, new[] { Tip, "MoneyFxPanel", "SettingPanel" })]
    [InlineData("main", new[] { Tip, ButtonNames.Name }, new[] { "PlayerNamePanel", Tip })]
    [InlineData("race", new[] { ButtonNames.RacePause, ButtonNames.PauseSettings, Tip }, new[] { Tip, "SettingPanel", "PausePanel" })]
    public void TheBackKeyClosesThePanelShownLastFirst(string screen, string[] opens, string[] closedInTurn)
    {
        var h = new GameHarness(seed: 4);
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        if (screen == "race")
        {
            h.Click(ButtonNames.Play);
            Assert.True(h.StepUntil(() => h.Run.IsRacing, 5f));
        }
        SceneObject tip = BuildTip(h, []);
        foreach (string open in opens)
        {
            if (open == Tip)
            {
                tip.SetActive(true);
            }
            else
            {
                h.Click(open);
            }
            h.Step();
        }

        foreach (string panel in closedInTurn)
        {
            SceneObject shown = h.Engine.Find(panel)!;
            Assert.Same(shown, h.Gm.Panels.Top?.GameObject);
            Key(h, GameButtons.Cancel);
            Assert.False(shown.ActiveSelf, panel + " is still open");
        }
        // Then the screen's own answer: the main screen asks whether to quit, the race pauses again.
        Assert.Same(screen == "race" ? h.Gm.GameViewPanel : h.Gm.MainScreen, h.Gm.Panels.Top?.GameObject);
        Key(h, GameButtons.Cancel);
        Assert.Same(screen == "race" ? h.Gm.PausePanel : h.Gm.QuitConfirmPanel, h.Gm.Panels.Top?.GameObject);
        Assert.False(h.Run.QuitRequested);
    }

    /// <summary>The focus starts on the new panel's main button and Tab goes round its buttons only, though the main screen's lie beside it.</summary>
    [Fact]
    public void TheFocusStaysOnThePanelOnTop()
    {
        var h = new GameHarness();
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        BuildTip(h, []).SetActive(true);
        h.Step();
        // A click still reaches the main screen's QUIT beside the card: only the stack keeps the focus off it.
        Assert.NotNull(h.Engine.Ui.FindActive(ButtonNames.Quit));
        Assert.Equal(GotIt, Focused(h));
        var visited = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            Key(h, InputButtons.Next);
            visited.Add(Focused(h));
        }
        Assert.Equal([More, GotIt, More, GotIt], visited);

        Key(h, GameButtons.Cancel);
        Assert.Equal(ButtonNames.Play, Focused(h));
    }

    /// <summary>The autoplay presses the new panel's main button, as it presses PLAY, and plays on.</summary>
    [Fact]
    public void TheAutoplayPressesThroughANewPanel()
    {
        var h = new GameHarness(options: new GameOptions { Autoplay = true });
        var pressed = new List<string>();
        SceneObject tip = BuildTip(h, pressed);
        Assert.True(h.StepUntil(() => h.Gm.MainScreen.ActiveInHierarchy && !h.Gm.PlayerNamePanel.ActiveSelf, 5f));
        tip.SetActive(true);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 8f), "the autoplay did not play on");
        Assert.Equal([GotIt], pressed);
    }

    /// <summary>
    /// The card holds its rows with the padding above and below, its top where it was put; a row
    /// added at the end leaves the others where they were and lengthens the card by itself and its gap.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 100 }, new float[] { float.NaN }, new float[] { 250 }, 160, 240)]
    [InlineData(new float[] { 100, 60 }, new float[] { float.NaN, float.NaN }, new float[] { 250, 130 }, 260, 190)]
    [InlineData(new float[] { 100, 60, 130 }, new float[] { float.NaN, -10, 0 }, new float[] { 250, 180, 85 }, 340, 150)]
    public void TheColumnSizesItsCard(float[] heights, float[] gaps, float[] centres, float cardHeight, float cardCentre)
    {
        // Top 320, padding 20 above and 40 below, rows 40 apart unless a row gives its own (NaN: it gives none).
        Engine e = new(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        SceneObject panel = e.CreateObject("Panel");
        var column = new CardColumn(e, panel, "Card", top: 320, width: 600, padding: 20, gap: 40);
        var placed = new float[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            placed[i] = column.Row(heights[i], float.IsNaN(gaps[i]) ? null : gaps[i]);
        }
        RectNode card = column.End(40).GetComponent<RectNode>()!;

        Assert.Equal(centres, placed);
        Assert.Equal(new Vector2(600, cardHeight), card.SizeDelta);
        Assert.Equal(new Vector2(0, cardCentre), card.AnchoredPosition);
        Assert.Equal(320, cardCentre + (cardHeight / 2));
    }
}
