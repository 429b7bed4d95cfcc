using System.Numerics;

namespace Spree.Platform;

/// <summary>The camera the renderer uses this frame.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public Vector3 Forward => MathX.Forward(Rotation);
}

/// <summary>Chooses the live virtual camera and blends between cameras; the result is one pose.</summary>
public sealed class CameraBrain
{
    private readonly Engine engine;

    internal CameraBrain(Engine engine)
    {
        this.engine = engine;
    }

    public CameraPose Pose { get; set; } = new(new Vector3(0, 8, -12), MathX.Euler(25, 0, 0), 50f);

    internal void Evaluate(float dt) { }

    internal void Clear() { }
}
