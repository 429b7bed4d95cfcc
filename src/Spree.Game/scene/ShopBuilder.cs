using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds the gift shops and cash pickups along a track.</summary>
public static class ShopBuilder
{
    /// <summary>Registers the "shop" and "cash" item builders with the track builder.</summary>
    public static void Register()
    {
    }
}
