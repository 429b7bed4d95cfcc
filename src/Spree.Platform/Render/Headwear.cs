namespace Spree.Platform;

/// <summary>
/// A hat a character can wear: primitives placed on its head (<see cref="HatPart"/>), drawn in the
/// character's hat colour or a shade of it. The game makes its hats and names them.
/// </summary>
public sealed class Headwear
{
    public Headwear(string name, params HatPart[] parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }

    /// <summary>The parts in the order they are drawn.</summary>
    public IReadOnlyList<HatPart> Parts { get; }

    public override string ToString() => Name;
}
