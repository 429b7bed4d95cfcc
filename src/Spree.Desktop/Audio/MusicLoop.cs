namespace Spree.Desktop.Audio;

/// <summary>
/// The background music: 16 bars in C major at 120 beats per minute (32 s). The first eight
/// bars (C G Am F C G F G) carry a bright tune over off-beat chord stabs; the second eight
/// (F G Em Am Dm G C G) answer it lower, over held chords, and lead back to the start. Its
/// weight sits in the mids that small speakers play: the bass is a plucked tone rich in its
/// second to fourth harmonics and no note goes below 98 Hz. Notes that ring past the end
/// continue at the start, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    public const int Bars = 16;
    public const float Bpm = 120f;

    private const float Beat = 60f / Bpm;
    private const float Bar = Beat * 4f;

    private static readonly float[] C = [261.63f, 329.63f, 392.00f];
    private static readonly float[] G = [246.94f, 293.66f, 392.00f];
    private static readonly float[] Am = [220.00f, 261.63f, 329.63f];
    private static readonly float[] F = [220.00f, 261.63f, 349.23f];
    private static readonly float[] Em = [246.94f, 329.63f, 392.00f];
    private static readonly float[] Dm = [220.00f, 293.66f, 349.23f];

    // Chord tones (in C4's octave) and the bass root of each bar.
    private static readonly float[][] Chords =
    [
        C, G, Am, F, C, G, F, G,
        F, G, Em, Am, Dm, G, C, G,
    ];

    private static readonly float[] Bass = [130.81f, 98.00f, 110.00f, 174.61f, 130.81f, 98.00f, 174.61f, 98.00f, 174.61f, 98.00f, 164.81f, 110.00f, 146.83f, 98.00f, 130.81f, 98.00f];

    // The tune, bar by bar: (beat, length in beats, MIDI note).
    private static readonly (float At, float Len, int Note)[][] Tune =
    [
        [(0, 1, 76), (1, 1, 79), (2, 1.5f, 84), (3.5f, 0.5f, 83)],
        [(0, 1, 81), (1, 1, 79), (2, 2, 74)],
        [(0, 1, 76), (1, 1, 81), (2, 1, 79), (3, 1, 76)],
        [(0, 1.5f, 77), (1.5f, 0.5f, 76), (2, 2, 74)],
        [(0, 1, 76), (1, 1, 79), (2, 1, 84), (3, 1, 86)],
        [(0, 1.5f, 83), (1.5f, 0.5f, 81), (2, 2, 79)],
        [(0, 1, 81), (1, 1, 77), (2, 1, 76), (3, 1, 74)],
        [(0, 1, 71), (1, 1, 74), (2, 2, 79)],
        [(0, 2, 72), (2, 1, 77), (3, 1, 76)],
        [(0, 2, 74), (2, 2, 71)],
        [(0, 1, 71), (1, 1, 76), (2, 1.5f, 79), (3.5f, 0.5f, 76)],
        [(0, 2, 76), (2, 2, 72)],
        [(0, 1, 74), (1, 1, 77), (2, 2, 81)],
        [(0, 1, 79), (1, 1, 83), (2, 2, 86)],
        [(0, 1.5f, 84), (1.5f, 0.5f, 79), (2, 2, 76)],
        [(0, 1, 79), (1, 1, 74), (2, 1, 71), (3, 1, 74)],
    ];

    // Rings on after the end of its bar: the longest release, the pad's, with room to spare.
    private const float Tail = 3f;

    public static float[] Make()
    {
        // The bars are made side by side, each into its own buffer, then laid end to end.
        float[][] bars = new float[Bars][];
        Parallel.For(0, Bars, b => bars[b] = MakeBar(b));
        float[] buf = new float[Dsp.Samples(Bar * Bars)];
        for (int b = 0; b < Bars; b++)
        {
            int at = Dsp.Samples(b * Bar);
            float[] bar = bars[b];
            for (int i = 0; i < bar.Length; i++)
            {
                buf[(at + i) % buf.Length] += bar[i];
            }
        }
        return buf;
    }

    private static float[] MakeBar(int b)
    {
        float[] buf = new float[Dsp.Samples(Bar + Tail)];
        var rng = new Random(100 + b);
        float[] lead = [1f, 0.35f, 0.2f, 0.1f, 0.06f, 0.03f];
        float[] pluckedBass = [0.45f, 1f, 0.7f, 0.4f, 0.2f, 0.1f];
        float[] stab = [1f, 0.5f, 0.25f, 0.12f];
        float[] pad = [1f, 0.3f, 0.12f];
        var leadEnv = new Dsp.Envelope(0.008f, 0.25f, 0.35f, 0.12f);
        var bassEnv = new Dsp.Envelope(0.006f, 0.18f, 0.3f, 0.08f);
        var stabEnv = new Dsp.Envelope(0.004f, 0.08f, 0f, 0.06f);
        var padEnv = new Dsp.Envelope(0.25f, 0.6f, 0.7f, 0.35f);
        bool answer = b >= Bars / 2;
        foreach ((float at, float len, int note) in Tune[b])
        {
            float f = 440f * MathF.Pow(2f, (note - 69) / 12f);
            Dsp.Note(buf, at * Beat, len * Beat * 0.85f, f, answer ? 0.24f : 0.27f, lead, leadEnv, vibrato: len >= 2 ? 0.004f : 0f);
        }
        // Bass: root, root on the "and" of two, fifth, octave.
        (float at, float mul)[] walk = [(0f, 1f), (1.5f, 1f), (2f, 1.5f), (3f, 2f)];
        foreach ((float at, float mul) in walk)
        {
            Dsp.Note(buf, at * Beat, Beat * 0.45f, Bass[b] * mul, 0.3f, pluckedBass, bassEnv);
        }
        if (answer)
        {
            foreach (float f in Chords[b])
            {
                Dsp.Note(buf, 0f, Bar * 0.9f, f, 0.07f, pad, padEnv);
            }
        }
        else
        {
            for (int k = 0; k < 4; k++)
            {
                foreach (float f in Chords[b])
                {
                    Dsp.Note(buf, (k + 0.5f) * Beat, Beat * 0.2f, f, 0.08f, stab, stabEnv);
                }
            }
        }
        Drums(buf, answer, rng);
        return buf;
    }

    // A soft thump on one and three, a clap on two and four, ticks on the eighths (sixteenths in the answer).
    private static void Drums(float[] buf, bool answer, Random rng)
    {
        var thump = new Dsp.Envelope(0.002f, 0.05f, 0f, 0.04f);
        var tick = new Dsp.Envelope(0.0005f, 0.012f, 0f, 0.01f);
        var clap = new Dsp.Envelope(0.001f, 0.02f, 0f, 0.03f);
        for (int k = 0; k < 4; k++)
        {
            float t = k * Beat;
            if (k % 2 == 0)
            {
                Dsp.Note(buf, t, 0.03f, 150f, 0.3f, [1f, 0.5f, 0.25f], thump, glide: 0.65f);
            }
            else
            {
                Dsp.Noise(buf, t, 0.01f, 0.22f, Dsp.Biquad.BandPass(1500f, 0.9f), clap, rng);
            }
        }
        int steps = answer ? 16 : 8;
        for (int k = 0; k < steps; k++)
        {
            float amp = k % (steps / 4) == 0 ? 0.04f : 0.07f;
            Dsp.Noise(buf, k * Bar / steps, 0.004f, amp, Dsp.Biquad.HighPass(7000f, 0.7f), tick, rng);
        }
    }
}
