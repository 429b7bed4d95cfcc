namespace Spree.Desktop.Audio;

/// <summary>
/// A loudness meter after ITU-R BS.1770-4 (and EBU R128's momentary and short-term readings):
/// each channel through the K-weighting (a high shelf of about +4 dB above 1.5 kHz, then a
/// high-pass near 38 Hz), mean squares in 100 ms steps, the momentary loudness over 400 ms,
/// the short-term over 3 s, the integrated loudness over 400 ms blocks overlapping by 75 %,
/// gated at −70 LUFS and then 10 LU under the level of what passed, and the true peak on the
/// signal oversampled four times. Left and right weigh 1 each. Feed it interleaved samples with
/// <see cref="Add"/>; readings may be taken at any time.
/// </summary>
public sealed class LoudnessMeter
{
    /// <summary>Loudness reported for silence (and for fewer samples than a block).</summary>
    public const double Silence = -200;

    private readonly int channels;
    private readonly int step;
    private readonly Biquad[] shelf;
    private readonly Biquad[] highPass;
    private readonly float[][] history;
    private readonly List<double> steps = new();
    private int historyAt;
    private double stepSum;
    private int stepFill;
    private float truePeak;
    private readonly bool measurePeaks;

    /// <summary>A meter for interleaved <paramref name="channels"/>; without <paramref name="truePeak"/> it leaves the oversampling out (loudness only, quicker).</summary>
    public LoudnessMeter(int sampleRate, int channels, bool truePeak = true)
    {
        this.channels = channels;
        measurePeaks = truePeak;
        SampleRate = sampleRate;
        step = sampleRate / 10;
        shelf = new Biquad[channels];
        highPass = new Biquad[channels];
        history = new float[channels][];
        (Coefficients s, Coefficients h) = KWeighting(sampleRate);
        for (int c = 0; c < channels; c++)
        {
            shelf[c] = new Biquad(s);
            highPass[c] = new Biquad(h);
            history[c] = new float[TruePeak.Taps];
        }
    }

    public int SampleRate { get; }

    /// <summary>Seconds fed so far, in whole 100 ms steps.</summary>
    public double Seconds => steps.Count / 10.0;

    /// <summary>The loudest 400 ms window, LUFS.</summary>
    public double MaxMomentary => MaxWindow(4);

    /// <summary>The loudest 3 s window, LUFS.</summary>
    public double MaxShortTerm => MaxWindow(30);

    /// <summary>The gated loudness of everything fed, LUFS.</summary>
    public double Integrated => IntegratedBetween(0, double.MaxValue);

    /// <summary>The true peak, dB of full scale (dBTP).</summary>
    public double TruePeakDb => truePeak > 0 ? 20 * Math.Log10(truePeak) : Silence;

    /// <summary>Filter coefficients in the form y = b0 x + b1 x₁ + b2 x₂ − a1 y₁ − a2 y₂.</summary>
    public readonly record struct Coefficients(double B0, double B1, double B2, double A1, double A2);

