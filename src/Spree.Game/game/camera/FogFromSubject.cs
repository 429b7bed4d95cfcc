using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Keeps the fog measured from what the camera films rather than from the lens: when a camera
/// pulls far back or high up (the finale's view of the stair), the fog moves out by as much, so
/// the runner and the stair are not washed out. At the race camera's distance nothing changes.
/// </summary>
public sealed class FogFromSubject : Component
{
    /// <summary>How far a camera may be from its subject before the fog moves out.</summary>
    public const float Near = 28f;

    public SceneNode Subject = null!;

    private float baseStart;
    private float baseEnd;

    protected override void Start()
    {
        baseStart = Engine.Render.FogStart;
        baseEnd = Engine.Render.FogEnd;
    }

    protected override void LateUpdate()
    {
        float extra = MathF.Max(0f, Vector3.Distance(Engine.Cameras.Pose.Position, Subject.Position) - Near);
        Engine.Render.FogStart = baseStart + extra;
        Engine.Render.FogEnd = baseEnd + extra;
    }
}
