using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The outfit shop over the main screen: a tile per outfit, the selected one worn by a turning
/// mannequin above the card, a button that buys or wears it, and the wallet. A tile is selected
/// by a click or by Enter on it; moving the focus over the tiles on the way to the button leaves
/// the selection alone, so the button always buys what the mannequin wears. It also dresses the
/// runners as the scene starts:
/// the player in the outfit worn, the rival in the look of this level.
/// </summary>
public sealed class OutfitShop : Component
{
    public GamesManager Manager = null!;
    public SceneObject Panel = null!;
    public SceneObject Mannequin = null!;
    public CharacterModel MannequinModel = null!;
    public CharacterModel MannequinCarrier = null!;
    public Button[] Tiles = [];
    public Label[] TileCaptions = [];
    public RectNode SelectFrame = null!;
    public Label OutfitName = null!;
    public Label OutfitPrice = null!;
    public Button Action = null!;
    public Image ActionBack = null!;
    public Label ActionCaption = null!;
    public Label Note = null!;
    public Label Wallet = null!;

    public Wardrobe Wardrobe { get; private set; } = null!;

    /// <summary>The catalogue index of the outfit on the mannequin.</summary>
    public int Selected { get; private set; }

    public bool IsOpen => Panel.ActiveSelf;

    protected override void Awake() => Wardrobe = new Wardrobe(Engine.Prefs);

    protected override void Start() => DressRunners();

    /// <summary>The main screen's SHOP: the panel opens on the outfit worn.</summary>
    public void Open()
    {
        Manager.PlaySounds(Sounds.Button);
        Manager.MainScreen.SetActive(false);
        Panel.SetActive(true);
        Mannequin.SetActive(true);
        Note.Text = "";
        Select(IndexOf(Wardrobe.Worn));
    }

    /// <summary>CLOSE, or the back key: back to the main screen, saving once more if a save failed.</summary>
    public void Close()
    {
        Wardrobe.RetrySave();
        Panel.SetActive(false);
        Mannequin.SetActive(false);
        Manager.MainScreen.SetActive(true);
        Manager.PlaySounds(Sounds.Button);
    }

    /// <summary>Shows an outfit on the mannequin and says what it costs or that it is owned.</summary>
    /// <summary>A tile clicked or pressed: a sound, and the outfit selected.</summary>
    public void PickTile(int index)
    {
        Manager.PlayCue(Sounds.Tile);
        Select(index);
    }

    public void Select(int index)
    {
        Selected = Math.Clamp(index, 0, OutfitCatalog.All.Count - 1);
        Outfit outfit = OutfitCatalog.All[Selected];
        outfit.Dress(MannequinModel);
        outfit.DressCarrier(MannequinCarrier);
        for (int i = 0; i < Tiles.Length; i++)
        {
            // A focus that has nowhere to stay (the buy button just turned to WEARING) comes back here.
            Tiles[i].IsMain = i == Selected;
        }
        SelectFrame.AnchoredPosition = Tiles[Selected].GetComponent<RectNode>()!.AnchoredPosition;
        Refresh();
    }

    /// <summary>The buy or wear button, for the selected outfit.</summary>
    public void Act()
    {
        Outfit outfit = OutfitCatalog.All[Selected];
        if (Wardrobe.Owns(outfit))
        {
            Wardrobe.Wear(outfit);
            Manager.PlaySounds(Sounds.Button);
            Note.Text = Wardrobe.Unsaved ? "Wearing it. Not saved yet: trying again" : "Wearing " + outfit.Name + "!";
        }
        else
        {
            switch (Wardrobe.Buy(outfit))
            {
                case PurchaseResult.Bought:
                    Manager.PlaySounds(Sounds.CoinCollect);
                    Note.Text = Wardrobe.Unsaved ? "Bought! Not saved yet: trying again" : "Bought " + outfit.Name + "!";
                    break;
                case PurchaseResult.TooFewCoins:
                    Note.Text = ShortOf(outfit);
                    break;
                default:
                    break;
            }
        }
        GamesManager.CoinValue = Wardrobe.Coins;
        Manager.UpdateCoinText();
        DressRunners();
        Refresh();
    }

    /// <summary>The player's runner in the outfit worn and the rival in this level's look, carriers and all.</summary>
    public void DressRunners()
    {
        PlayerManager[] runners = Manager._Player;
        if (runners.Length < 2)
        {
            return;
        }
        Dress(runners[0], Wardrobe.Worn);
        Dress(runners[1], OutfitCatalog.BotLook(GamesManager.PlayingLevel, Wardrobe.Worn));
    }

    private static void Dress(PlayerManager runner, Outfit outfit)
    {
        if (runner.animator?.GameObject.GetComponent<CharacterModel>() is { } model)
        {
            outfit.Dress(model);
        }
        foreach (SceneObject carrier in runner.StakerPlayer)
        {
            if (carrier.GetComponent<CharacterModel>() is { } c)
            {
                outfit.DressCarrier(c);
            }
        }
    }

    private void Refresh()
    {
        IReadOnlyList<Outfit> all = OutfitCatalog.All;
        for (int i = 0; i < TileCaptions.Length; i++)
        {
            TileCaptions[i].Text = all[i].Name + "\n" + Status(all[i]);
        }
        Wallet.Text = Formats.Plain(Wardrobe.Coins);
        Outfit outfit = all[Selected];
        OutfitName.Text = outfit.Name;
        OutfitPrice.Text = Status(outfit);
        if (Wardrobe.Worn == outfit)
        {
            SetAction("WEARING", Palette.Play.Scaled(0.6f), false);
        }
        else if (Wardrobe.Owns(outfit))
        {
            SetAction("WEAR", Palette.Sky, true);
        }
        else if (Wardrobe.Coins >= outfit.Price)
        {
            SetAction("BUY " + Price(outfit.Price), Palette.Play, true);
        }
        else
        {
            SetAction("BUY " + Price(outfit.Price), new Rgba(0.55f, 0.55f, 0.6f), false);
            if (Note.Text.Length == 0 || Note.Text.StartsWith("Need ", StringComparison.Ordinal))
            {
                Note.Text = ShortOf(outfit);
            }
            return;
        }
        if (Note.Text.StartsWith("Need ", StringComparison.Ordinal))
        {
            Note.Text = "";
        }
    }

    private void SetAction(string caption, Rgba color, bool enabled)
    {
        ActionCaption.Text = caption;
        ActionBack.Color = color;
        Action.Interactable = enabled;
    }

    private string Status(Outfit outfit) =>
        Wardrobe.Worn == outfit ? "WORN" : Wardrobe.Owns(outfit) ? "OWNED" : Price(outfit.Price);

    private string ShortOf(Outfit outfit) => "Need " + Price(outfit.Price - Wardrobe.Coins) + " more: win races to earn them";

    private static string Price(int coins) => coins.ToString("#,0", CultureInfo.InvariantCulture);

    private static int IndexOf(Outfit outfit)
    {
        for (int i = 0; i < OutfitCatalog.All.Count; i++)
        {
            if (OutfitCatalog.All[i] == outfit)
            {
                return i;
            }
        }
        return 0;
    }
}
