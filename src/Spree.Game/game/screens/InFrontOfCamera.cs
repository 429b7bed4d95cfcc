using Spree.Platform;

namespace Spree.Game;

/// <summary>Keeps its object a few units in front of the live camera, so effects shown from a menu are in view.</summary>
public sealed class InFrontOfCamera : Component
{
    public float Distance = 6f;
    public float Drop = 0.8f;

    protected override void LateUpdate()
    {
        CameraPose pose = Engine.Cameras.Pose;
        Node.Position = pose.Position + pose.Forward * Distance - MathX.Up(pose.Rotation) * Drop;
        Node.Rotation = pose.Rotation;
    }
}
