namespace Spree.Game;

/// <summary>
/// The range of every number a level file may hold, and the bounds on a level's and a
/// catalogue's size. What stays inside them builds in bounded time and memory, and its race
/// ends. The bounds are decimal, as docs/levels.md prints them, and the checker compares the
/// numbers of a file against them exactly as written (no binary rounding). The tables of fields
/// (<see cref="LevelFields"/>, <see cref="StraightFields"/>, <see cref="TurnFields"/>,
/// <see cref="ItemFields"/>) are what the checker reads each field by and what docs/level.schema.json
/// is made from.
/// </summary>
public static class LevelLimits
{
    /// <summary>A level file larger than this is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Every level of the catalogue is built at each scene load: files past this many are left out.</summary>
    public const int MaxLevels = 40;

    /// <summary>A file's problems are listed up to this many, then counted.</summary>
    public const int MaxProblemsPerFile = 40;

    /// <summary>A name's length, in characters as a reader counts them (a letter with its accents, an emoji with its modifiers, is one).</summary>
    public const int MaxNameLength = 60;

    public const int MaxTarget = 1_000_000;

    public const int MaxSegments = 60;

    public const decimal MinStraight = 1m;

    public const decimal MaxStraight = 1000m;

    public const decimal MinAngle = 1m;

    public const decimal MaxAngle = 180m;

    /// <summary>A turn's radius is at least its half-width plus this.</summary>
    public const decimal RadiusOverHalfWidth = 2m;

    public const decimal MaxRadius = 200m;

    public const decimal MinHalfWidth = 0.5m;

    public const decimal MaxHalfWidth = 4m;

    public const decimal DefaultHalfWidth = 3m;

    /// <summary>The last straight holds the win line 6 before its end.</summary>
    public const decimal MinLastStraight = 15m;

    /// <summary>Five times the longest built-in track.</summary>
    public const decimal MaxTrackLength = 2000m;

    /// <summary>
    /// Two stretches of road that do not run on from each other keep at least this much ground
    /// between their edges: a runner on one never reaches the other's path triggers, which stand
    /// 1 beyond its edges.
    /// </summary>
    public const decimal RoadClearance = 2m;

    public const int MaxItems = 400;

    public const int MaxObstacles = 60;

    public const int MaxThieves = 40;

    public const int MaxSlowZones = 40;

    public const int MaxBoostZones = 40;

    public const int MaxSweepers = 40;

    public const int MaxWindZones = 40;

    public const int MaxGates = 20;

    /// <summary>A doubling gate is an arch twice this wide, centred on its lane.</summary>
    public const decimal GateHalfWidth = 1m;

    /// <summary>Items, slow zones whole, stay at least this far short of the win line.</summary>
    public const decimal ItemsBeforeWinLine = 5m;

    /// <summary>A shop charges 40 times its price: the dearest takes the whole budget of 1,000,000.</summary>
    public const int MaxPrice = 25_000;

    public const int MaxAmount = 20;

    /// <summary>The cash amounts of a level together; the stack holds 50 bought boxes plus this.</summary>
    public const int MaxCashTotal = 100;

    public const decimal MinSpan = 0.1m;

    public const decimal MaxSpan = 4m;

    public const decimal MinSlowLength = 1m;

    public const decimal MaxSlowLength = 20m;

    public const decimal MinBoostLength = 2m;

    public const decimal MaxBoostLength = 20m;

    public const decimal MinBoostFactor = 1.1m;

    public const decimal MaxBoostFactor = 2m;

    public const decimal MinSweep = 0.5m;

    public const decimal MaxSweep = 4m;

    public const decimal MinSweepPeriod = 1m;

    public const decimal MaxSweepPeriod = 10m;

    public const decimal MinWindLength = 2m;

    public const decimal MaxWindLength = 30m;

    public const decimal MinWindStrength = 0.5m;

    public const decimal MaxWindStrength = 4m;

    /// <summary>A boost zone is a strip twice this wide, centred on its lane.</summary>
    public const decimal BoostHalfWidth = 1m;

    /// <summary>At most <see cref="MaxItemsPerStretch"/> items start within any stretch of this length.</summary>
    public const decimal Stretch = 4m;

    public const int MaxItemsPerStretch = 12;

    /// <summary>The win line stands this far before the end of the track.</summary>
    public const decimal WinLineFromEnd = 6m;

    /// <summary>The segment kinds, as a file names them.</summary>
    public static readonly string[] SegmentKinds = ["straight", "left", "right"];

    /// <summary>The item kinds, as a file names them (<see cref="ItemTable"/>'s rows).</summary>
    public static string[] ItemKinds => ItemTable.Names;

    /// <summary>An editor's pointer to the schema; the game reads nothing from it.</summary>
    public static readonly LevelField Schema = new("$schema", LevelFieldType.Text, "the JSON Schema an editor checks the file with (docs/level.schema.json); the game ignores it") { TextDefault = "" };

    public static readonly LevelField Name = new("name", LevelFieldType.Text, "shown in the log, the pause panel and the preview") { Max = MaxNameLength, TextDefault = "" };

    public static readonly LevelField Target = new("target", LevelFieldType.Whole, "the level's target valuation, shown in the race") { Min = 0, Max = MaxTarget, Default = 0 };

    public static readonly LevelField Finale = new("finale", LevelFieldType.Choice, "how a won race ends: a stair of the boxes you bought, or the stake") { Choices = FinaleTable.Names, TextDefault = FinaleTable.Rows[0].Name };

