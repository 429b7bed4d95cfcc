/*
 * Checks a seeded random source: whole-number ranges leave out their upper end, float ranges may
 * reach it, an empty range gives its minimum, and the seed fixes the sequence. The tests use fixed
 * seeds, so a failure repeats on the next run. Draws alternates whole and float draws, so one
 * array compares both kinds.
 */
using Spree.Platform;

namespace Spree.Tests.Platform;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void WholeNumbersCoverMinUpToButNotIncludingMax(int min, int max)
    {
        var rng = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With the range check above, max - min distinct values means none was missed: -2 to 2
        // must yield -2, -1, 0 and 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(1f, 1.0000001f)]
    public void FloatsStayWithinBothEndsAndSpreadOverTheRange(float min, float max)
    {
        var rng = new GameRandom(7);
        float lo = float.MaxValue;
        float hi = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            float v = rng.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // From 1 to 1.0000001, two neighbouring floats 1.19e-7 apart, the allowance is about
        // 1.01e-7, so both ends must be drawn.
        Assert.True(lo - min < (max - min) * 0.01f + 1e-7f);
        Assert.True(max - hi < (max - min) * 0.01f + 1e-7f);
    }

    [Fact]
    public void AnEmptyRangeGivesItsMinimum()
    {
        var rng = new GameRandom(7);
        Assert.Equal(4, rng.Range(4, 4));
        Assert.Equal(2.5f, rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndReseedingStartsOver()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        float[] first = Draws(a);

        Assert.Equal(first, Draws(b));
        Assert.NotEqual(first, Draws(c));
        a.Reseed(42);
        Assert.Equal(first, Draws(a));
        Assert.Equal(42, a.Seed);
    }

    private static float[] Draws(GameRandom r)
    {
        var v = new float[20];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f);
        }
        return v;
    }
}
