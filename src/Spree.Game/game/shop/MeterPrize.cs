namespace Spree.Game;

/// <summary>
/// What a full lifetime meter gives: the next outfit not yet owned (the cheapest, as the shop lists
/// them), or a chest of coins once every outfit is owned.
/// </summary>
public sealed record MeterPrize(Outfit? Outfit, int Coins)
{
    /// <summary>Coins in the chest: about what one of the dearer outfits costs.</summary>
    public const int ChestCoins = 10000;

    /// <summary>The line the completion screen shows for it.</summary>
    public string Caption => Outfit is { } o
        ? "METER FULL! NEW OUTFIT: " + o.Name.ToUpperInvariant()
        : "METER FULL! COIN CHEST +" + Coins.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the prize into <paramref name="wardrobe"/> and the wallet without saving: the caller
    /// saves it in the one save with the meter it reset.
    /// </summary>
    public static MeterPrize Give(Wardrobe wardrobe, Spree.Platform.IPreferences prefs)
    {
        foreach (Outfit o in OutfitCatalog.All)
        {
            if (!wardrobe.Owns(o))
            {
                wardrobe.Give(o);
                return new MeterPrize(o, 0);
            }
        }
        GamesManager.CoinValue = Tally.Add(Math.Max(0, prefs.GetInt(PrefKeys.Coin)), ChestCoins);
        prefs.SetInt(PrefKeys.Coin, GamesManager.CoinValue);
        return new MeterPrize(null, ChestCoins);
    }
}
