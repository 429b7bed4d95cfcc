namespace Spree.Desktop.Audio;

/// <summary>
/// A look-ahead true-peak limiter for the stereo master: nothing it lets out, between the
/// samples included, is louder than <see cref="Ceiling"/>. Each frame's level is the larger of
/// its two samples and of the peaks the <see cref="TruePeak"/> interpolator finds on either side
/// of it; the gain that frame needs is the ceiling over that level. The gain applied is the
/// smallest need over the next <see cref="Lookahead"/> frames, averaged over as many, so it
/// glides down before a peak instead of jumping, and comes back up slowly (release). Both
/// channels take the same gain, so the picture does not lean. It allocates nothing after
/// construction, so it may run on the audio thread.
/// </summary>
public sealed class Limiter
{
    /// <summary>−1.3 dB of full scale: under −1 dBTP with room for the gain's glide.</summary>
    public const float Ceiling = 0.861f;

    public const int Lookahead = 64;

    /// <summary>Frames the output lags the input by.</summary>
    public const int Latency = TruePeak.Delay + Lookahead - 1;

    private readonly float[] delayL = new float[Lookahead];
    private readonly float[] delayR = new float[Lookahead];
    private readonly float[] need = new float[Lookahead];
    private readonly float[] minima = new float[Lookahead];
    private readonly float[] historyL = new float[TruePeak.Taps];
    private readonly float[] historyR = new float[TruePeak.Taps];
    private readonly float release;
    private int at;
    private int historyAt;
    private float lastBetween;
    private double sum = Lookahead;
    private float gain = 1f;

    public Limiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Array.Fill(need, 1f);
        Array.Fill(minima, 1f);
    }

    /// <summary>The gain applied to the last frame let out (1 when nothing is limited).</summary>
    public float Gain => gain;

    /// <summary>The smallest gain applied since the last call (1 when nothing was limited).</summary>
    public float TakeLeastGain()
    {
        float g = least;
        least = 1f;
        return g;
    }

    private float least = 1f;

    /// <summary>Limits interleaved stereo <paramref name="frames"/> in place; they come out <see cref="Latency"/> frames late.</summary>
    public void Process(Span<float> frames)
    {
        for (int i = 0; i + 1 < frames.Length; i += 2)
        {
            // The interpolator's view: the frame Delay back and the stretch after it.
            historyAt = (historyAt + 1) % TruePeak.Taps;
            historyL[historyAt] = frames[i];
            historyR[historyAt] = frames[i + 1];
            int centre = (historyAt + TruePeak.Taps - TruePeak.Delay) % TruePeak.Taps;
            float l = historyL[centre];
            float r = historyR[centre];
            float between = MathF.Max(TruePeak.Between(historyL, historyAt), TruePeak.Between(historyR, historyAt));
            float level = MathF.Max(MathF.Max(MathF.Abs(l), MathF.Abs(r)), MathF.Max(between, lastBetween));
            lastBetween = between;

            need[at] = level > Ceiling ? Ceiling / level : 1f;
            float m = 1f;
            foreach (float v in need)
            {
                m = MathF.Min(m, v);
            }
            sum += m - minima[at];
            minima[at] = m;
            // The oldest frame in the line is the one whose need every minimum averaged here saw.
            int oldest = (at + 1) % Lookahead;
            float outL = delayL[oldest];
            float outR = delayR[oldest];
            delayL[at] = l;
            delayR[at] = r;
            at = oldest;
            float target = (float)(sum / Lookahead);
            gain = target < gain ? target : gain + (target - gain) * release;
            least = MathF.Min(least, gain);
            frames[i] = Math.Clamp(outL * gain, -Ceiling, Ceiling);
            frames[i + 1] = Math.Clamp(outR * gain, -Ceiling, Ceiling);
        }
    }
}
