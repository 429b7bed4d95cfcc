using System.Numerics;

namespace Spree.Platform;

/// <summary>A convex mesh collider; the engine treats it as the box of its mesh's bounds.</summary>
public sealed class MeshCollider : Collider
{
    public bool Convex;
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 half = MathX.Scale(Size, Node.LossyScale) * 0.5f;
        Vector3 c = Node.TransformPoint(Center);
        Vector3 e = new(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z));
        return (c - e, c + e);
    }
}
