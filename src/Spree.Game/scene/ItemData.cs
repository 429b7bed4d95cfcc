namespace Spree.Game;

/// <summary>The kinds of track item; the file names them "shop", "cash", "obstacle", "thief" and "slow".</summary>
public enum ItemKind
{
    Shop,
    Cash,
    Obstacle,
    Thief,
    Slow,
}

/// <summary>An obstacle's look: the file's "crates", "cones" or "barrels", or none, which picks one by the item's place in the list.</summary>
public enum ObstacleStyle
{
    ByIndex,
    Crates,
    Cones,
    Barrels,
}

/// <summary>How a won race ends: the file's "stair" (the default) or "stake".</summary>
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

/// <summary>Something on the track, placed by its distance from the start and its lane offset (+ is right).</summary>
public sealed record ItemData(ItemKind Kind, float At, float Lane, int Price, int Amount, float Span, float Length, ObstacleStyle Style);
