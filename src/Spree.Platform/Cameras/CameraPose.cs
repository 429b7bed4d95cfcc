using System.Numerics;

namespace Spree.Platform;

/// <summary>The camera the renderer uses this frame.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public Vector3 Forward => MathX.Forward(Rotation);
}
