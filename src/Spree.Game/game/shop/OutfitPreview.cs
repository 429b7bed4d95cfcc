using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Stands the shop's mannequin a few metres in front of the camera, high in the picture above
/// the shop's card, and turns it slowly so every side of the outfit shows.
/// </summary>
public sealed class OutfitPreview : Component
{
    /// <summary>How far in front of the camera it stands.</summary>
    public float Distance = 7.7f;

    /// <summary>How far its feet are above the middle of the picture, along the camera's up.</summary>
    public float Lift = 0.95f;

    public float TurnDegreesPerSecond = 50f;

    private float turn;

    protected override void LateUpdate()
    {
        CameraPose pose = Engine.Cameras.Pose;
        Vector3 forward = pose.Forward;
        Node.Position = pose.Position + forward * Distance + MathX.Up(pose.Rotation) * Lift;
        turn = MathX.Wrap360(turn + TurnDegreesPerSecond * Engine.DeltaTime);
        var toCamera = new Vector3(-forward.X, 0f, -forward.Z);
        Quaternion facing = toCamera.LengthSquared() > 1e-6f ? MathX.LookRotation(toCamera) : Quaternion.Identity;
        Node.Rotation = facing * MathX.Euler(0f, turn, 0f);
    }
}
