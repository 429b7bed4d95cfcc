namespace Spree.Platform;

/// <summary>
/// The one random generator of a program run. Whole numbers are uniform in [min, max),
/// floats uniform in [min, max]. Seeded from the command line, so a run can be repeated.
/// </summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>Uniform whole number in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // 2^24 + 1 evenly spaced steps so that max itself can come up.
        int step = rng.Next(0, (1 << 24) + 1);
        float v = min + (max - min) * (step / (float)(1 << 24));
        return v > max ? max : v;
    }
}