    /// <summary>
    /// The two stages of the K-weighting at <paramref name="sampleRate"/>, from the analogue
    /// prototypes behind the standard's 48 kHz table (by the bilinear transform with the
    /// prototype's own pre-warping), so other rates weigh alike.
    /// </summary>
    public static (Coefficients Shelf, Coefficients HighPass) KWeighting(int sampleRate)
    {
        double fs = sampleRate;
        // Stage 1: the head's high shelf.
        double f0 = 1681.974450955533;
        double gainDb = 3.999843853973347;
        double q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / fs);
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Coefficients(
            (vh + vb * k / q + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / q + k * k) / a0);
        // Stage 2: the revised low-frequency B curve, a high-pass whose numerator is 1, −2, 1.
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / fs);
        a0 = 1 + k / q + k * k;
        var highPass = new Coefficients(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>Measures <paramref name="interleaved"/> at once.</summary>
    public static LoudnessMeter Of(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        var m = new LoudnessMeter(sampleRate, channels);
        m.Add(interleaved);
        return m;
    }

    public void Add(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + channels <= interleaved.Length; i += channels)
        {
            historyAt = (historyAt + 1) % TruePeak.Taps;
            double energy = 0;
            for (int c = 0; c < channels; c++)
            {
                float x = interleaved[i + c];
                double y = highPass[c].Next(shelf[c].Next(x));
                energy += y * y;
                if (measurePeaks)
                {
                    float[] h = history[c];
                    h[historyAt] = x;
                    truePeak = MathF.Max(truePeak, MathF.Max(MathF.Abs(x), TruePeak.Between(h, historyAt)));
                }
            }
            stepSum += energy;
            if (++stepFill == step)
            {
                steps.Add(stepSum / step);
                stepSum = 0;
                stepFill = 0;
            }
        }
    }

    /// <summary>The momentary loudness of the 400 ms that end <paramref name="seconds"/> in, LUFS.</summary>
    public double MomentaryAt(double seconds) => Window((int)Math.Round(seconds * 10), 4);

    /// <summary>The short-term loudness of the 3 s that end <paramref name="seconds"/> in, LUFS.</summary>
    public double ShortTermAt(double seconds) => Window((int)Math.Round(seconds * 10), 30);

    /// <summary>The gated loudness of the 400 ms blocks lying wholly between the two times, LUFS.</summary>
    public double IntegratedBetween(double fromSeconds, double toSeconds) => IntegratedOver([(fromSeconds, toSeconds)]);

    /// <summary>The gated loudness of the 400 ms blocks lying wholly within any of the stretches, LUFS.</summary>
    public double IntegratedOver(IEnumerable<(double From, double To)> stretches)
    {
        var blocks = new List<double>();
        foreach ((double fromSeconds, double toSeconds) in stretches)
        {
            int first = Math.Max(0, (int)Math.Ceiling(fromSeconds * 10 - 1e-9));
            int end = (int)Math.Min(steps.Count, Math.Floor(Math.Min(toSeconds, 1e9) * 10 + 1e-9));
            for (int b = first; b + 4 <= end; b++)
            {
                blocks.Add((steps[b] + steps[b + 1] + steps[b + 2] + steps[b + 3]) / 4);
            }
        }
        double absolute = Energy(-70);
        double sum = 0;
        int n = 0;
        foreach (double e in blocks)
        {
            if (e > absolute)
            {
                sum += e;
                n++;
            }
        }
        if (n == 0)
        {
            return Silence;
        }
        double relative = sum / n * Math.Pow(10, -10 / 10.0);
        sum = 0;
        n = 0;
        foreach (double e in blocks)
        {
            if (e > absolute && e > relative)
            {
                sum += e;
                n++;
            }
        }
        return Lufs(sum / n);
    }

    /// <summary>LUFS of a mean square summed over the channels.</summary>
    public static double Lufs(double energy) => energy > 0 ? -0.691 + 10 * Math.Log10(energy) : Silence;

    private static double Energy(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    private double Window(int endStep, int width)
    {
        if (endStep < width || endStep > steps.Count)
        {
            return Silence;
        }
        double sum = 0;
        for (int s = endStep - width; s < endStep; s++)
        {
            sum += steps[s];
        }
        return Lufs(sum / width);
    }

    private double MaxWindow(int width)
    {
        double best = Silence;
        for (int end = width; end <= steps.Count; end++)
        {
            best = Math.Max(best, Window(end, width));
        }
        return best;
    }

    private struct Biquad
    {
        private readonly Coefficients c;
        private double x1;
        private double x2;
        private double y1;
        private double y2;

        public Biquad(Coefficients c)
        {
            this.c = c;
        }

        public double Next(double x)
        {
            double y = c.B0 * x + c.B1 * x1 + c.B2 * x2 - c.A1 * y1 - c.A2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
