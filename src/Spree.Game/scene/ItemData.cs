namespace Spree.Game;

/// <summary>The kinds of track item; <see cref="ItemTable"/> holds what each is, by the name a file gives it.</summary>
public enum ItemKind
{
    Shop,
    Cash,
    Obstacle,
    Thief,
    Slow,
    Boost,
    Sweeper,
    Wind,
    Gate,
}

/// <summary>An obstacle's look: the file's "crates", "cones" or "barrels", or none, which picks one by the item's place in the list.</summary>
public enum ObstacleStyle
{
    ByIndex,
    Crates,
    Cones,
    Barrels,
}

/// <summary>How a won race ends; <see cref="FinaleTable"/> holds what each is, by the name a file gives it ("stair", the default, or "stake").</summary>
public enum FinaleKind
{
    Stair,
    Stake,
}

/// <summary>Which camera films the race: the file's "director" (the default, the virtual cameras) or "follow" (the plain follow camera).</summary>
public enum CameraKind
{
    Director,
    Follow,
}

/// <summary>
/// Something on the track, placed by its distance from the start and its lane offset (+ is right),
/// with the values of its kind's own fields (<see cref="ItemTable"/>); a field its kind has not keeps
/// the default here.
/// </summary>
public sealed record ItemData(ItemKind Kind, float At, float Lane)
{
    public int Price { get; init; } = 100;

    public int Amount { get; init; } = 1;

    public float Span { get; init; } = 2f;

    public float Length { get; init; } = 6f;

    /// <summary>How many times faster a runner runs inside it.</summary>
    public float Factor { get; init; } = 1f;

    /// <summary>Seconds of one round trip, for what moves to and fro.</summary>
    public float Period { get; init; } = 3f;

    /// <summary>How fast it pushes a runner across, in units a second: + to the right, − to the left.</summary>
    public float Push { get; init; }

    public ObstacleStyle Style { get; init; } = ObstacleStyle.ByIndex;
}
