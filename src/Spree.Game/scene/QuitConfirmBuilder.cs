using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>"Quit Spree?", over the main screen: the back key asks it there; the QUIT button quits at once.</summary>
public static class QuitConfirmBuilder
{
    public static void Build(ScreenKit kit, SceneObject main)
    {
        GamesManager gm = kit.Gm;
        SceneObject panel = kit.Shaded(main, "QuitConfirmPanel");
        var column = new CardColumn(kit.E, panel, "QuitConfirmCard", top: 300, width: 860, padding: 45, gap: 115);
        column.Text("QuitConfirmTitle", "Quit Spree?", new Vector2(800, 130), 90, Palette.Ink);
        float answers = column.Row(140);
        UiFactory.Button(kit.E, panel, ButtonNames.QuitCancel, "STAY", UiFactory.Center, new Vector2(-200, answers), new Vector2(340, 140), Palette.Play, gm.StayInGame, 64);
        UiFactory.Button(kit.E, panel, ButtonNames.QuitConfirm, "QUIT", UiFactory.Center, new Vector2(200, answers), new Vector2(340, 140), Palette.Danger, gm.QuitGame, 64).IsMain = true;
        column.End(90);
        panel.SetActive(false);
        // Enter quits, the back key stays; the autoplay means to play on.
        kit.Panels.Add(panel, back: gm.StayInGame, autoplayButton: () => ButtonNames.QuitCancel);
        gm.QuitConfirmPanel = panel;
    }
}
