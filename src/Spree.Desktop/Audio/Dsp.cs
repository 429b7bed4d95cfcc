namespace Spree.Desktop.Audio;

/// <summary>
/// The synthesiser's building blocks: band-limited notes (a sum of harmonics, none above
/// <see cref="MaxPartialHz"/>), envelopes with release tails, filtered noise and a band-limited
/// sawtooth. Everything adds into a float buffer and stops at its end.
/// </summary>
internal static class Dsp
{
    public const float Rate = SoundSynth.SampleRate;

    // Well below half the sample rate, so no harmonic folds back as an alias.
    public const float MaxPartialHz = 16000f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>
    /// Attack (a raised-cosine rise), decay towards <see cref="Sustain"/> while the note is held,
    /// then an exponential release after the gate; the note lasts until the release is 60 dB down.
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
    {
        public float Length(float gate) => gate + Release * 6.9f;

        public float At(float t, float gate)
        {
            float held = MathF.Min(t, gate);
            float level = held < Attack
                ? 0.5f - 0.5f * MathF.Cos(MathF.PI * held / Attack)
                : Sustain + (1f - Sustain) * MathF.Exp(-(held - Attack) / MathF.Max(1e-4f, Decay));
            return t <= gate ? level : level * MathF.Exp(-(t - gate) / MathF.Max(1e-4f, Release));
        }
    }

    /// <summary>
    /// Adds a note made of harmonics: <paramref name="partials"/>[k] is the weight of harmonic k + 1.
    /// The pitch moves from <paramref name="freq"/> to <paramref name="freq"/> × <paramref name="glide"/>
    /// over the gate; <paramref name="vibrato"/> is a depth in parts of the pitch at 5.5 Hz.
    /// </summary>
    public static void Note(float[] buf, float start, float gate, float freq, float amp, ReadOnlySpan<float> partials, Envelope env, float glide = 1f, float vibrato = 0f) =>
        Note(buf, default, 1f, 0f, start, gate, freq, amp, partials, env, glide, vibrato);

