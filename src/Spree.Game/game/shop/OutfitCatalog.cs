using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Every outfit the shop sells, cheapest first, after the one every player starts in. A race of a
/// player who wins most of them pays about 3,300 coins (10 a box, times the finale's gate), so the
/// average outfit is about three races of coins.
/// </summary>
public static class OutfitCatalog
{
    public static readonly IReadOnlyList<Outfit> All =
    [
        new("classic", "Classic", 0, Palette.PlayerBlue),
        new("rival", "Rival Red", 3000, Palette.BotRed),
        new("mint", "Mint Cap", 3500, Rgba.FromBytes(90, 220, 180), Hats.Cap, Rgba.FromBytes(245, 245, 245)),
        new("sunny", "Sunshine", 4500, Rgba.FromBytes(255, 215, 90), Hats.Cap, Rgba.FromBytes(255, 120, 40), Rgba.FromBytes(70, 90, 160)),
        new("grape", "Grape", 5500, Rgba.FromBytes(150, 90, 230), Hats.Beanie, Rgba.FromBytes(255, 120, 190)),
        new("ranger", "Ranger", 6000, Rgba.FromBytes(60, 150, 80), Hats.Cowboy, Rgba.FromBytes(150, 100, 55), Rgba.FromBytes(110, 80, 50)),
        new("coral", "Coral Party", 7000, Rgba.FromBytes(255, 120, 110), Hats.PartyHat, Rgba.FromBytes(80, 200, 255)),
        new("snow", "Snowflake", 7500, Rgba.FromBytes(235, 240, 250), Hats.Beanie, Rgba.FromBytes(80, 170, 255), Rgba.FromBytes(90, 120, 170)),
        new("midnight", "Midnight", 8500, Rgba.FromBytes(40, 50, 110), Hats.Cap, Palette.Gold),
        new("bubble", "Bubblegum", 9000, Rgba.FromBytes(255, 150, 210), Hats.Cap, Rgba.FromBytes(150, 90, 230), Carrier: Rgba.FromBytes(150, 90, 230)),
        new("lava", "Lava", 10500, Rgba.FromBytes(255, 90, 30), Hats.Beanie, Rgba.FromBytes(45, 45, 50), Rgba.FromBytes(60, 30, 30)),
        new("deepsea", "Deep Sea", 11500, Rgba.FromBytes(20, 120, 170), Hats.Cowboy, Rgba.FromBytes(230, 200, 120), Rgba.FromBytes(235, 235, 235)),
        new("lime", "Party Animal", 13500, Rgba.FromBytes(170, 230, 40), Hats.PartyHat, Rgba.FromBytes(255, 80, 170), Carrier: Rgba.FromBytes(255, 80, 170)),
        new("tuxedo", "Tuxedo", 15000, Rgba.FromBytes(35, 35, 42), Hats.TopHat, Rgba.FromBytes(30, 30, 36), Rgba.FromBytes(25, 25, 30), Rgba.FromBytes(245, 245, 245)),
        new("royal", "Royal", 18000, Rgba.FromBytes(110, 40, 160), Hats.TopHat, Palette.Gold, Rgba.FromBytes(60, 20, 90), Palette.Gold),
        new("golden", "Golden", 22500, Rgba.FromBytes(230, 170, 20), Hats.Cowboy, Rgba.FromBytes(255, 225, 110), Rgba.FromBytes(120, 80, 10), Rgba.FromBytes(255, 225, 110)),
    ];

    /// <summary>What a new player wears, owned without buying.</summary>
    public static Outfit Default => All[0];

    public static Outfit? Find(string id)
    {
        foreach (Outfit o in All)
        {
            if (o.Id == id)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// The rival's look on a level: picked from every outfit but the starting one and the one the
    /// player wears, the same one each time the level is played with that outfit on. The first
    /// level's rival is in red, the cheapest outfit; each level after wears the next.
    /// </summary>
    public static Outfit BotLook(int level, Outfit worn)
    {
        var looks = new List<Outfit>(All.Count);
        for (int i = 1; i < All.Count; i++)
        {
            if (All[i].Id != worn.Id)
            {
                looks.Add(All[i]);
            }
        }
        // In catalogue order: the rival dresses up as the levels go on, and comes round again.
        return looks[Math.Max(level, 0) % looks.Count];
    }
}
