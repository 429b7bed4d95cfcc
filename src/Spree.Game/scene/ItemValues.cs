namespace Spree.Game;

/// <summary>
/// What a level file gave for one item's own fields, as the checker read them: numbers exactly as
/// written, texts as they are, and the field's default for one left out.
/// </summary>
public sealed class ItemValues
{
    private readonly Dictionary<string, decimal> numbers = new();
    private readonly Dictionary<string, string> texts = new();

    public ItemValues(decimal at, decimal lane)
    {
        At = at;
        Lane = lane;
    }

    public decimal At { get; }

    public decimal Lane { get; }

    /// <summary>A number field's value, or its default when the file left it out.</summary>
    public decimal Number(LevelField f) => numbers.TryGetValue(f.Name, out decimal d) ? d : f.Default ?? 0m;

    /// <summary>A text or choice field's value, or its default when the file left it out.</summary>
    public string Text(LevelField f) => texts.TryGetValue(f.Name, out string? t) ? t : f.TextDefault ?? "";

    public void Set(LevelField f, decimal value) => numbers[f.Name] = value;

    public void Set(LevelField f, string value) => texts[f.Name] = value;
}
