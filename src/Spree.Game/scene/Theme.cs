/*
 * Supplies the looks a scene can choose from: gradient skies, a fog colour to go with each sky,
 * and two-coloured road textures.
 */
using Spree.Platform;

namespace Spree.Game;

/// <summary>The skies, fog colours and road textures a scene load draws from.</summary>
public static class Theme
{
    /// <summary>
    /// Builds new materials on each call, so keep the returned array if the same instances are
    /// needed again.
    /// </summary>
    public static Material[] Skies() =>
    [
        Sky("Sunny", Rgba.FromBytes(70, 150, 255), Rgba.FromBytes(200, 230, 255)),
        Sky("Sunset", Rgba.FromBytes(120, 90, 200), Rgba.FromBytes(255, 190, 150)),
        Sky("Candy", Rgba.FromBytes(255, 120, 190), Rgba.FromBytes(255, 220, 235)),
        Sky("Mint", Rgba.FromBytes(40, 170, 170), Rgba.FromBytes(210, 250, 235)),
    ];

    /// <summary>
    /// Entry i belongs to sky i, so use one index for both arrays. An empty array gives an empty
    /// result.
    /// </summary>
    public static Rgba[] FogColors(Material[] skies)
    {
        var fog = new Rgba[skies.Length];
        for (int i = 0; i < skies.Length; i++)
        {
            fog[i] = skies[i].SkyHorizon;
        }
        return fog;
    }

    public static Texture[] RoadTextures() =>
    [
        new Texture("Lilac stripes", Rgba.FromBytes(186, 160, 255), Rgba.FromBytes(160, 130, 240), 1),
        new Texture("Peach checks", Rgba.FromBytes(255, 196, 150), Rgba.FromBytes(255, 170, 120), 2),
        new Texture("Sky dots", Rgba.FromBytes(140, 200, 255), Rgba.FromBytes(110, 175, 245), 3),
        new Texture("Mint stripes", Rgba.FromBytes(150, 230, 190), Rgba.FromBytes(120, 210, 165), 1),
    ];

    /// <summary>
    /// The horizon colour also serves as the material's base colour.
    /// </summary>
    private static Material Sky(string name, Rgba top, Rgba horizon) => new(name, horizon) { SkyTop = top, SkyHorizon = horizon };
}
