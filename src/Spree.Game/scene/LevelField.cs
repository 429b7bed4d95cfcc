namespace Spree.Game;

/// <summary>What a field of a level file holds.</summary>
public enum LevelFieldType
{
    /// <summary>Any number in [Min, Max].</summary>
    Number,

    /// <summary>A whole number in [Min, Max].</summary>
    Whole,

    /// <summary>Any text, at most Max characters when Max is above 0.</summary>
    Text,

    /// <summary>One of <see cref="LevelField.Choices"/>.</summary>
    Choice,

    /// <summary>A list of Min to Max objects.</summary>
    List,
}

/// <summary>
/// One field of the level format: its name, what it holds, its range and its default. The checker
/// reads every field by these, and the JSON Schema in docs/ is made from the same table.
/// A missing field and a field given as null are the same: the default where there is one, else
/// "missing field" when it is required.
/// </summary>
public sealed record LevelField(string Name, LevelFieldType Type, string Meaning)
{
    public decimal Min { get; init; }

    public decimal Max { get; init; }

    /// <summary>A number's default, when the field may be left out.</summary>
    public decimal? Default { get; init; }

    /// <summary>A text's or choice's default, when the field may be left out.</summary>
    public string? TextDefault { get; init; }

    public bool Required { get; init; }

    public IReadOnlyList<string> Choices { get; init; } = [];

    /// <summary>How the range reads in a problem, when it is not simply Min and Max.</summary>
    public string? RangeWords { get; init; }
}
