/*
 * Drives the outfit shop inside a running game and checks it from three sides: the panel's texts
 * and focus, the stored preferences, and the bodies on the runners. A test fills an in-memory
 * store, builds a GameHarness on it and steps once so that the main screen is ready, then opens
 * the shop by key or click. The small helpers look runners, carriers and outfits up afresh at each
 * call. The game keeps its state in statics such as GamesManager.CoinValue, so the class sits in
 * the shared collection, which xUnit does not run in parallel with itself.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Outfits;

/// <summary>The shop panel in the running game: keys and clicks, the wallet on screen, the runners dressed.</summary>
[Collection(GameStateCollection.Name)]
public class OutfitShopTests
{
    /// <summary>
    /// The store must be filled before it is handed to the harness, because the game starts from
    /// it. Owned takes outfit ids separated by commas, worn a single id.
    /// </summary>
    private static MemoryPreferences Player(int coins, string owned = "", string worn = "")
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(PrefKeys.PlayerName, "Ann");
        prefs.SetInt(PrefKeys.Coin, coins);
        prefs.SetString(PrefKeys.OutfitsOwned, owned);
        prefs.SetString(PrefKeys.OutfitWorn, worn);
        return prefs;
    }

    /// <summary>
    /// The button is down for one step and is released without another, so a caller that checks
    /// something settled a frame later adds its own step, as the tests do after Submit.
    /// </summary>
    private static void Key(GameHarness h, string button)
    {
        h.Engine.Input.SetButton(button, true);
        h.Step();
        h.Engine.Input.SetButton(button, false);
    }

    private static string? FocusedName(GameHarness h) => h.Engine.Ui.Focused?.GameObject.Name;

    private static OutfitShop Shop(GameHarness h) => h.Gm.OutfitShop!;

    private static CharacterModel Look(PlayerManager runner) => runner.animator.GameObject.GetComponent<CharacterModel>()!;

    /// <summary>
    /// The first carrier stands for the whole group here.
    /// </summary>
    private static CharacterModel CarrierLook(PlayerManager runner) => runner.StakerPlayer[0].GetComponent<CharacterModel>()!;

    private static Outfit Get(string id) => OutfitCatalog.Find(id)!;

    [Fact]
    public void WithKeysAloneTheShopOpensBrowsesBuysDressesTheRunnerAndClosesOnEsc()
    {
        // The rival outfit costs 3000, so 3200 coins pay for it and leave 200 to recognise in the
        // checks below.
        MemoryPreferences prefs = Player(3200);
        var h = new GameHarness(seed: 3, prefs: prefs);
        h.Step();
        Assert.Equal(ButtonNames.Play, FocusedName(h));
        Key(h, InputButtons.Next);
        Key(h, InputButtons.Next);
        Key(h, InputButtons.Next);
        Assert.Equal(ButtonNames.Shop, FocusedName(h));
        Key(h, InputButtons.Submit);
        h.Step();

        Assert.True(Shop(h).IsOpen);
        Assert.False(h.Gm.MainScreen.ActiveInHierarchy);
        Assert.Equal(ButtonNames.OutfitTilePrefix + "classic", FocusedName(h));
        Assert.Equal("3200", Shop(h).Wallet.Text);
        // Enter on a tile puts that outfit on the mannequin; the way down to BUY over other tiles keeps it there.
        Key(h, InputButtons.Right);
        Assert.Equal(ButtonNames.OutfitTilePrefix + "rival", FocusedName(h));
        // Moving the focus alone must not dress the mannequin: the focus is on rival while the
        // body is still the default one.
        Assert.Equal(OutfitCatalog.Default.Body, Shop(h).MannequinModel.Body);
        Key(h, InputButtons.Submit);
        Assert.Equal(Get("rival").Body, Shop(h).MannequinModel.Body);
        // The number of rows below the tile is not fixed here, so the loop presses Down until the
        // button has the focus. Eight presses are the limit, and the check after the loop fails if
        // they were not enough.
        for (int i = 0; i < 8 && FocusedName(h) != ButtonNames.OutfitAction; i++)
        {
            Key(h, InputButtons.Down);
        }
        Assert.Equal(ButtonNames.OutfitAction, FocusedName(h));
        // Selected is an index into OutfitCatalog.All and follows Submit, not the focus, which has
        // just passed over other tiles.
        Assert.Equal("rival", OutfitCatalog.All[Shop(h).Selected].Id);
        Assert.Equal(Get("rival").Body, Shop(h).MannequinModel.Body);
        Key(h, InputButtons.Submit);
        h.Step();

        // The balance lives in the store, in a static and in the wallet label; all three must
        // agree on 3200 - 3000 = 200.
        Assert.Equal(200, prefs.GetInt(PrefKeys.Coin));
        Assert.Equal(200, GamesManager.CoinValue);
        Assert.Equal("rival", prefs.GetString(PrefKeys.OutfitsOwned));
        Assert.Equal("200", Shop(h).Wallet.Text);
        Assert.Equal("WEARING", Shop(h).ActionCaption.Text);
        // The button has nothing more to do: the focus goes back to the outfit just bought.
        Assert.Equal(ButtonNames.OutfitTilePrefix + "rival", FocusedName(h));
        Assert.Equal(Get("rival").Body, Look(h.Player).Body);
        Assert.Equal(Get("rival").CarrierBody, CarrierLook(h.Player).Body);
        // The rival runner must not end up in the look the player has just bought.
        Assert.NotEqual(Get("rival").Body, Look(h.Bot).Body);

        Key(h, GameButtons.Cancel);
        Assert.False(Shop(h).IsOpen);
        Assert.True(h.Gm.MainScreen.ActiveInHierarchy);
        // The main screen has its own coin label, which must show the new balance once the shop is
        // closed.
        Assert.Equal("200", h.Gm.CoinText[0].Text);
    }

    [Fact]
    public void AnOutfitDearerThanTheWalletCannotBeBoughtAndTheShopSaysHowManyCoinsAreMissing()
    {
        // Golden costs 22,500, so 3000 coins fall 19,500 short, while the same 3000 are exactly
        // the price of rival.
        MemoryPreferences prefs = Player(3000);
        var h = new GameHarness(seed: 3, prefs: prefs);
        h.Step();
        h.Click(ButtonNames.Shop);
        h.Step();
        h.Click(ButtonNames.OutfitTilePrefix + "golden");
        h.Click(ButtonNames.OutfitAction);
        h.Step();

        Assert.False(Shop(h).Action.Interactable);
        Assert.Contains("Need 19,500 more", Shop(h).Note.Text, StringComparison.Ordinal);
        Assert.Equal(3000, prefs.GetInt(PrefKeys.Coin));
        Assert.Equal("", prefs.GetString(PrefKeys.OutfitsOwned));
        Assert.Equal(OutfitCatalog.Default.Body, Look(h.Player).Body);
        // One it can pay for clears the note and can be bought.
        h.Click(ButtonNames.OutfitTilePrefix + "rival");
        Assert.Equal("", Shop(h).Note.Text);
        Assert.True(Shop(h).Action.Interactable);
    }

    [Fact]
    public void AFailedSaveSaysThePurchaseIsNotSavedYetAndClosingTheShopSavesAgain()
    {
        MemoryPreferences prefs = Player(4000);
        var h = new GameHarness(seed: 3, prefs: prefs);
        h.Step();
        h.Click(ButtonNames.Shop);
        h.Step();
        // Saving breaks only after the shop is open, so the purchase is the step that meets the
        // failure.
        prefs.FailSaves = true;
        h.Click(ButtonNames.OutfitTilePrefix + "mint");
        h.Click(ButtonNames.OutfitAction);

        Assert.Contains("Not saved yet", Shop(h).Note.Text, StringComparison.Ordinal);
        Assert.True(Shop(h).Wardrobe.Unsaved);
        // The failed save does not undo the purchase: 4000 - 3500 = 500 and the outfit are already
        // set in the store's memory.
        Assert.Equal(500, prefs.GetInt(PrefKeys.Coin));
        Assert.Equal("mint", prefs.GetString(PrefKeys.OutfitsOwned));

        prefs.FailSaves = false;
        // Counted just before the click, so that the one extra save can only come from closing the
        // shop.
        int saves = prefs.Saves;
        h.Click(ButtonNames.OutfitClose);
        Assert.Equal(saves + 1, prefs.Saves);
        Assert.False(Shop(h).Wardrobe.Unsaved);
    }

    [Fact]
    public void TheWornOutfitDressesThePlayerAndCarriersInEveryRaceAndTheRivalChangesLookWithTheLevel()
    {
        // Royal has to be in the owned list as well, since a worn outfit that is not owned falls
        // back to the default.
        MemoryPreferences prefs = Player(0, owned: "mint,royal", worn: "royal");
        var h = new GameHarness(seed: 3, prefs: prefs);
        h.Step();

        Outfit royal = Get("royal");
        Assert.Equal(royal.Body, Look(h.Player).Body);
        Assert.Same(Hats.TopHat, Look(h.Player).Hat);
        Assert.Equal(royal.CarrierBody, CarrierLook(h.Player).Body);
        // The rival's look depends on the level number and on what the player wears, so the
        // expected value is worked out from both.
        Outfit first = OutfitCatalog.BotLook(0, royal);
        Assert.Equal(first.Body, Look(h.Bot).Body);
        Assert.Equal(first.CarrierBody, CarrierLook(h.Bot).Body);

        // The next level, in a fresh scene: the player's look stays, the rival's moves on.
        h.Gm.NextButton();
        h.Step(2);
        Assert.Equal(1, GamesManager.LevelNumber);
        Assert.Equal(royal.Body, Look(h.Player).Body);
        Assert.Equal(OutfitCatalog.BotLook(1, royal).Body, Look(h.Bot).Body);
        // Without this the check above would also pass if BotLook gave the same outfit for both
        // levels.
        Assert.NotEqual(first.Body, Look(h.Bot).Body);
    }
}
