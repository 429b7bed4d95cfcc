/*
 * Builds each hat once as shared data: a name and its primitives, each with a size, then an
 * offset, and a shade where one is given. Neighbouring pieces overlap, so resizing or moving one
 * means checking the others.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The hats the outfits wear (<see cref="All"/>), each made of a few primitives on the head.</summary>
public static class Hats
{
    /// <summary>
    /// The peak spans z 0.13 to 0.35, so its back is buried in the dome, whose front ends near
    /// 0.225.
    /// </summary>
    public static readonly Headwear Cap = new(
        "Cap",
        new HatPart(ShapeKind.Sphere, new Vector3(0.47f, 0.3f, 0.47f), new Vector3(0f, 0.13f, -0.01f)),
        new HatPart(ShapeKind.Box, new Vector3(0.3f, 0.03f, 0.22f), new Vector3(0f, 0.12f, 0.24f), HatShade.Dark));

    public static readonly Headwear Beanie = new(
        "Beanie",
        new HatPart(ShapeKind.Sphere, new Vector3(0.48f, 0.36f, 0.48f), new Vector3(0f, 0.12f, -0.02f)),
        new HatPart(ShapeKind.Cylinder, new Vector3(0.49f, 0.08f, 0.49f), new Vector3(0f, 0.05f, -0.02f), HatShade.Dark),
        new HatPart(ShapeKind.Sphere, new Vector3(0.12f), new Vector3(0f, 0.31f, -0.02f), HatShade.White));

    /// <summary>
    /// The crown's base, 0.37 - 0.34 / 2 = 0.2, meets the brim's centre; the band is 0.01 wider
    /// than the crown, so it shows.
    /// </summary>
    public static readonly Headwear TopHat = new(
        "TopHat",
        new HatPart(ShapeKind.Cylinder, new Vector3(0.6f, 0.03f, 0.6f), new Vector3(0f, 0.2f, 0f)),
        new HatPart(ShapeKind.Cylinder, new Vector3(0.36f, 0.34f, 0.36f), new Vector3(0f, 0.37f, 0f)),
        new HatPart(ShapeKind.Cylinder, new Vector3(0.37f, 0.06f, 0.37f), new Vector3(0f, 0.24f, 0f), HatShade.Dark));

    public static readonly Headwear PartyHat = new(
        "PartyHat",
        new HatPart(ShapeKind.Cone, new Vector3(0.3f, 0.4f, 0.3f), new Vector3(0f, 0.4f, 0f)),
        new HatPart(ShapeKind.Sphere, new Vector3(0.09f), new Vector3(0f, 0.61f, 0f), HatShade.White));

    public static readonly Headwear Cowboy = new(
        "Cowboy",
        new HatPart(ShapeKind.Cylinder, new Vector3(0.78f, 0.03f, 0.78f), new Vector3(0f, 0.17f, 0f)),
        new HatPart(ShapeKind.Cylinder, new Vector3(0.38f, 0.2f, 0.38f), new Vector3(0f, 0.27f, 0f)),
        new HatPart(ShapeKind.Cylinder, new Vector3(0.39f, 0.05f, 0.39f), new Vector3(0f, 0.2f, 0f), HatShade.Dark));

    /// <summary>
    /// Must stay below the hats: static initialisers run in textual order, so a hat declared later
    /// would be null here.
    /// </summary>
    public static readonly IReadOnlyList<Headwear> All = [Cap, Beanie, TopHat, PartyHat, Cowboy];
}
