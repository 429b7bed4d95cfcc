using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Turns its object about the vertical axis, so pickups catch the eye. Far beyond the fog's end it
/// sleeps; woken, it stands at the angle it would have turned to by now.
/// </summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;

    /// <summary>Farther than this from both runners nobody can see it turn.</summary>
    public const float SightRadius = 200f;

    private Quaternion start = Quaternion.Identity;
    private double since;

    protected override void Start()
    {
        start = Node.LocalRotation;
        since = Engine.Time;
        SleepUntilNear(Node.Position, SightRadius);
    }

    protected override void Update()
    {
        double turns = (Engine.Time - since) * DegreesPerSecond / 360.0;
        float angle = (float)((turns - Math.Floor(turns)) * 2.0 * Math.PI);
        Node.LocalRotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}
