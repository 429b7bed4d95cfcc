/*
 * Holds the colours the screen builders share, so changing one recolours each place that uses it:
 * Danger, for instance, is on CLOSE, QUIT and BACK alike.
 */
using Spree.Platform;

namespace Spree.Game;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.FromBytes(40, 44, 70);
    public static readonly Rgba Cream = Rgba.FromBytes(255, 248, 235);
    public static readonly Rgba Play = Rgba.FromBytes(64, 196, 99);
    public static readonly Rgba Danger = Rgba.FromBytes(235, 80, 90);
    public static readonly Rgba Gold = Rgba.FromBytes(255, 196, 40);
    public static readonly Rgba Sky = Rgba.FromBytes(80, 170, 255);
    public static readonly Rgba Purple = Rgba.FromBytes(150, 90, 230);
    public static readonly Rgba Map = Rgba.FromBytes(30, 170, 160);
    /// <summary>
    /// Given as fractions from 0 to 1, with 0.55 opacity. The outfit shop writes the same tint out
    /// itself at 0.25, so a change here does not reach it.
    /// </summary>
    public static readonly Rgba Shade = new(0.05f, 0.06f, 0.12f, 0.55f);
    public static readonly Rgba PlayerBlue = Rgba.FromBytes(60, 140, 255);
    public static readonly Rgba BotRed = Rgba.FromBytes(240, 90, 80);
    public static readonly Rgba Money = Rgba.FromBytes(0, 153, 0);
}
