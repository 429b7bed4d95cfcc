using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The name entry, over the main screen: the game opens it by itself on a first launch, and from NAME.</summary>
public static class NamePanelBuilder
{
    public static void Build(ScreenKit kit, SceneObject main)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject panel = kit.Shaded(main, "PlayerNamePanel");
        var column = new CardColumn(e, panel, "NameCard", top: 440, width: 900, padding: 55, gap: 50);
        column.Text("NamePrompt", "WHAT'S YOUR NAME?", new Vector2(860, 110), 70, Palette.Ink);
        SceneObject field = UiFactory.Rect(e, panel, "PlayerNameField", UiFactory.Center, new Vector2(0, column.Row(150)), new Vector2(760, 150));
        field.AddComponent(new Image { Color = Rgba.White, CornerRadius = 0.3f });
        // Enter is Submit, which presses the focused button: OK unless the player moved to RANDOM.
        gm.PlayerNameField = field.AddComponent(new TextInput
        {
            Placeholder = "Type a name",
            CharacterLimit = 14,
            HoldsFocus = true,
            Accepts = PlayerNames.Accepts,
            OnRefused = _ => gm.NameCharacterRefused(),
        });
        gm.PlayerNameNote = column.Text("PlayerNameNote", "", new Vector2(760, 56), 38, Palette.Danger, gapAbove: 2);
        float answers = column.Row(130, gapAbove: 42);
        UiFactory.Button(e, panel, ButtonNames.RandomName, "RANDOM", UiFactory.Center, new Vector2(-200, answers), new Vector2(340, 130), Palette.Purple, gm.RandomButton_PlayerName, 56);
        UiFactory.Button(e, panel, ButtonNames.OkayName, "OK", UiFactory.Center, new Vector2(200, answers), new Vector2(340, 130), Palette.Play, gm.OkayButton_PlayerName, 64).IsMain = true;
        column.End(125);
        panel.SetActive(false);
        // The back key closes it as it is; the autoplay takes a random name, then OK.
        kit.Panels.Add(panel, back: () => panel.SetActive(false),
            autoplayButton: () => gm.PlayerNameField.Text.Length == 0 ? ButtonNames.RandomName : ButtonNames.OkayName, autoplayAfter: 0.4f);
        gm.PlayerNamePanel = panel;
    }
}
