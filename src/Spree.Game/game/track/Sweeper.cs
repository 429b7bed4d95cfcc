using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Slides its obstacle to and fro across the road, from <see cref="From"/> to <see cref="To"/>
/// and back once every <see cref="Period"/> seconds, easing at the ends, by the game's clock: a
/// runner must time its pass. Knocked loose, it stops where it is. Beyond sight of both runners it
/// sleeps; woken, it stands where the clock puts it.
/// </summary>
public sealed class Sweeper : Component
{
    public float From;
    public float To;
    public float Period = 3f;
    public Obstacle Obstacle = null!;

    /// <summary>Farther than this from both runners it need not move.</summary>
    public const float SightRadius = 120f;

    /// <summary>Where it stands across the road at a time on the game's clock.</summary>
    public float LaneAt(double time)
    {
        double turn = time / Period;
        float phase = (float)(turn - Math.Floor(turn));
        return From + ((To - From) * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI)));
    }

    /// <summary>Where its obstacle will stand, in the world, <paramref name="seconds"/> from now (where it lies, once knocked loose).</summary>
    public Vector3 PlaceAt(float seconds)
    {
        bool loose = Obstacle.ChildRigidbody.Length > 0 && !Obstacle.ChildRigidbody[0].IsKinematic;
        Vector3 local = loose ? Node.LocalPosition : Node.LocalPosition with { X = LaneAt(Engine.Time + seconds) };
        return Node.Parent is { } rail ? rail.TransformPoint(local) : local;
    }

    protected override void Start()
    {
        Place();
        SleepUntilNear(Node.Position, SightRadius);
    }

    protected override void Update()
    {
        if (Obstacle.ChildRigidbody.Length > 0 && !Obstacle.ChildRigidbody[0].IsKinematic)
        {
            Sleep();
            return;
        }
        Place();
    }

    private void Place() => Node.LocalPosition = Node.LocalPosition with { X = LaneAt(Engine.Time) };
}
