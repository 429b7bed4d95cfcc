using System.Numerics;

namespace Spree.Platform;

/// <summary>What colour a part of a hat takes from the character's hat colour.</summary>
public enum HatShade
{
    /// <summary>The hat colour itself.</summary>
    Colour,

    /// <summary>A darker shade of it (× 0.55), as for a band or a peak.</summary>
    Dark,

    /// <summary>White, whatever the hat colour (a bobble, a pompom).</summary>
    White,
}

/// <summary>
/// One primitive of a hat in head space: the head's centre at the origin, the top of its hair about
/// 0.25 up, the face towards +z. <paramref name="Size"/> is the primitive's size, <paramref name="Offset"/> its centre.
/// </summary>
public readonly record struct HatPart(ShapeKind Shape, Vector3 Size, Vector3 Offset, HatShade Shade = HatShade.Colour);
