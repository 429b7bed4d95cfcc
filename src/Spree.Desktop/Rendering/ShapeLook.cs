using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>What a shape's draw command is made of besides its node's place (kept with its chunk entry).</summary>
internal readonly record struct ShapeLook(ShapeKind Kind, Vector3 Size, Vector3 Offset, Rgba Color, Material? Material, Rgba MaterialColor, Texture? Texture, bool Unlit)
{
    public ShapeLook(MeshShape m)
        : this(m.Kind, m.Size, m.Offset, m.Color, m.Material, m.Material?.Color ?? default, m.Material?.MainTexture, m.Unlit)
    {
    }
}
