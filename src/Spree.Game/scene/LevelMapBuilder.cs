/*
 * Builds the level map's objects once, hidden, and hands them to a LevelMap that runs them
 * afterwards. The LevelMap is made before the buttons so that their presses can call its Choose,
 * Turn and Close, and its fields are filled in once every object exists. Tile captions and the
 * page text start empty, and no level data is read here. The finished map is also stored on the
 * GamesManager and returned, so that the main screen can bind its LEVELS button to Open.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The level map's panel, opened from the main screen in place of it: the title and wallet across
/// the top, a card with a page of level tiles (five across, three star pips under each number),
/// PREV and NEXT with the page between them, and CLOSE.
/// </summary>
public static class LevelMapBuilder
{
    private const int Columns = 5;
    private static readonly Vector2 TileSize = new(175, 165);
    private static readonly Vector2 TileStep = new(190, 185);

    public static LevelMap Build(ScreenKit kit)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject root = UiFactory.Fill(e, kit.Ui, "LevelMap");
        SceneObject panel = kit.Shaded(root, "LevelMapPanel");
        UiFactory.Text(e, panel, "LevelMapTitle", "LEVELS", UiFactory.TopLeft, new Vector2(260, -90), new Vector2(480, 120), 96, Palette.Gold, outline: true);
        kit.CoinLabels.Add(UiFactory.CoinBadge(e, panel, "LevelMapCoins", UiFactory.TopRight, new Vector2(-190, -90)));
        UiFactory.Panel(e, panel, "LevelMapCard", UiFactory.Center, new Vector2(0, 40), new Vector2(1020, 1220), Palette.Cream, 0.06f);
        // 22 larger than a tile both ways, so 11 shows on each side, inside the gaps of 15 between
        // columns and 20 between rows. It is created before the tiles to be drawn under them.
        SceneObject frame = UiFactory.Rect(e, panel, "LevelMapCurrentFrame", UiFactory.Center, Vector2.Zero, TileSize + new Vector2(22, 22));
        frame.AddComponent(new Image { Color = Palette.Gold, CornerRadius = 0.35f, BlocksClicks = false });

        var map = new LevelMap();
        var tiles = new Button[LevelMap.PerPage];
        var captions = new Label[LevelMap.PerPage];
        var backs = new Image[LevelMap.PerPage];
        var stars = new Image[LevelMap.PerPage * 3];
        // Rounds up, so a part-filled last row still counts: 12 tiles would give (12 + 4) / 5 = 3
        // rows.
        int rows = (LevelMap.PerPage + Columns - 1) / Columns;
        for (int i = 0; i < LevelMap.PerPage; i++)
        {
            // A copy for the press below: the lambda would otherwise share the loop's i and pass
            // its final value, PerPage, from every tile.
            int slot = i;
            float x = (i % Columns - (Columns - 1) / 2f) * TileStep.X;
            // The integer division i / Columns is the row, counted from the top. Three rows would
            // give 225, 40 and -145, centred on the card's own 40.
            float y = 40 + ((rows - 1) / 2f - i / Columns) * TileStep.Y;
            (tiles[i], captions[i]) = UiFactory.CaptionedButton(e, panel, ButtonNames.LevelTilePrefix + (i + 1), "", UiFactory.Center, new Vector2(x, y + 18), TileSize, Palette.Sky, () => map.Choose(slot), 60);
            captions[i].GameObject.GetComponent<RectNode>()!.AnchoredPosition = new Vector2(0, 22);
            backs[i] = tiles[i].GetComponent<Image>()!;
            for (int k = 0; k < 3; k++)
            {
                SceneObject pip = UiFactory.Rect(e, tiles[i].GameObject, "Star" + (k + 1), UiFactory.Center, new Vector2((k - 1) * 44, -48), new Vector2(34, 34));
                // Three pips per tile in one flat array: tile 2 owns entries 6, 7 and 8.
                stars[i * 3 + k] = pip.AddComponent(new Image { Color = Palette.Gold, CornerRadius = 0.5f, BlocksClicks = false });
            }
        }

        Button prev = UiFactory.Button(e, panel, ButtonNames.LevelMapPrev, "PREV", UiFactory.Center, new Vector2(-330, -670), new Vector2(260, 120), Palette.Purple, () => map.Turn(-1), 52);
        Button next = UiFactory.Button(e, panel, ButtonNames.LevelMapNext, "NEXT", UiFactory.Center, new Vector2(330, -670), new Vector2(260, 120), Palette.Purple, () => map.Turn(1), 52);
        Label page = UiFactory.Text(e, panel, "LevelMapPage", "", UiFactory.Center, new Vector2(0, -670), new Vector2(300, 90), 56, Rgba.White, outline: true);
        UiFactory.Button(e, panel, ButtonNames.LevelMapClose, "CLOSE", UiFactory.Center, new Vector2(0, -830), new Vector2(400, 150), Palette.Danger, map.Close, 60);
        panel.SetActive(false);

        map.Manager = gm;
        map.Panel = panel;
        map.Tiles = tiles;
        map.Captions = captions;
        map.Backs = backs;
        map.Stars = stars;
        map.Frame = frame.GetComponent<RectNode>()!;
        map.Prev = prev;
        map.Next = next;
        map.PageText = page;
        // The component sits on root, not on the panel, so hiding the panel does not deactivate
        // the object that carries it.
        root.AddComponent(map);
        // The back key closes it, as CLOSE does; so does the autoplay.
        kit.Panels.Add(panel, back: map.Close, autoplayButton: () => ButtonNames.LevelMapClose);
        gm.LevelMap = map;
        return map;
    }
}
