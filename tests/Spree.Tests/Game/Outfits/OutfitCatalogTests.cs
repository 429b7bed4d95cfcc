/*
 * Holds the outfit catalog to the rules the shop and the rival's look depend on. One test compares
 * the catalog's entries with each other, and the other asks BotLook for the rival's outfit over 40
 * levels for every outfit the player could wear. The catalog must list the starting outfit first,
 * since the price check skips one entry.
 */
using Spree.Game;

namespace Spree.Tests.Game.Outfits;

/// <summary>What the shop sells, and the rival's look on each level.</summary>
public sealed class OutfitCatalogTests
{
    [Fact]
    public void EveryOutfitHasItsOwnIdAndLookAndTheStartingOneIsFree()
    {
        IReadOnlyList<Outfit> all = OutfitCatalog.All;
        Assert.True(all.Count >= 13, "at least twelve outfits for sale beside the starting one");
        Assert.Equal(0, OutfitCatalog.Default.Price);
        Assert.All(all.Skip(1), o => Assert.True(o.Price > 0, o.Id));
        Assert.Equal(all.Count, all.Select(o => o.Id).Distinct().Count());
        // Ids are written comma-separated in the preferences.
        Assert.All(all, o => Assert.DoesNotContain(",", o.Id, StringComparison.Ordinal));
        // Two outfits may share a body, a hat, a hat colour or legs, but not all four.
        Assert.Equal(all.Count, all.Select(o => (o.Body, o.Hat, o.HatColor, o.Legs)).Distinct().Count());
    }

    [Fact]
    public void TheRivalsLookIsTheSameEachTimeALevelIsPlayedChangesFromLevelToLevelAndIsNeverThePlayers()
    {
        foreach (Outfit worn in OutfitCatalog.All)
        {
            var seen = new HashSet<string>();
            for (int level = 0; level < 40; level++)
            {
                Outfit look = OutfitCatalog.BotLook(level, worn);
                Assert.NotEqual(worn.Id, look.Id);
                Assert.NotEqual(OutfitCatalog.Default.Id, look.Id);
                Assert.Equal(look, OutfitCatalog.BotLook(level, worn));
                if (level > 0)
                {
                    // Only neighbouring levels must differ. A look may come back later, as long as
                    // 40 levels show at least 12 different ones.
                    Assert.NotEqual(OutfitCatalog.BotLook(level - 1, worn), look);
                }
                seen.Add(look.Id);
            }
            Assert.True(seen.Count >= 12, $"wearing {worn.Id}, the rival wore only {seen.Count} looks in 40 levels");
        }
        Assert.Equal("rival", OutfitCatalog.BotLook(0, OutfitCatalog.Default).Id);
    }
}
