using System.Numerics;

namespace Spree.Platform;

/// <summary>Adds <see cref="Offset"/> to the final camera position, in the camera's own frame.</summary>
public sealed class CameraOffsetExtension
{
    public Vector3 Offset;
}
