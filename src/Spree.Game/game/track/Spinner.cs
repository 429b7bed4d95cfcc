using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Turns its object about the vertical axis, so pickups catch the eye.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;

    protected override void Update() =>
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Engine.DeltaTime);
}
