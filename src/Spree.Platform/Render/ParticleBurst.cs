namespace Spree.Platform;

/// <summary>
/// A burst of particles, drawn procedurally from the time since it was enabled: no simulation,
/// so it costs nothing per frame on the engine side.
/// </summary>
public sealed class ParticleBurst : Component
{
    public Rgba Color = new(1f, 0.85f, 0.2f);
    public Rgba Color2 = new(1f, 0.4f, 0.6f);
    public int Count = 24;
    public float Speed = 4f;
    public float Lifetime = 1.2f;
    public float Size = 0.15f;
    public float Gravity = 6f;
    public bool Loop;
    public ShapeKind Kind = ShapeKind.Box;

    /// <summary>Each particle is a banknote that flutters down instead of a small solid.</summary>
    public bool Banknotes;

    public double StartTime { get; private set; }

    public int Seed { get; private set; }

    protected override void OnEnable()
    {
        StartTime = Engine.Time;
        Seed = Engine.Random.Range(0, int.MaxValue);
    }
}
