namespace Spree.Desktop.Audio;

/// <summary>
/// Four-times oversampling for true-peak reading: a 64-tap windowed-sinc interpolator split into
/// four phases of 16. Phase 0 is the input itself (the sinc is zero at every other fourth tap),
/// phases 1 to 3 lie between it and the next sample. The peak between samples of a full-scale
/// tone near half the sample rate is found to within a few hundredths of a dB, as BS.1770's
/// true-peak meter asks of its 4× interpolator.
/// </summary>
public static class TruePeak
{
    public const int Factor = 4;

    /// <summary>Taps of each phase.</summary>
    public const int Taps = 16;

    /// <summary>Samples the interpolated values lag the input by: the filter's centre.</summary>
    public const int Delay = Taps / 2;

    /// <summary>The phases' taps: <c>Phases[k][j]</c> weighs the sample j back for the value k/4 of the way after sample <see cref="Delay"/> back.</summary>
    public static readonly float[][] Phases = Design();

    private static float[][] Design()
    {
        const int n = Factor * Taps;
        const int centre = n / 2;
        var phases = new float[Factor][];
        for (int k = 0; k < Factor; k++)
        {
            phases[k] = new float[Taps];
        }
        for (int i = 0; i < n; i++)
        {
            double d = i - centre;
            double x = d / Factor;
            double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            // A Blackman window keeps the stop band down without long tails.
            double w = 0.42 + 0.5 * Math.Cos(Math.PI * d / centre) + 0.08 * Math.Cos(2 * Math.PI * d / centre);
            // Tap 4q + k of the long filter weighs the sample q back for phase k.
            phases[i % Factor][i / Factor] = (float)(sinc * w);
        }
        // Each phase passes a steady level unchanged.
        foreach (float[] p in phases)
        {
            float sum = p.Sum();
            for (int j = 0; j < p.Length; j++)
            {
                p[j] /= sum;
            }
        }
        return phases;
    }

    /// <summary>
    /// The largest interpolated magnitude of the stretch that ends <see cref="Delay"/> samples
    /// before the newest of <paramref name="history"/>, which holds the last <see cref="Taps"/>
    /// samples of one channel, newest at <paramref name="newest"/>, as a ring.
    /// </summary>
    public static float Between(ReadOnlySpan<float> history, int newest)
    {
        float peak = 0f;
        for (int k = 1; k < Factor; k++)
        {
            float[] p = Phases[k];
            float y = 0f;
            int at = newest;
            for (int j = 0; j < Taps; j++)
            {
                y += p[j] * history[at];
                at = at == 0 ? Taps - 1 : at - 1;
            }
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }
}
