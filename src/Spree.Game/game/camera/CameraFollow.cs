using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A plain follow camera for scenes that do without the virtual cameras: behind and above
/// <see cref="target"/>, looking at it, while a race runs. The early step drifts towards
/// <see cref="targetChield"/>; the late step, until the player passes its win waypoint,
/// puts the camera exactly behind the target.
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneNode? target;
    public float distance = 10.0f;
    public float height = 5.0f;
    public float heightDamping = 2.0f;
    public float rotationDamping = 3.0f;
    public SceneNode? targetChield;
    public float speed;
    public float offset;
    public float targetOffset;

    protected override void Update()
    {
        if (GamesManager.isGameOver || !GamesManager.isGameStart || targetChield is null)
        {
            return;
        }
        float dt = Engine.DeltaTime;
        offset += (targetOffset - offset) * MathF.Min(1f, dt);
        float lx = targetChield.LocalPosition.X;
        Vector3 child = targetChield.Position;
        float x = lx < -1.0f ? child.X + 2.0f : lx > 1.0f ? child.X - 2.0f : 0.0f;
        var point = new Vector3(x, Node.Position.Y, child.Z - offset);
        Node.Position = MathX.MoveTowards(Node.Position, point, speed * dt);
    }

    protected override void LateUpdate()
    {
        if (GamesManager.isGameOver || !GamesManager.isGameStart || target is null || targetChield is null)
        {
            return;
        }
        PlayerManager player = GamesManager.Instance!._Player[0];
        if (player.CurrentWayPointNum > player.WinWayPointIndex)
        {
            return;
        }
        float a = MathX.Yaw(target.Rotation);
        float b = MathX.Yaw(Node.Rotation);
        float yaw = MathX.LerpAngle(b, a, rotationDamping * Engine.DeltaTime) * MathX.Deg2Rad;
        Vector3 t = target.Position;
        Vector3 p = t - distance * new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Node.Position = new Vector3(t.X, targetChield.Position.Y + height, p.Z);
        Node.LookAt(target);
    }
}
