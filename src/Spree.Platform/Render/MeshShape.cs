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

/// <summary>
/// A primitive the renderer draws at the object's node: its size is in local units, scaled by the node.
/// A change to how it looks moves <see cref="ShapeLooks.Version"/>.
/// </summary>
public sealed class MeshShape : Component
{
    private ShapeKind kind = ShapeKind.Box;
    private Vector3 size = Vector3.One;
    private Vector3 offset;
    private Rgba color = Rgba.White;
    private Material? material;
    private bool unlit;

    public ShapeKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            ShapeLooks.Changed();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeLooks.Changed();
        }
    }

    public Vector3 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeLooks.Changed();
        }
    }

    public Rgba Color
    {
        get => color;
        set
        {
            color = value;
            ShapeLooks.Changed();
        }
    }

    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            ShapeLooks.Changed();
        }
    }

    public bool Unlit
    {
        get => unlit;
        set
        {
            unlit = value;
            ShapeLooks.Changed();
        }
    }

    public bool CastsShadow = true;
}