    /// <summary>The same note added into a left and a right buffer with a gain for each (an empty right: the left only).</summary>
    public static void Note(Span<float> left, Span<float> right, float gainLeft, float gainRight, float start, float gate, float freq, float amp, ReadOnlySpan<float> partials, Envelope env, float glide = 1f, float vibrato = 0f)
    {
        int s0 = Samples(start);
        int n = Math.Min(Samples(env.Length(gate)), left.Length - s0);
        float top = freq * MathF.Max(1f, glide) * (1f + vibrato);
        int count = 0;
        while (count < partials.Length && top * (count + 1) <= MaxPartialHz)
        {
            count++;
        }
        Span<float> phase = stackalloc float[count];
        float logGlide = MathF.Log(glide);
        var shape = new EnvelopeWalk(env, gate);
        for (int i = 0; i < n; i++)
        {
            float t = i / Rate;
            float f = freq;
            if (glide != 1f)
            {
                f *= MathF.Exp(logGlide * MathF.Min(1f, t / MathF.Max(1e-3f, gate)));
            }
            if (vibrato != 0f)
            {
                f *= 1f + vibrato * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t / 0.25f);
            }
            float v = 0f;
            float step = f / Rate;
            for (int h = 0; h < count; h++)
            {
                float p = phase[h] + step * (h + 1);
                p -= (int)p;
                phase[h] = p;
                if (partials[h] != 0f)
                {
                    v += partials[h] * Sine(p);
                }
            }
            float x = v * amp * shape.Next();
            left[s0 + i] += x * gainLeft;
            if (!right.IsEmpty)
            {
                right[s0 + i] += x * gainRight;
            }
        }
    }

    /// <summary>Adds noise through <paramref name="filter"/>, shaped by <paramref name="env"/>.</summary>
    public static void Noise(float[] buf, float start, float gate, float amp, Biquad filter, Envelope env, Random rng) =>
        Noise(buf, default, 1f, 0f, start, gate, amp, filter, env, rng);

    /// <summary>The same noise added into a left and a right buffer with a gain for each (an empty right: the left only).</summary>
    public static void Noise(Span<float> left, Span<float> right, float gainLeft, float gainRight, float start, float gate, float amp, Biquad filter, Envelope env, Random rng)
    {
        int s0 = Samples(start);
        int n = Math.Min(Samples(env.Length(gate)), left.Length - s0);
        var shape = new EnvelopeWalk(env, gate);
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            float y = filter.Next(x) * amp * shape.Next();
            left[s0 + i] += y * gainLeft;
            if (!right.IsEmpty)
            {
                right[s0 + i] += y * gainRight;
            }
        }
    }

    private const int SineSize = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++)
        {
            t[i] = MathF.Sin(MathF.Tau * i / SineSize);
        }
        return t;
    }

    /// <summary>sin(2π <paramref name="phase"/>) for a phase in [0, 1), from a table (about 1e-6 off).</summary>
    public static float Sine(float phase)
    {
        float x = phase * SineSize;
        int i = (int)x;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    // An envelope read sample after sample: the attack as a raised cosine, the decay and the
    // release as exponentials advanced by one multiplication a sample.
    private struct EnvelopeWalk
    {
        private readonly Envelope env;
        private readonly int attack;
        private readonly int gate;
        private readonly float decayStep;
        private readonly float releaseStep;
        private int i;
        private float decay;
        private float release;
        private float held;

        public EnvelopeWalk(Envelope env, float gate)
        {
            this.env = env;
            attack = Samples(env.Attack);
            this.gate = Samples(gate);
            decayStep = MathF.Exp(-1f / (MathF.Max(1e-4f, env.Decay) * Rate));
            releaseStep = MathF.Exp(-1f / (MathF.Max(1e-4f, env.Release) * Rate));
            decay = 1f;
            release = 1f;
        }

        public float Next()
        {
            float level;
            if (i <= gate)
            {
                if (i < attack)
                {
                    level = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack);
                }
                else
                {
                    level = env.Sustain + (1f - env.Sustain) * decay;
                    decay *= decayStep;
                }
                held = level;
            }
            else
            {
                release *= releaseStep;
                level = held * release;
            }
            i++;
            return level;
        }
    }

    /// <summary>A sawtooth with its corners smoothed by a polynomial band-limited step.</summary>
    public static float Saw(ref double phase, float freq)
    {
        double dt = freq / Rate;
        phase += dt;
        phase -= Math.Floor(phase);
        double p = phase;
        double v = 2 * p - 1;
        if (p < dt)
        {
            double x = p / dt;
            v -= x + x - x * x - 1;
        }
        else if (p > 1 - dt)
        {
            double x = (p - 1) / dt;
            v -= x * x + x + x + 1;
        }
        return (float)v;
    }

    /// <summary>A second-order filter (the usual cookbook forms), one sample at a time.</summary>
    public struct Biquad
    {
        private float b0;
        private float b1;
        private float b2;
        private float a1;
        private float a2;
        private float x1;
        private float x2;
        private float y1;
        private float y2;

        /// <summary>Band-pass with 0 dB at the centre.</summary>
        public static Biquad BandPass(float hz, float q) => Make(hz, q, (alpha, _) => (alpha, 0f, -alpha));

        public static Biquad LowPass(float hz, float q) => Make(hz, q, (_, cos) => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2));

        public static Biquad HighPass(float hz, float q) => Make(hz, q, (_, cos) => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2));

        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }

        private static Biquad Make(float hz, float q, Func<float, float, (float B0, float B1, float B2)> numerator)
        {
            float w = MathF.Tau * MathF.Min(hz, Rate * 0.45f) / Rate;
            float cos = MathF.Cos(w);
            float alpha = MathF.Sin(w) / (2 * q);
            float a0 = 1 + alpha;
            (float n0, float n1, float n2) = numerator(alpha, cos);
            return new Biquad
            {
                b0 = n0 / a0,
                b1 = n1 / a0,
                b2 = n2 / a0,
                a1 = -2 * cos / a0,
                a2 = (1 - alpha) / a0,
            };
        }
    }
}
