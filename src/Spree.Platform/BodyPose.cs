namespace Spree.Platform;

/// <summary>
/// How a character's body moves in an animator state: the numbers the renderer poses it by. The
/// game makes one for each movement its characters have and names it; a pose with none of them
/// set stands at rest, breathing.
/// </summary>
public sealed class BodyPose
{
    public BodyPose(string name) => Name = name;

    /// <summary>Standing at rest: the pose of a state declared without one.</summary>
    public static BodyPose Rest { get; } = new("rest");

    public string Name { get; }

    /// <summary>Strides a second: the legs and arms swing, the body leans forward and bobs. 0 for no stride.</summary>
    public float StrideHz { get; init; }

    /// <summary>Falls over sideways about the feet: 1 tips the top towards −x, −1 towards +x, 0 stays up.</summary>
    public int FallSide { get; init; }

    /// <summary>Turns about the feet, degrees a second, with the arms out. 0 for no turn.</summary>
    public float TurnDegreesPerSecond { get; init; }

    /// <summary>Hops a second with the arms up high. 0 for no hop.</summary>
    public float HopHz { get; init; }

    /// <summary>True for a pose that falls over.</summary>
    public bool Falls => FallSide != 0;

    public override string ToString() => Name;
}
