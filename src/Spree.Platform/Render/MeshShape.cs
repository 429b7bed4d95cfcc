using System.Numerics;

namespace Spree.Platform;

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
}

/// <summary>A primitive the renderer draws at the object's node: its size is in local units, scaled by the node.</summary>
public sealed class MeshShape : Component
{
    public ShapeKind Kind = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Rgba Color = Rgba.White;
    public Material? Material;
    public bool Unlit;
    public bool CastsShadow = true;
}
