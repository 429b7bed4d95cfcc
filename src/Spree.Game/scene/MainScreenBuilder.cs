using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The main screen: the title, the level, the wallet, PLAY and the ways to the settings, the name, the outfit shop, the level map and out.</summary>
public static class MainScreenBuilder
{
    public static SceneObject Build(ScreenKit kit)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject main = UiFactory.Fill(e, kit.Ui, "MainScreen");
        main.SetActive(false);
        BackdropBuilder.MainScreen(e, main);
        UiFactory.Text(e, main, "Title", "SPREE", UiFactory.Top, new Vector2(0, -330), new Vector2(1000, 260), 230, Palette.Gold, outline: true);
        UiFactory.Text(e, main, "Tagline", "Outspend your rival. Stack the gifts.", UiFactory.Top, new Vector2(0, -500), new Vector2(1000, 90), 52, Palette.Ink);
        kit.LevelLabels.Add(UiFactory.Text(e, main, "MainLevelText", "Level 1", UiFactory.Center, new Vector2(0, 170), new Vector2(700, 110), 96, Rgba.White, outline: true));
        kit.CoinLabels.Add(UiFactory.CoinBadge(e, main, "MainCoins", UiFactory.TopRight, new Vector2(-190, -90)));
        UiFactory.Button(e, main, ButtonNames.Play, "PLAY", UiFactory.Bottom, new Vector2(0, 560), new Vector2(600, 200), Palette.Play, gm.PlayGame, 110).IsMain = true;
        UiFactory.Button(e, main, ButtonNames.Settings, "SETTINGS", UiFactory.Bottom, new Vector2(-200, 330), new Vector2(360, 120), Palette.Sky, gm.SettingButton, 52);
        UiFactory.Button(e, main, ButtonNames.Name, "NAME", UiFactory.Bottom, new Vector2(200, 330), new Vector2(360, 120), Palette.Purple, gm.NameButton, 52);
        OutfitShop shop = OutfitShopBuilder.Build(kit);
        UiFactory.Button(e, main, ButtonNames.Shop, "SHOP", UiFactory.Bottom, new Vector2(-200, 165), new Vector2(360, 120), Palette.Gold.Scaled(0.85f), shop.Open, 52);
        // SHOP and LEVELS share the bottom row as SETTINGS and NAME share the one above; Tab comes to LEVELS after SHOP.
        LevelMap map = LevelMapBuilder.Build(kit);
        UiFactory.Button(e, main, ButtonNames.Levels, "LEVELS", UiFactory.Bottom, new Vector2(200, 165), new Vector2(360, 120), Palette.Map, map.Open, 52);
        UiFactory.Button(e, main, ButtonNames.Quit, "QUIT", UiFactory.TopLeft, new Vector2(110, -90), new Vector2(180, 90), Palette.Danger, gm.QuitGame, 44);
        // The back key on the bare main screen asks before quitting; the autoplay plays on.
        kit.Panels.Add(main, back: gm.AskQuit);
        gm.MainScreen = main;
        return main;
    }
}
