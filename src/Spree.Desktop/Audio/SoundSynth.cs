using System.Collections.Concurrent;
using Spree.Game;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code at start: 16-bit mono PCM at <see cref="SampleRate"/>. It
/// makes one clip for each of the game's <see cref="SoundRecipes"/>, an effect by playing its score
/// on the synthesiser (<see cref="Dsp"/>), a piece of music by composing it (<see cref="MusicSynth"/>);
/// any other name gets a generic blip. Every clip is made with its peak at <see cref="PeakDb"/>, for
/// the most of 16 bits; how loud it plays is the mix's business (<see cref="MixLevels"/>).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // Each clip is made once, when first asked for, and that one copy is handed to whoever asks.
    private static readonly ConcurrentDictionary<string, Lazy<short[]>> Made = new(StringComparer.Ordinal);

    /// <summary>True for clips that play as a loop on a source rather than as one-shots.</summary>
    public static bool IsLoop(string name) => SoundRecipes.Of(name)?.Music is not null;

    /// <summary>Channels of a clip: the music is stereo, the effects one channel (played in the middle).</summary>
    public static int Channels(string name) => IsLoop(name) ? 2 : 1;

    /// <summary>Frames in a bar of a music piece (0 for the effects).</summary>
    public static int BarFrames(string name) => SoundRecipes.Of(name)?.Music is { } piece ? MusicSynth.BarFrames(piece) : 0;

    /// <summary>True when <paramref name="name"/> has a clip of its own rather than the blip.</summary>
    public static bool Knows(string name) => SoundRecipes.Of(name) is not null;

    /// <summary>True for the sounds the music makes room for while they play.</summary>
    public static bool DucksMusic(string name) => SoundRecipes.Of(name)?.DucksMusic ?? false;

    /// <summary>How many copies of a clip may sound at once; a further play takes over the oldest.</summary>
    public static int MaxVoices(string name) => SoundRecipes.Of(name)?.MaxVoices ?? 3;

    /// <summary>The pitches a run of quick plays steps up through (<see cref="MixClip.RunPitches"/>), none for most sounds.</summary>
    public static float[] RunPitches(string name) => [.. SoundRecipes.Of(name)?.RunPitches ?? []];

    /// <summary>The peak every clip is made at, dB of full scale: its place in the mix is a gain (<see cref="MixLevels"/>).</summary>
    public const float PeakDb = -1f;

    /// <summary>
    /// The clip's samples: made on the first call for a name, and the same array on every call after
    /// (the mix and the tests only read it; nothing may write to it).
    /// </summary>
    public static short[] Make(string name)
    {
        string key = Knows(name) ? name : "";
        return Made.GetOrAdd(key, static k => new Lazy<short[]>(() => Synthesise(k))).Value;
    }

    private static short[] Synthesise(string name)
    {
        if (SoundRecipes.Of(name) is not { } recipe)
        {
            return Finish(Blip(), PeakDb);
        }
        if (recipe.Music is { } piece)
        {
            return MusicSynth.Make(piece, PeakDb);
        }
        float[] buf = new float[Dsp.Samples(recipe.Seconds)];
        recipe.Score?.Invoke(new Bench(buf));
        return Finish(buf, PeakDb);
    }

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

    private static float[] Blip()
    {
        float[] buf = new float[Dsp.Samples(0.16f)];
        Dsp.Note(buf, 0f, 0.08f, 660f, 1f, [1f, 0.1f], new Dsp.Envelope(0.004f, 0.05f, 0.4f, 0.01f), glide: 1.33f);
        return buf;
    }

    // Takes out any offset, scales the clip to its peak, ends it at zero and converts to 16 bits.
    private static short[] Finish(float[] buf, float peakDb)
    {
        double mean = 0;
        foreach (float v in buf)
        {
            mean += v;
        }
        float dc = (float)(mean / buf.Length);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] -= dc;
        }
        // Every note has faded 60 dB by the end; these few samples only take the last of it to zero.
        int fade = Math.Min(buf.Length / 4, Dsp.Samples(0.002f));
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            buf[i] *= g;
            buf[^(i + 1)] *= g;
        }
        float peak = 0f;
        foreach (float v in buf)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float gain = peak > 0f ? MathF.Pow(10f, peakDb / 20f) / peak : 0f;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * gain * 32767f), -32767, 32767);
        }
        return pcm;
    }

    // Plays a score into one channel: the game's calls, each added into the buffer as it comes.
    private sealed class Bench(float[] buf) : ISynth
    {
        public void Note(float start, float gate, float hz, float amp, float[] partials, Envelope envelope, float glide = 1f, float vibrato = 0f) =>
            Dsp.Note(buf, start, gate, hz, amp, partials, Of(envelope), glide, vibrato);

        public void Noise(float start, float gate, float amp, SoundFilter filter, Envelope envelope, Random rng) =>
            Dsp.Noise(buf, start, gate, amp, Of(filter), Of(envelope), rng);

        // One voice of the crowd: a "yeah" or "woo" that rises and falls, a sawtooth through two formants.
        public void Voice(float start, float len, float pitch, float amp, float f1, float f2, Random rng)
        {
            int s0 = Dsp.Samples(start);
            var env = new Dsp.Envelope(0.07f, 0.3f, 0.6f, 0.2f);
            int n = Dsp.Samples(env.Length(len));
            Dsp.Biquad a = Dsp.Biquad.BandPass(f1, 5f);
            Dsp.Biquad b = Dsp.Biquad.BandPass(f2, 7f);
            Dsp.Biquad breath = Dsp.Biquad.BandPass(f2, 2f);
            double phase = rng.NextDouble();
            float wobble = 5f + (float)rng.NextDouble() * 2f;
            float lift = 1.15f + (float)rng.NextDouble() * 0.25f;
            for (int i = 0; i < n && s0 + i < buf.Length; i++)
            {
                float t = i / Dsp.Rate;
                float k = t / len;
                float contour = k < 0.3f ? 1f + (lift - 1f) * k / 0.3f : lift - (lift - 1f) * 0.6f * MathF.Min(1f, (k - 0.3f) / 0.7f);
                float f = pitch * contour * (1f + 0.015f * MathF.Sin(MathF.Tau * wobble * t));
                float src = Dsp.Saw(ref phase, f);
                float air = (float)(rng.NextDouble() * 2 - 1) * 0.3f;
                buf[s0 + i] += (a.Next(src) + 0.6f * b.Next(src) + breath.Next(air)) * amp * env.At(t, len);
            }
        }

        // Hands clapping from <paramref name="from"/> to about <paramref name="to"/>: a few quick bursts a clap.
        public void Claps(float from, float to, int people, float loud, Random rng)
        {
            var clap = new Dsp.Envelope(0.0006f, 0.004f, 0f, 0.009f);
            for (int c = 0; c < people; c++)
            {
                float period = 0.2f + (float)rng.NextDouble() * 0.09f;
                float tone = 1000f + (float)rng.NextDouble() * 900f;
                for (float t = from + (float)rng.NextDouble() * 0.2f; t < to; t += period + (float)(rng.NextDouble() - 0.5) * 0.03f)
                {
                    float amp = loud * (1f + (float)rng.NextDouble() * 0.7f);
                    for (int burst = 0; burst < 3; burst++)
                    {
                        Dsp.Noise(buf, t + burst * 0.0045f, 0.001f, amp * (burst == 2 ? 1f : 0.5f), Dsp.Biquad.BandPass(tone, 1.4f), clap, rng);
                    }
                }
            }
        }

        public void Swell(float start, float rise, float end, float fall)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / Dsp.Rate;
                float up = Math.Clamp((t - start) / rise, 0f, 1f);
                float down = Math.Clamp((end - t) / fall, 0f, 1f);
                buf[i] *= (0.5f - 0.5f * MathF.Cos(MathF.PI * up)) * (0.5f - 0.5f * MathF.Cos(MathF.PI * down));
            }
        }

        private static Dsp.Envelope Of(Envelope e) => new(e.Attack, e.Decay, e.Sustain, e.Release);

        private static Dsp.Biquad Of(SoundFilter f) => f.Shape switch
        {
            FilterShape.HighPass => Dsp.Biquad.HighPass(f.Hz, f.Q),
            _ => Dsp.Biquad.BandPass(f.Hz, f.Q),
        };
    }
}
