namespace Spree.Game;

/// <summary>
/// The range of every number a level file may hold, and the bounds on a level's and a
/// catalogue's size. What stays inside them builds in bounded time and memory, and its race
/// ends. The README's level section lists the same figures.
/// </summary>
public static class LevelLimits
{
    /// <summary>A level file larger than this is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Every level of the catalogue is built at each scene load: files past this many are left out.</summary>
    public const int MaxLevels = 40;

    /// <summary>A file's problems are listed up to this many, then counted.</summary>
    public const int MaxProblemsPerFile = 40;

    public const int MaxNameLength = 60;

    public const int MaxTarget = 1_000_000;

    public const int MaxSegments = 60;

    public const float MinStraight = 1f;

    public const float MaxStraight = 1000f;

    public const float MinAngle = 1f;

    public const float MaxAngle = 180f;

    /// <summary>A turn's radius is at least its half-width plus this.</summary>
    public const float RadiusOverHalfWidth = 2f;

    public const float MaxRadius = 200f;

    public const float MinHalfWidth = 0.5f;

    public const float MaxHalfWidth = 4f;

    /// <summary>The last straight holds the win line 6 before its end.</summary>
    public const float MinLastStraight = 15f;

    /// <summary>Five times the longest built-in track.</summary>
    public const float MaxTrackLength = 2000f;

    public const int MaxItems = 400;

    public const int MaxObstacles = 60;

    public const int MaxThieves = 40;

    public const int MaxSlowZones = 40;

    /// <summary>Items stay at least this far short of the win line.</summary>
    public const float ItemsBeforeWinLine = 5f;

    /// <summary>A shop charges 40 times its price: the dearest takes the whole budget of 1,000,000.</summary>
    public const int MaxPrice = 25_000;

    public const int MaxAmount = 20;

    /// <summary>The cash amounts of a level together; the stack holds 50 bought boxes plus this.</summary>
    public const int MaxCashTotal = 100;

    public const float MinSpan = 0.1f;

    public const float MaxSpan = 4f;

    public const float MinSlowLength = 1f;

    public const float MaxSlowLength = 20f;

    /// <summary>At most <see cref="MaxItemsPerStretch"/> items start within any stretch of this length.</summary>
    public const float Stretch = 4f;

    public const int MaxItemsPerStretch = 12;
}
