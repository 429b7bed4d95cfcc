namespace Spree.Desktop.Audio;

/// <summary>
/// A look-ahead peak limiter for the master mix: no sample it lets out is louder than
/// <see cref="Ceiling"/>. For each sample it works out the gain that sample needs; the gain
/// applied is the smallest need over the next <see cref="Lookahead"/> samples, averaged over as
/// many, so it glides down before a peak instead of jumping, and comes back up slowly (release).
/// Every average it takes is of values no larger than the need of the sample it is applied to,
/// so the ceiling holds without clipping; a final clamp only guards against rounding.
/// It allocates nothing after construction, so it may run on the audio thread.
/// </summary>
public sealed class Limiter
{
    /// <summary>−1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    public const int Lookahead = 64;

    private readonly float[] delay = new float[Lookahead];
    private readonly float[] need = new float[Lookahead];
    private readonly float[] minima = new float[Lookahead];
    private readonly float release;
    private int at;
    private double sum = Lookahead;
    private float gain = 1f;

    public Limiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Array.Fill(need, 1f);
        Array.Fill(minima, 1f);
    }

    /// <summary>The gain applied to the last sample let out (1 when nothing is limited).</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="samples"/> in place; they come out <see cref="Lookahead"/> − 1 samples late.</summary>
    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            need[at] = a > Ceiling ? Ceiling / a : 1f;
            float m = 1f;
            foreach (float v in need)
            {
                m = MathF.Min(m, v);
            }
            sum += m - minima[at];
            minima[at] = m;
            // The oldest sample in the line is the one whose need every minimum averaged here saw.
            int oldest = (at + 1) % Lookahead;
            float delayed = delay[oldest];
            delay[at] = x;
            at = oldest;
            float target = (float)(sum / Lookahead);
            gain = target < gain ? target : gain + (target - gain) * release;
            samples[i] = Math.Clamp(delayed * gain, -Ceiling, Ceiling);
        }
    }
}
