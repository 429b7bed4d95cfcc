namespace Spree.Game;

/// <summary>
/// Sums and products of money, boxes and coins that stop at the ends of int instead of
/// wrapping round: a wallet at its top stays there, it never turns negative.
/// </summary>
public static class Tally
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Times(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>The part <paramref name="f"/> of <paramref name="total"/>, truncated toward zero, for the counting labels.</summary>
    public static int Part(int total, float f) => (int)Math.Clamp(total * (double)f, int.MinValue, int.MaxValue);
}
