using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The player's outfits and wallet as the preferences hold them. A purchase takes the coins and
/// adds the outfit in one save of the one store, so no file ever holds one without the other.
/// When that save does not reach the disk the purchase stays made in memory, wallet and outfit
/// together, and <see cref="RetrySave"/> (or any later save of the game) writes both.
/// </summary>
public sealed class Wardrobe
{
    private readonly IPreferences prefs;
    private readonly List<string> owned = [];

    public Wardrobe(IPreferences prefs)
    {
        this.prefs = prefs;
        owned.Add(OutfitCatalog.Default.Id);
        foreach (string id in prefs.GetString(PrefKeys.OutfitsOwned).Split(','))
        {
            // Ids we do not sell (a hand-edited file, an outfit since withdrawn) are dropped.
            if (OutfitCatalog.Find(id.Trim()) is { } o && !owned.Contains(o.Id))
            {
                owned.Add(o.Id);
            }
        }
        Outfit? worn = OutfitCatalog.Find(prefs.GetString(PrefKeys.OutfitWorn));
        Worn = worn is not null && Owns(worn) ? worn : OutfitCatalog.Default;
    }

    /// <summary>The wallet; races credit it too, so it is read from the store each time.</summary>
    public int Coins => Math.Max(0, prefs.GetInt(PrefKeys.Coin));

    public Outfit Worn { get; private set; }

    /// <summary>True after a purchase or a change of outfit whose save has not reached the disk yet.</summary>
    public bool Unsaved { get; private set; }

    public bool Owns(Outfit outfit) => owned.Contains(outfit.Id);

    /// <summary>Buys an outfit and puts it on, or says why not; nothing changes unless it is bought.</summary>
    public PurchaseResult Buy(Outfit outfit)
    {
        if (Owns(outfit))
        {
            return PurchaseResult.AlreadyOwned;
        }
        int coins = Coins;
        if (coins < outfit.Price)
        {
            return PurchaseResult.TooFewCoins;
        }
        owned.Add(outfit.Id);
        Worn = outfit;
        prefs.SetInt(PrefKeys.Coin, coins - outfit.Price);
        prefs.SetString(PrefKeys.OutfitsOwned, string.Join(",", owned.Skip(1)));
        prefs.SetString(PrefKeys.OutfitWorn, outfit.Id);
        Save();
        return PurchaseResult.Bought;
    }

    /// <summary>
    /// Adds an outfit as a gift, not worn and not saved: the giver saves it with whatever else it
    /// changed, so the gift and its cause reach the disk together. False for one already owned.
    /// </summary>
    public bool Give(Outfit outfit)
    {
        if (Owns(outfit))
        {
            return false;
        }
        owned.Add(outfit.Id);
        prefs.SetString(PrefKeys.OutfitsOwned, string.Join(",", owned.Skip(1)));
        return true;
    }

    /// <summary>Puts on an outfit the player owns; false for one not bought.</summary>
    public bool Wear(Outfit outfit)
    {
        if (!Owns(outfit))
        {
            return false;
        }
        Worn = outfit;
        prefs.SetString(PrefKeys.OutfitWorn, outfit.Id);
        Save();
        return true;
    }

    /// <summary>Saves again after a save that failed; true once everything is on disk.</summary>
    public bool RetrySave()
    {
        if (Unsaved)
        {
            Save();
        }
        return !Unsaved;
    }

    private void Save()
    {
        prefs.Save();
        Unsaved = prefs.LastSaveFailed;
    }
}

/// <summary>What came of a purchase.</summary>
public enum PurchaseResult
{
    Bought,
    AlreadyOwned,
    TooFewCoins,
}
