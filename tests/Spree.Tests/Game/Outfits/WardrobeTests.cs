/*
 * Tests the Wardrobe, which holds coins, owned outfits and the worn one on top of a preference
 * store. Most tests write a real file, act through one Wardrobe and then call Restart, which
 * builds another from the same file, so the later checks see only what reached the disk. The test
 * of price limits uses an in-memory store instead, because that one counts its saves. xUnit
 * creates the class anew for each test case, so each has its own folder, deleted in Dispose. The
 * sums rest on mint costing 3500 and rival 3000.
 */
using System.Text.Json;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Outfits;

/// <summary>The wallet and the outfits owned and worn, through purchases, failed saves and restarts of the game.</summary>
public sealed class WardrobeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-wardrobe-").FullName;
    private readonly MemoryLog log = new();

    /// <summary>
    /// StoreWith and Restart must use this same path, or a restart would not see what was saved.
    /// </summary>
    private string PrefsFile => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static Outfit Get(string id) => OutfitCatalog.Find(id)!;

    /// <summary>A store on disk holding a wallet, as a player's file would after some races.</summary>
    private FilePreferences StoreWith(int coins, string owned = "", string worn = "")
    {
        var prefs = new FilePreferences(PrefsFile, log);
        prefs.SetInt(PrefKeys.Coin, coins);
        prefs.SetString(PrefKeys.OutfitsOwned, owned);
        prefs.SetString(PrefKeys.OutfitWorn, worn);
        prefs.Save();
        return prefs;
    }

    /// <summary>The game started again: the store read afresh from the file.</summary>
    private Wardrobe Restart() => new(new FilePreferences(PrefsFile, log));

    [Fact]
    public void APurchaseTakesThePriceOnceAndWritesWalletAndOutfitInTheSameFile()
    {
        // After the first purchase 3500 coins are left, enough for a second mint, so the refusal
        // below comes from owning it and not from a lack of coins.
        var wardrobe = new Wardrobe(StoreWith(7000));

        Assert.Equal(PurchaseResult.Bought, wardrobe.Buy(Get("mint")));
        Assert.Equal(PurchaseResult.AlreadyOwned, wardrobe.Buy(Get("mint")));

        Assert.Equal(3500, wardrobe.Coins);
        Assert.False(wardrobe.Unsaved);
        // Parses the raw file, so the check does not lean on the store's own reading. Buying also
        // puts the outfit on, hence the worn key.
        using (JsonDocument file = JsonDocument.Parse(File.ReadAllText(PrefsFile)))
        {
            Assert.Equal(3500, file.RootElement.GetProperty(PrefKeys.Coin).GetInt32());
            Assert.Equal("mint", file.RootElement.GetProperty(PrefKeys.OutfitsOwned).GetString());
            Assert.Equal("mint", file.RootElement.GetProperty(PrefKeys.OutfitWorn).GetString());
        }
        Wardrobe again = Restart();
        Assert.Equal(3500, again.Coins);
        Assert.True(again.Owns(Get("mint")));
        Assert.Equal(Get("mint"), again.Worn);
        // Bought by the restarted wardrobe, so the new id must join the list read from the file
        // rather than replace it; 3500 - 3000 leaves 500.
        Assert.Equal(PurchaseResult.Bought, again.Buy(Get("rival")));
        Assert.Equal(500, Restart().Coins);
        Assert.True(Restart().Owns(Get("mint")) && Restart().Owns(Get("rival")));
    }

    [Fact]
    public void AFailedSaveKeepsThePurchaseWholeInMemoryLeavesTheFileWholeAndTheRetryWritesBoth()
    {
        FilePreferences prefs = StoreWith(7000);
        var wardrobe = new Wardrobe(prefs);
        // Nothing can be written: a folder stands where this process's save writes its temporary file.
        string temp = RegularFile.TempPath(Path.GetFullPath(PrefsFile));
        Directory.CreateDirectory(temp);

        // Buy still answers Bought when the save fails; the failure shows only in Unsaved.
        Assert.Equal(PurchaseResult.Bought, wardrobe.Buy(Get("mint")));

        Assert.True(wardrobe.Unsaved);
        Assert.Equal(3500, wardrobe.Coins);
        Assert.True(wardrobe.Owns(Get("mint")));
        // The folder is still in the way, so the retry fails too and the purchase stays pending.
        Assert.False(wardrobe.RetrySave());
        // A crash now loses the purchase whole: the coins are still there, the outfit is not owned.
        Wardrobe crashed = Restart();
        // This is the balance StoreWith saved before the folder blocked the temporary file.
        Assert.Equal(7000, crashed.Coins);
        Assert.False(crashed.Owns(Get("mint")));
        Assert.Equal(OutfitCatalog.Default, crashed.Worn);

        Directory.Delete(temp);
        // With the way clear, the same wardrobe writes what it held in memory; no second purchase
        // is needed.
        Assert.True(wardrobe.RetrySave());
        Assert.False(wardrobe.Unsaved);
        Wardrobe restarted = Restart();
        Assert.Equal(3500, restarted.Coins);
        Assert.True(restarted.Owns(Get("mint")));
        Assert.Equal(Get("mint"), restarted.Worn);
    }

    /// <summary>
    /// The rows lie around the price of 3500: one coin short is refused, the exact price is enough
    /// and leaves 0. A stored balance of -40 reads as 0 coins.
    /// </summary>
    [Theory]
    [InlineData(3499, PurchaseResult.TooFewCoins, 3499)]
    [InlineData(0, PurchaseResult.TooFewCoins, 0)]
    [InlineData(3500, PurchaseResult.Bought, 0)]
    [InlineData(-40, PurchaseResult.TooFewCoins, 0)]
    public void APurchaseNeedsTheWholePriceAndARefusalChangesNothing(int coins, PurchaseResult expected, int coinsAfter)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Coin, coins);
        var wardrobe = new Wardrobe(prefs);

        Assert.Equal(expected, wardrobe.Buy(Get("mint")));

        Assert.Equal(coinsAfter, wardrobe.Coins);
        bool bought = expected == PurchaseResult.Bought;
        Assert.Equal(bought, wardrobe.Owns(Get("mint")));
        Assert.Equal(bought ? Get("mint") : OutfitCatalog.Default, wardrobe.Worn);
        // A purchase saves exactly once and a refusal not at all; setting up the coins above does
        // not count as a save.
        Assert.Equal(bought ? 1 : 0, prefs.Saves);
        Assert.Equal(bought ? "mint" : "", prefs.GetString(PrefKeys.OutfitsOwned));
    }

    [Fact]
    public void WearingAnOwnedOutfitLastsAcrossARestartAndOneNotBoughtIsRefused()
    {
        var wardrobe = new Wardrobe(StoreWith(0, owned: "mint,sunny", worn: "mint"));

        Assert.True(wardrobe.Wear(Get("sunny")));
        Assert.False(wardrobe.Wear(Get("golden")));
        // The default outfit can be worn although the owned list does not name it. Sunny goes on
        // last, so the restart can tell the saved choice from the mint the file began with.
        Assert.True(wardrobe.Wear(OutfitCatalog.Default) && wardrobe.Wear(Get("sunny")));

        Wardrobe restarted = Restart();
        Assert.Equal(Get("sunny"), restarted.Worn);
        Assert.True(restarted.Owns(Get("mint")));
        Assert.False(restarted.Owns(Get("golden")));
        Assert.Equal(0, restarted.Coins);
    }

    /// <summary>
    /// Three bad files: a known outfit worn but not owned, an id listed as owned that still is not
    /// worn, and an owned list with spaces and a duplicate, which must still count as owning mint
    /// but not royal.
    /// </summary>
    [Theory]
    [InlineData("", "golden")]
    [InlineData("mint,hovercraft", "hovercraft")]
    [InlineData(" mint , mint ", "royal")]
    public void AFileThatClaimsAnOutfitNotBoughtWearsTheStartingOne(string owned, string worn)
    {
        var wardrobe = new Wardrobe(StoreWith(0, owned, worn));

        Assert.Equal(OutfitCatalog.Default, wardrobe.Worn);
        Assert.False(wardrobe.Owns(Get("golden")) || wardrobe.Owns(Get("royal")));
        // The expected answer comes from the row's own text: false for the first row, true for the
        // other two.
        Assert.Equal(owned.Contains("mint", StringComparison.Ordinal), wardrobe.Owns(Get("mint")));
    }
}
