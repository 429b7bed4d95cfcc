/*
 * Gives a sphere its world-space box, which encloses it at any rotation.
 */
using System.Numerics;

namespace Spree.Platform;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 s = Node.LossyScale;
        // The largest absolute scale wins: radius 0.5 under scale (1, -3, 2) gives 1.5.
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        Vector3 c = Node.TransformPoint(Center);
        return (c - new Vector3(r), c + new Vector3(r));
    }
}