    public static readonly LevelField Camera = new("camera", LevelFieldType.Choice, "the race and finale cameras (director), or a plain camera behind the player (follow)") { Choices = ["director", "follow"], TextDefault = "director" };

    public static readonly LevelField Segments = new("segments", LevelFieldType.List, "the track, in order from the start") { Min = 1, Max = MaxSegments, Required = true };

    public static readonly LevelField Items = new("items", LevelFieldType.List, "what stands on the track") { Min = 0, Max = MaxItems };

    public static readonly LevelField SegmentKindField = new("kind", LevelFieldType.Choice, "the kind of segment") { Choices = SegmentKinds, Required = true };

    public static readonly LevelField StraightLength = new("length", LevelFieldType.Number, "the straight's length") { Min = MinStraight, Max = MaxStraight, Required = true };

    public static readonly LevelField Angle = new("angle", LevelFieldType.Number, "how far the turn turns, in degrees") { Min = MinAngle, Max = MaxAngle, Required = true };

    public static readonly LevelField Radius = new("radius", LevelFieldType.Number, "the radius of the turn's centre line, at least the segment's halfWidth + 2")
    {
        Min = MinHalfWidth + RadiusOverHalfWidth,
        Max = MaxRadius,
        Required = true,
        RangeWords = "the segment's halfWidth + 2",
    };

    public static readonly LevelField HalfWidth = new("halfWidth", LevelFieldType.Number, "how far a runner may slide either side of the middle") { Min = MinHalfWidth, Max = MaxHalfWidth, Default = DefaultHalfWidth };

    public static LevelField ItemKindField => ItemTable.KindField;

    public static readonly LevelField At = new("at", LevelFieldType.Number, "distance from the start along the centre line, at most 5 before the win line (the track's length - 11)")
    {
        Min = 0,
        Max = MaxTrackLength - WinLineFromEnd - ItemsBeforeWinLine,
        Required = true,
        RangeWords = "5 before the win line",
    };

    public static readonly LevelField Lane = new("lane", LevelFieldType.Number, "offset across the track, negative left, positive right, within the half-width of the segment at 'at'") { Min = -MaxHalfWidth, Max = MaxHalfWidth, Default = 0 };

    public static readonly LevelField Price = new("price", LevelFieldType.Whole, "what the gift costs, charged 40 times over") { Min = 1, Max = MaxPrice, Default = 100 };

    public static readonly LevelField ShopStyleField = new("style", LevelFieldType.Text, "accepted and not used") { TextDefault = "" };

    public static readonly LevelField ObstacleStyleField = new("style", LevelFieldType.Text, "the obstacle's look: crates, cones or barrels (any other text is crates; none picks one by the item's place)") { TextDefault = "" };

    public static readonly LevelField Amount = new("amount", LevelFieldType.Whole, "boxes added to the stack") { Min = 1, Max = MaxAmount, Default = 1 };

    public static readonly LevelField Span = new("span", LevelFieldType.Number, "how far either side of its lane the thief patrols; |lane| + span stays within the half-width") { Min = MinSpan, Max = MaxSpan, Default = 2 };

    public static readonly LevelField SlowLength = new("length", LevelFieldType.Number, "the slow zone's length along the track from 'at'; it ends 5 before the win line at the latest") { Min = MinSlowLength, Max = MaxSlowLength, Default = 6 };

    public static readonly LevelField BoostLength = new("length", LevelFieldType.Number, "the boost zone's length along the track from 'at'; it ends 5 before the win line at the latest") { Min = MinBoostLength, Max = MaxBoostLength, Default = 8 };

    public static readonly LevelField BoostFactor = new("factor", LevelFieldType.Number, "how many times faster a runner inside the boost zone runs") { Min = MinBoostFactor, Max = MaxBoostFactor, Default = 1.5m };

    public static readonly LevelField Sweep = new("span", LevelFieldType.Number, "how far either side of its lane the sweeper slides; |lane| + span stays within the half-width") { Min = MinSweep, Max = MaxSweep, Default = 2 };

    public static readonly LevelField SweepPeriod = new("period", LevelFieldType.Number, "seconds the sweeper takes to slide across and back") { Min = MinSweepPeriod, Max = MaxSweepPeriod, Default = 3 };

    public static readonly LevelField WindLength = new("length", LevelFieldType.Number, "the wind zone's length along the track from 'at'; it ends 5 before the win line at the latest") { Min = MinWindLength, Max = MaxWindLength, Default = 10 };

    public static readonly LevelField WindSide = new("towards", LevelFieldType.Choice, "the edge of the road the wind pushes runners towards") { Choices = ["left", "right"], TextDefault = "right" };

    public static readonly LevelField WindStrength = new("strength", LevelFieldType.Number, "how fast the wind pushes a runner across, in units a second") { Min = MinWindStrength, Max = MaxWindStrength, Default = 1.5m };

    /// <summary>The fields of the level's own object.</summary>
    public static readonly LevelField[] LevelFields = [Schema, Name, Target, Finale, Camera, Segments, Items];

    public static readonly LevelField[] StraightFields = [SegmentKindField, StraightLength, HalfWidth];

    public static readonly LevelField[] TurnFields = [SegmentKindField, Angle, Radius, HalfWidth];

    /// <summary>The fields of an item of the given kind (as <see cref="ItemKinds"/> names it).</summary>
    public static LevelField[] ItemFields(string kind) => ItemTable.FieldsOf(ItemTable.Named(kind) ?? throw new ArgumentException($"no item kind '{kind}'", nameof(kind)));
}
