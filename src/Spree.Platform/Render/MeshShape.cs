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
/// A change to how it looks moves its engine's <see cref="Engine.ShapeLooks"/>.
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
            LookChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            LookChanged();
        }
    }

    public Vector3 Offset
    {
        get => offset;
        set
        {
            offset = value;
            LookChanged();
        }
    }

    public Rgba Color
    {
        get => color;
        set
        {
            color = value;
            LookChanged();
        }
    }

    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            LookChanged();
        }
    }

    public bool Unlit
    {
        get => unlit;
        set
        {
            unlit = value;
            LookChanged();
        }
    }

    public bool CastsShadow = true;

    // A shape not yet on an object has no engine to tell: it is new to any renderer when it is added.
    private void LookChanged()
    {
        if (IsAttached)
        {
            Engine.ShapeLooks.Changed();
        }
    }
}
