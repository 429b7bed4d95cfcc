/*
 * Gives a box collider its world-space, axis-aligned bounds, which PhysicsWorld reads for each
 * active, awake collider to sweep and test for overlap.
 */
using System.Numerics;

namespace Spree.Platform;

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds()
    {
        Vector3 half = MathX.Scale(Size, Node.LossyScale) * 0.5f;
        Quaternion r = Node.Rotation;
        Vector3 c = Node.TransformPoint(Center);
        // Extent of the rotated box along each world axis.
        Vector3 ax = Vector3.Transform(new Vector3(half.X, 0, 0), r);
        Vector3 ay = Vector3.Transform(new Vector3(0, half.Y, 0), r);
        Vector3 az = Vector3.Transform(new Vector3(0, 0, half.Z), r);
        // Absolute values keep the half-edges from cancelling out, also under a negative scale:
        // half sizes of (1, 1, 1) turned 45 degrees about Y give about (1.41, 1, 1.41).
        var e = new Vector3(
            MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X),
            MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y),
            MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
        return (c - e, c + e);
    }
}
