using Spree.Game;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code at start: 16-bit mono PCM at <see cref="SampleRate"/>. It
/// makes one clip for each of the game's <see cref="Sounds"/>; any other name gets a generic blip.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>True for clips that play as a loop on a source rather than as one-shots.</summary>
    public static bool IsLoop(string name) => name == Sounds.Music;

    /// <summary>True when <paramref name="name"/> has a clip of its own rather than the blip.</summary>
    public static bool Knows(string name) => Maker(name) is not null;

    public static short[] Make(string name) => (Maker(name) ?? Blip)();

    private static Func<short[]>? Maker(string name) => name switch
    {
        Sounds.Button => Button,
        Sounds.CoinCollect => Coin,
        Sounds.Obstacle => Obstacle,
        Sounds.Fail => Fail,
        Sounds.Complete => Complete,
        Sounds.Cheer => Cheer,
        Sounds.Music => Music,
        _ => null,
    };

    /// <summary>A RIFF/WAVE file in memory: the 44-byte header followed by the samples.</summary>
    public static byte[] ToWav(ReadOnlySpan<short> samples)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Ascii(int at, string s)
        {
            for (int i = 0; i < s.Length; i++)
            {
                b[at + i] = (byte)s[i];
            }
        }
        void U32(int at, int v) => BitConverter.TryWriteBytes(b.AsSpan(at, 4), v);
        void U16(int at, short v) => BitConverter.TryWriteBytes(b.AsSpan(at, 2), v);
        Ascii(0, "RIFF");
        U32(4, 36 + dataBytes);
        Ascii(8, "WAVE");
        Ascii(12, "fmt ");
        U32(16, 16);
        U16(20, 1);
        U16(22, 1);
        U32(24, SampleRate);
        U32(28, SampleRate * 2);
        U16(32, 2);
        U16(34, 16);
        Ascii(36, "data");
        U32(40, dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BitConverter.TryWriteBytes(b.AsSpan(44 + i * 2, 2), samples[i]);
        }
        return b;
    }

    private static short[] Button()
    {
        float[] buf = new float[Samples(0.07f)];
        Tone(buf, 0f, 0.07f, 880f, 1320f, 0.5f, Wave.Square, attack: 0.002f, decay: 0.06f);
        return Finish(buf);
    }

    private static short[] Coin()
    {
        float[] buf = new float[Samples(0.42f)];
        Tone(buf, 0f, 0.09f, 988f, 988f, 0.38f, Wave.Pulse, attack: 0.002f, decay: 0.08f);
        Tone(buf, 0.075f, 0.34f, 1319f, 1319f, 0.42f, Wave.Pulse, attack: 0.002f, decay: 0.3f);
        Tone(buf, 0.075f, 0.34f, 2638f, 2638f, 0.08f, Wave.Sine, attack: 0.002f, decay: 0.2f);
        return Finish(buf);
    }

    private static short[] Obstacle()
    {
        float[] buf = new float[Samples(0.38f)];
        Tone(buf, 0f, 0.32f, 140f, 45f, 0.8f, Wave.Sine, attack: 0.002f, decay: 0.28f);
        Noise(buf, 0f, 0.18f, 0.45f, lowPass: 0.18f, attack: 0.001f, decay: 0.15f, seed: 7);
        return Finish(buf);
    }

    private static short[] Fail()
    {
        float[] buf = new float[Samples(1.05f)];
        float[] notes = { 392f, 330f, 262f };
        for (int i = 0; i < notes.Length; i++)
        {
            Tone(buf, i * 0.2f, 0.22f, notes[i], notes[i], 0.42f, Wave.Triangle, attack: 0.01f, decay: 0.18f);
        }
        Tone(buf, 0.6f, 0.45f, 247f, 185f, 0.45f, Wave.Triangle, attack: 0.01f, decay: 0.4f);
        return Finish(buf);
    }

    private static short[] Complete()
    {
        float[] buf = new float[Samples(1.1f)];
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? 0.6f : 0.16f;
            Tone(buf, i * 0.12f, len, notes[i], notes[i], 0.34f, Wave.Pulse, attack: 0.004f, decay: len * 0.9f);
            Tone(buf, i * 0.12f, len, notes[i] * 2f, notes[i] * 2f, 0.07f, Wave.Sine, attack: 0.004f, decay: len * 0.7f);
        }
        return Finish(buf);
    }

    private static short[] Cheer()
    {
        float dur = 1.6f;
        float[] buf = new float[Samples(dur)];
        // A crowd: band-limited noise swelling up and away, with a few voices on top.
        var rng = new Random(11);
        float low = 0f;
        float lower = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, t / dur)) * (t < 0.5f ? t / 0.5f : 1f);
            float n = (float)(rng.NextDouble() * 2 - 1);
            low += (n - low) * 0.35f;
            lower += (low - lower) * 0.08f;
            buf[i] += (low - lower) * 0.9f * env;
        }
        for (int v = 0; v < 6; v++)
        {
            float start = 0.1f + v * 0.16f;
            float f = 380f + v * 57f;
            Tone(buf, start, 0.5f, f, f * 1.35f, 0.06f, Wave.Triangle, attack: 0.08f, decay: 0.4f);
        }
        return Finish(buf);
    }

    /// <summary>A cheerful 4-bar loop in C major (C, G, Am, F) at 132 beats per minute.</summary>
    private static short[] Music()
    {
        const float bpm = 132f;
        float beat = 60f / bpm;
        float bar = beat * 4f;
        float dur = bar * 4f;
        float[] buf = new float[Samples(dur)];
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 196.00f, 246.94f, 293.66f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
        };
        float[] bass = { 130.81f, 98.00f, 110.00f, 87.31f };
        // Melody steps through the chord and a passing note, eighth notes.
        int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (int b = 0; b < 4; b++)
        {
            float bs = b * bar;
            for (int k = 0; k < 4; k++)
            {
                float f = k % 2 == 0 ? bass[b] : bass[b] * 1.5f;
                Tone(buf, bs + k * beat, beat * 0.9f, f, f, 0.3f, Wave.Triangle, attack: 0.005f, decay: beat * 0.8f);
            }
            for (int k = 0; k < 8; k++)
            {
                float f = chords[b][pattern[k]] * 2f;
                if (b == 3 && k == 7)
                {
                    f = 392f * 2f;
                }
                Tone(buf, bs + k * beat * 0.5f, beat * 0.45f, f, f, 0.13f, Wave.Pulse, attack: 0.004f, decay: beat * 0.4f);
            }
            for (int k = 0; k < 8; k++)
            {
                Noise(buf, bs + k * beat * 0.5f, 0.03f, k % 2 == 0 ? 0.07f : 0.04f, lowPass: 1f, attack: 0.0005f, decay: 0.025f, seed: 100 + b * 8 + k);
            }
            Tone(buf, bs, beat * 0.4f, 90f, 45f, 0.35f, Wave.Sine, attack: 0.001f, decay: beat * 0.35f);
            Tone(buf, bs + beat * 2f, beat * 0.4f, 90f, 45f, 0.3f, Wave.Sine, attack: 0.001f, decay: beat * 0.35f);
        }
        return Finish(buf);
    }

    private static short[] Blip()
    {
        float[] buf = new float[Samples(0.12f)];
        Tone(buf, 0f, 0.12f, 660f, 880f, 0.4f, Wave.Sine, attack: 0.003f, decay: 0.1f);
        return Finish(buf);
    }

    private enum Wave
    {
        Sine,
        Square,
        Pulse,
        Triangle,
    }

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    // Adds a tone gliding from f0 to f1 with a fast attack and an exponential-ish decay.
    private static void Tone(float[] buf, float start, float length, float f0, float f1, float amp, Wave wave, float attack, float decay)
    {
        int s0 = Samples(start);
        int n = Samples(length);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float f = f0 + (f1 - f0) * k;
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                Wave.Pulse => p < 0.25f ? 0.6f : -0.2f,
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => MathF.Sin(p * MathF.Tau),
            };
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(0.001f, decay) * 2.2f);
            // Ends at zero so a clip never clicks.
            float tail = MathF.Min(1f, (n - i) / (SampleRate * 0.004f));
            buf[s0 + i] += v * amp * env * tail;
        }
    }

    private static void Noise(float[] buf, float start, float length, float amp, float lowPass, float attack, float decay, int seed)
    {
        var rng = new Random(seed);
        int s0 = Samples(start);
        int n = Samples(length);
        float y = 0f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = (float)(rng.NextDouble() * 2 - 1);
            y += (x - y) * lowPass;
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(0.001f, decay) * 2.2f);
            float tail = MathF.Min(1f, (n - i) / (SampleRate * 0.003f));
            buf[s0 + i] += y * amp * env * tail;
        }
    }

    // Normalises loud mixes down (never up) and converts to 16 bits.
    private static short[] Finish(float[] buf)
    {
        float peak = 0f;
        foreach (float v in buf)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float gain = peak > 0.89f ? 0.89f / peak : 1f;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * gain * 32767f), -32767, 32767);
        }
        return pcm;
    }
}
