using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The outfit shop's panel, opened from the main screen in place of it: the title and wallet
/// across the top, a clear band where the mannequin turns in the selected outfit, then a card
/// with a grid of outfits, the buy or wear button and CLOSE.
/// </summary>
public static class OutfitShopBuilder
{
    private const int Columns = 4;
    private static readonly Vector2 TileSize = new(230, 150);
    /// <summary>
    /// The distance from one tile's centre to the next, so it must stay larger than TileSize: here
    /// it leaves gaps of 15 across and 18 down.
    /// </summary>
    private static readonly Vector2 TileStep = new(245, 168);

    public static OutfitShop Build(ScreenKit kit)
    {
        Engine e = kit.E;
        GamesManager gm = kit.Gm;
        SceneObject root = UiFactory.Fill(e, kit.Ui, "OutfitShop");
        SceneObject panel = UiFactory.Fill(e, root, "OutfitShopPanel");
        // A light shade: the mannequin stands in the picture behind it.
        panel.AddComponent(new Image { Color = new Rgba(0.05f, 0.06f, 0.12f, 0.25f), CornerRadius = 0 });
        UiFactory.Text(e, panel, "OutfitTitle", "OUTFITS", UiFactory.TopLeft, new Vector2(260, -90), new Vector2(480, 120), 96, Palette.Gold, outline: true);
        Label wallet = UiFactory.CoinBadge(e, panel, "OutfitWallet", UiFactory.TopRight, new Vector2(-190, -90));
        Label name = UiFactory.Text(e, panel, "OutfitName", "", UiFactory.Center, new Vector2(0, 205), new Vector2(900, 90), 72, Rgba.White, outline: true);
        Label price = UiFactory.Text(e, panel, "OutfitPrice", "", UiFactory.Center, new Vector2(0, 135), new Vector2(600, 60), 48, Palette.Gold, outline: true);

        UiFactory.Panel(e, panel, "OutfitCard", UiFactory.Center, new Vector2(0, -440), new Vector2(1020, 1000), Palette.Cream, 0.08f);
        // Drawn under the tiles, round the selected one.
        SceneObject frame = UiFactory.Rect(e, panel, "OutfitSelectFrame", UiFactory.Center, Vector2.Zero, TileSize + new Vector2(22, 22));
        frame.AddComponent(new Image { Color = Palette.Gold, CornerRadius = 0.4f, BlocksClicks = false });

        var shop = new OutfitShop();
        IReadOnlyList<Outfit> all = OutfitCatalog.All;
        var tiles = new Button[all.Count];
        var captions = new Label[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            int index = i;
            int row = i / Columns;
            float x = (i % Columns - (Columns - 1) / 2f) * TileStep.X;
            float y = -30 - row * TileStep.Y;
            (tiles[i], captions[i]) = UiFactory.CaptionedButton(e, panel, ButtonNames.OutfitTilePrefix + all[i].Id, all[i].Name, UiFactory.Center, new Vector2(x, y), TileSize, all[i].Body, () => shop.PickTile(index), 36);
        }

        Label note = UiFactory.Text(e, panel, "OutfitNote", "", UiFactory.Center, new Vector2(0, -705), new Vector2(980, 60), 38, Palette.Ink);
        (Button action, Label actionCaption) = UiFactory.CaptionedButton(e, panel, ButtonNames.OutfitAction, "BUY", UiFactory.Center, new Vector2(-215, -830), new Vector2(500, 150), Palette.Play, shop.Act, 62);
        UiFactory.Button(e, panel, ButtonNames.OutfitClose, "CLOSE", UiFactory.Center, new Vector2(275, -830), new Vector2(360, 150), Palette.Danger, shop.Close, 60);
        panel.SetActive(false);

        // The mannequin, and a carrier at its side, in the world in front of the camera.
        SceneObject mannequin = e.CreateObject("OutfitMannequin");
        Animator pose = mannequin.AddComponent(new Animator { Graph = RunnerBuilder.RunnerGraph });
        CharacterModel model = mannequin.AddComponent(new CharacterModel { Animator = pose, Hair = Rgba.FromBytes(120, 70, 30), CastsShadow = false });
        mannequin.AddComponent(new OutfitPreview());
        SceneObject helper = e.CreateObject("OutfitMannequinCarrier", mannequin.Node);
        helper.Node.LocalPosition = new Vector3(-0.95f, 0f, -0.2f);
        Animator helperPose = helper.AddComponent(new Animator { Graph = RunnerBuilder.CarrierGraph });
        CharacterModel carrier = helper.AddComponent(new CharacterModel { Animator = helperPose, Height = 0.95f * 0.78f, ArmsOverhead = true, CastsShadow = false });
        GiftBoxBuilder.Build(e, helper.Node, "OutfitMannequinBox", CarrierBuilder.BoxColors[0], new Vector3(0, 1.0f, 0.25f), 0.34f);
        mannequin.SetActive(false);

        shop.Manager = gm;
        shop.Panel = panel;
        shop.Mannequin = mannequin;
        shop.MannequinModel = model;
        shop.MannequinCarrier = carrier;
        shop.Tiles = tiles;
        shop.TileCaptions = captions;
        shop.SelectFrame = frame.GetComponent<RectNode>()!;
        shop.OutfitName = name;
        shop.OutfitPrice = price;
        shop.Action = action;
        shop.ActionBack = action.GetComponent<Image>()!;
        shop.ActionCaption = actionCaption;
        shop.Note = note;
        shop.Wallet = wallet;
        root.AddComponent(shop);
        // The back key closes it, as CLOSE does; so does the autoplay.
        kit.Panels.Add(panel, back: shop.Close, autoplayButton: () => ButtonNames.OutfitClose);
        gm.OutfitShop = shop;
        return shop;
    }
}
