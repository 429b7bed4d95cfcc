namespace Spree.Game;

/// <summary>
/// Every kind of track item, one row each (<see cref="ItemKindRow"/>), in the order of
/// <see cref="ItemKind"/>. A new kind is a value of the enum and a row here (with the fields it adds
/// to <see cref="LevelLimits"/> and <see cref="ItemData"/>, its component and builder), a painter
/// in the desktop preview and its line in docs/levels.md; the tests fail while any of them is missing.
/// </summary>
public static class ItemTable
{
    public static readonly IReadOnlyList<ItemKindRow> Rows =
    [
        new(ItemKind.Shop, "shop")
        {
            Fields = [LevelLimits.Price, LevelLimits.ShopStyleField],
            Read = (v, item) => item with { Price = (int)v.Number(LevelLimits.Price) },
            Build = ShopBuilder.BuildShop,
            Built = o => o.GetComponent<Props>() is not null,
            Worth = 1f,
            Example = """{ "kind": "shop", "at": 12, "lane": -1.5, "price": 100 }""",
            Noun = "shop",
        },
        new(ItemKind.Cash, "cash")
        {
            Fields = [LevelLimits.Amount],
            Read = (v, item) => item with { Amount = (int)v.Number(LevelLimits.Amount) },
            Build = ShopBuilder.BuildCash,
            Built = o => o.GetComponent<Money>() is not null,
            Worth = 0.6f,
            Example = """{ "kind": "cash", "at": 28, "lane": 0, "amount": 2 }""",
            Noun = "cash pickup",
            Cap = new ItemCap(LevelLimits.MaxCashTotal, item => item.Amount, (got, most) => $"the cash amounts add up to {got}; at most {most}"),
        },
        new(ItemKind.Obstacle, "obstacle")
        {
            Fields = [LevelLimits.ObstacleStyleField],
            // Any other look builds crates.
            Read = (v, item) => item with
            {
                Style = v.Text(LevelLimits.ObstacleStyleField) switch
                {
                    "" => ObstacleStyle.ByIndex,
                    "cones" => ObstacleStyle.Cones,
                    "barrels" => ObstacleStyle.Barrels,
                    _ => ObstacleStyle.Crates,
                },
            },
            Build = ctx => HazardBuilder.BuildObstacle(ctx).GameObject,
            // A sweeper's obstacle is the sweeper's.
            Built = o => o.GetComponent<Obstacle>() is not null && o.GetComponent<Sweeper>() is null,
            Seconds = _ => 3f,
            Worth = -3f,
            Example = """{ "kind": "obstacle", "at": 40, "lane": 1.2, "style": "cones" }""",
            Noun = "obstacle",
            Cap = ItemCap.Count(LevelLimits.MaxObstacles, "obstacles"),
        },
        new(ItemKind.Thief, "thief")
        {
            Fields = [LevelLimits.Span],
            Read = (v, item) => item with { Span = (float)v.Number(LevelLimits.Span) },
            Build = ctx => HazardBuilder.BuildThief(ctx).GameObject,
            Built = o => o.GetComponent<ThiefBehaviour>() is not null,
            Worth = -3f,
            Example = """{ "kind": "thief", "at": 90, "lane": 0, "span": 2 }""",
            Noun = "thief",
            Cap = ItemCap.Count(LevelLimits.MaxThieves, "thieves"),
            Reach = v => v.Number(LevelLimits.Span),
            ReachWords = " + span",
        },
        new(ItemKind.Slow, "slow")
        {
            Fields = [LevelLimits.SlowLength],
            Read = (v, item) => item with { Length = (float)v.Number(LevelLimits.SlowLength) },
            Build = ZoneBuilder.BuildSlow,
            // It spans the road: there is no steering round it.
            Built = o => o.GetComponent<SlowMotion>() is not null,
            Seconds = item => item.Length / 2f,
            Worth = 0f,
            Example = """{ "kind": "slow", "at": 115, "length": 6 }""",
            Noun = "slow zone",
            Cap = ItemCap.Count(LevelLimits.MaxSlowZones, "slow zones"),
            Extent = LevelLimits.SlowLength,
        },
        new(ItemKind.Boost, "boost")
        {
            Fields = [LevelLimits.BoostLength, LevelLimits.BoostFactor],
            Read = (v, item) => item with { Length = (float)v.Number(LevelLimits.BoostLength), Factor = (float)v.Number(LevelLimits.BoostFactor) },
            Build = ZoneBuilder.BuildBoost,
            Built = o => o.GetComponent<SpeedBoost>() is not null,
            // Worth a detour, a little less than a shop.
            Worth = 0.8f,
            Example = """{ "kind": "boost", "at": 140, "lane": 1, "length": 8, "factor": 1.5 }""",
            Noun = "boost zone",
            Cap = ItemCap.Count(LevelLimits.MaxBoostZones, "boost zones"),
            Reach = _ => LevelLimits.BoostHalfWidth,
            ReachWords = " + 1",
            Extent = LevelLimits.BoostLength,
        },
        new(ItemKind.Sweeper, "sweeper")
        {
            Fields = [LevelLimits.Sweep, LevelLimits.SweepPeriod, LevelLimits.ObstacleStyleField],
            Read = (v, item) => ItemTable.Of(ItemKind.Obstacle).Read(v, item) with { Span = (float)v.Number(LevelLimits.Sweep), Period = (float)v.Number(LevelLimits.SweepPeriod) },
            Build = ctx => HazardBuilder.BuildSweeper(ctx).GameObject,
            Built = o => o.GetComponent<Sweeper>() is not null,
            Ahead = (o, seconds) => o.GetComponent<Sweeper>()!.PlaceAt(seconds),
            Worth = -3f,
            Example = """{ "kind": "sweeper", "at": 160, "lane": 0, "span": 2, "period": 3 }""",
            Noun = "sweeper",
            Cap = ItemCap.Count(LevelLimits.MaxSweepers, "sweepers"),
            Reach = v => v.Number(LevelLimits.Sweep),
            ReachWords = " + span",
            // Knocked loose by the first runner it meets, as an obstacle is.
            Seconds = _ => 3f,
        },
        new(ItemKind.Wind, "wind")
        {
            Fields = [LevelLimits.WindLength, LevelLimits.WindSide, LevelLimits.WindStrength],
            Read = (v, item) => item with
            {
                Length = (float)v.Number(LevelLimits.WindLength),
                Push = (v.Text(LevelLimits.WindSide) == "left" ? -1f : 1f) * (float)v.Number(LevelLimits.WindStrength),
            },
            Build = ZoneBuilder.BuildWind,
            // It blows over the whole road; the autoplay holds to its aim against it as it steers.
            Built = o => o.GetComponent<SideWind>() is not null,
            Worth = 0f,
            Example = """{ "kind": "wind", "at": 170, "length": 10, "towards": "left", "strength": 1.5 }""",
            Noun = "wind zone",
            Cap = ItemCap.Count(LevelLimits.MaxWindZones, "wind zones"),
            Extent = LevelLimits.WindLength,
        },
        new(ItemKind.Gate, "gate")
        {
            Fields = [],
            Read = (_, item) => item,
            Build = ShopBuilder.BuildGate,
            Built = o => o.GetComponent<DoublingGate>() is not null,
            // Doubling is worth more than a shop, most of the time.
            Worth = 1.2f,
            Example = """{ "kind": "gate", "at": 185, "lane": -1.5 }""",
            Noun = "gate",
            Cap = ItemCap.Count(LevelLimits.MaxGates, "gates"),
            Reach = _ => LevelLimits.GateHalfWidth,
            ReachWords = " + 1",
        },
    ];

    /// <summary>The kinds' names, as a file gives them, in the table's order.</summary>
    public static readonly string[] Names = Rows.Select(r => r.Name).ToArray();

    /// <summary>The field every item starts with, naming its kind.</summary>
    public static readonly LevelField KindField = new("kind", LevelFieldType.Choice, "the kind of item") { Choices = Names, Required = true };

    /// <summary>The row of a kind.</summary>
    public static ItemKindRow Of(ItemKind kind) => Rows[(int)kind];

    /// <summary>The row of the kind a file names, or null for a name no kind has.</summary>
    public static ItemKindRow? Named(string name)
    {
        foreach (ItemKindRow row in Rows)
        {
            if (row.Name == name)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>Every field an item of the kind may hold, in the order the checker reads them.</summary>
    public static LevelField[] FieldsOf(ItemKindRow row) => [KindField, LevelLimits.At, LevelLimits.Lane, .. row.Fields];
}
