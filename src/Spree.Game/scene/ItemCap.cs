namespace Spree.Game;

/// <summary>
/// The most a level may hold of a kind of item: the items' weights together (1 each, or what each
/// adds, as cash its amount) at most <paramref name="Most"/>, or the problem <paramref name="Words"/>
/// gives for the total and the bound.
/// </summary>
public sealed record ItemCap(int Most, Func<ItemData, int> Weight, Func<int, int, string> Words)
{
    /// <summary>A cap on how many there are: "at most 60 obstacles (got 61)".</summary>
    public static ItemCap Count(int most, string plural) => new(most, _ => 1, (got, bound) => $"at most {bound} {plural} (got {got})");
}
