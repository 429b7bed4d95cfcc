using System.Collections.Concurrent;
using Spree.Game;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code at start: 16-bit mono PCM at <see cref="SampleRate"/>. It
/// makes one clip for each of the game's <see cref="Sounds"/>; any other name gets a generic blip.
/// Every clip is made with its peak at <see cref="PeakDb"/>, for the most of 16 bits; how loud it
/// plays is the mix's business (<see cref="MixLevels"/>).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // Each clip is made once, when first asked for, and that one copy is handed to whoever asks.
    private static readonly ConcurrentDictionary<string, Lazy<short[]>> Made = new(StringComparer.Ordinal);

    /// <summary>True for clips that play as a loop on a source rather than as one-shots.</summary>
    public static bool IsLoop(string name) => name is Sounds.Music or Sounds.MusicRace or Sounds.MusicFinale;

    /// <summary>Channels of a clip: the music is stereo, the effects one channel (played in the middle).</summary>
    public static int Channels(string name) => IsLoop(name) ? 2 : 1;

    /// <summary>Frames in a bar of a music piece (0 for the effects).</summary>
    public static int BarFrames(string name) => Piece(name)?.BarFrames ?? 0;

    private static MusicSynth.Piece? Piece(string name) => name switch
    {
        Sounds.Music => MusicSynth.Menu,
        Sounds.MusicRace => MusicSynth.Race,
        Sounds.MusicFinale => MusicSynth.Finale,
        _ => null,
    };

    /// <summary>True when <paramref name="name"/> has a clip of its own rather than the blip.</summary>
    public static bool Knows(string name) => Maker(name) is not null || Piece(name) is not null;

    /// <summary>True for the sounds the music makes room for while they play.</summary>
    public static bool DucksMusic(string name) => name is Sounds.Fail or Sounds.Complete or Sounds.Cheer or Sounds.CrowdSwell;

    /// <summary>How many copies of a clip may sound at once; a further play takes over the oldest.</summary>
    public static int MaxVoices(string name) => name switch
    {
        Sounds.CoinCollect or Sounds.StairTick => 5,
        _ => 3,
    };

    /// <summary>
    /// The pitches a run of quick plays steps up through (<see cref="MixClip.RunPitches"/>): coins
    /// picked up one after another climb the major pentatonic, one step a coin, and start again
    /// at the bottom after a pause.
    /// </summary>
    public static float[] RunPitches(string name) => name == Sounds.CoinCollect
        ? [1f, MathF.Pow(2f, 2f / 12f), MathF.Pow(2f, 4f / 12f), MathF.Pow(2f, 7f / 12f), MathF.Pow(2f, 9f / 12f)]
        : [];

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

    private static short[] Synthesise(string name) => Piece(name) is { } piece
        ? MusicSynth.Make(piece, PeakDb)
        : Finish(name == "" ? Blip() : Maker(name)!(), PeakDb);

    private static Func<float[]>? Maker(string name) => name switch
    {
        Sounds.Button => Button,
        Sounds.CoinCollect => Coin,
        Sounds.Obstacle => Obstacle,
        Sounds.Fail => Fail,
        Sounds.Complete => Complete,
        Sounds.Cheer => Cheer,
        Sounds.Tile => Tile,
        Sounds.StairTick => StairTick,
        Sounds.MarkerTick => MarkerTick,
        Sounds.CrowdSwell => CrowdSwell,
        Sounds.StakeCheer => StakeCheer,
        Sounds.WinSting => WinSting,
        Sounds.LoseSting => LoseSting,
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

    // Soft and short: a small wooden tick, a high partial falling fast over a breath of noise.
    private static float[] Button()
    {
        float[] buf = new float[Dsp.Samples(0.06f)];
        Dsp.Note(buf, 0f, 0.004f, 1900f, 1f, [1f, 0f, 0.15f], new Dsp.Envelope(0.0015f, 0.01f, 0f, 0.007f), glide: 0.7f);
        Dsp.Note(buf, 0f, 0.004f, 950f, 0.5f, [1f], new Dsp.Envelope(0.002f, 0.012f, 0f, 0.01f));
        Dsp.Noise(buf, 0f, 0.002f, 0.35f, Dsp.Biquad.BandPass(3200f, 1.2f), new Dsp.Envelope(0.0008f, 0.003f, 0f, 0.003f), new Random(3));
        return buf;
    }

    // Two bell notes, B5 then E6, with soft odd harmonics and a ringing tail.
    private static float[] Coin()
    {
        float[] buf = new float[Dsp.Samples(0.5f)];
        float[] bell = [1f, 0.05f, 0.22f, 0.03f, 0.08f];
        Dsp.Note(buf, 0f, 0.07f, 987.77f, 0.7f, bell, new Dsp.Envelope(0.002f, 0.05f, 0.3f, 0.03f));
        Dsp.Note(buf, 0.07f, 0.12f, 1318.5f, 1f, bell, new Dsp.Envelope(0.002f, 0.08f, 0.35f, 0.045f));
        return buf;
    }

    // A crate knocked over: a bright crack on the hit, a woody knock in the mids, a little body
    // under it (kept out of the music's bass), and a few bits of it clattering after.
    private static float[] Obstacle()
    {
        float[] buf = new float[Dsp.Samples(0.35f)];
        var rng = new Random(7);
        Dsp.Noise(buf, 0f, 0.012f, 1.1f, Dsp.Biquad.BandPass(3200f, 0.6f), new Dsp.Envelope(0.0005f, 0.012f, 0.3f, 0.012f), rng);
        Dsp.Noise(buf, 0f, 0.004f, 0.6f, Dsp.Biquad.HighPass(6000f, 0.7f), new Dsp.Envelope(0.0003f, 0.004f, 0f, 0.005f), rng);
        Dsp.Note(buf, 0f, 0.03f, 640f, 0.3f, [1f, 0.35f, 0.2f], new Dsp.Envelope(0.001f, 0.05f, 0.1f, 0.05f), glide: 0.88f);
        Dsp.Note(buf, 0f, 0.01f, 210f, 0.22f, [1f, 0.6f, 0.3f], new Dsp.Envelope(0.002f, 0.035f, 0f, 0.03f), glide: 0.8f);
        float[] bits = [0.04f, 0.07f, 0.105f, 0.15f, 0.2f, 0.26f];
        for (int i = 0; i < bits.Length; i++)
        {
            float tone = 1800f + 500f * i;
            Dsp.Noise(buf, bits[i], 0.006f, 0.6f - 0.07f * i, Dsp.Biquad.BandPass(tone, 1.5f), new Dsp.Envelope(0.0004f, 0.008f, 0f, 0.01f), rng);
        }
        return buf;
    }

    // Three falling notes and a long sagging one: a mellow, hollow tone (odd harmonics).
    private static float[] Fail()
    {
        float[] buf = new float[Dsp.Samples(1.6f)];
        float[] hollow = [1f, 0f, 0.2f, 0f, 0.08f, 0f, 0.04f];
        float[] notes = [392f, 329.63f, 261.63f];
        var env = new Dsp.Envelope(0.012f, 0.12f, 0.55f, 0.09f);
        for (int i = 0; i < notes.Length; i++)
        {
            Dsp.Note(buf, i * 0.2f, 0.16f, notes[i], 0.8f, hollow, env);
        }
        Dsp.Note(buf, 0.6f, 0.55f, 246.94f, 1f, hollow, new Dsp.Envelope(0.015f, 0.3f, 0.5f, 0.16f), glide: 0.75f, vibrato: 0.012f);
        return buf;
    }

    // The win fanfare: a brassy rise C5 E5 G5 to a held C major chord, the main phrase over in 0.9 s.
    private static float[] Complete()
    {
        float[] buf = new float[Dsp.Samples(1.7f)];
        float[] brass = [1f, 0.7f, 0.5f, 0.35f, 0.24f, 0.16f, 0.1f, 0.06f, 0.04f];
        var shortNote = new Dsp.Envelope(0.01f, 0.08f, 0.6f, 0.06f);
        float[] rise = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < rise.Length; i++)
        {
            Dsp.Note(buf, i * 0.12f, 0.1f, rise[i], 0.75f, brass, shortNote);
        }
        var held = new Dsp.Envelope(0.015f, 0.25f, 0.55f, 0.14f);
        Dsp.Note(buf, 0.36f, 0.55f, 1046.5f, 0.8f, brass, held, vibrato: 0.006f);
        Dsp.Note(buf, 0.36f, 0.55f, 659.25f, 0.45f, brass, held);
        Dsp.Note(buf, 0.36f, 0.55f, 523.25f, 0.45f, brass, held);
        return buf;
    }

    /// <summary>Silence in the first 0.55 s, while the fanfare that starts with it plays its phrase.</summary>
    public const float CheerLeadIn = 0.55f;

    // A crowd: two dozen voices calling out through vowel formants, a murmur of band-passed
    // noise and eight people clapping. The game starts it with the fanfare, so it waits
    // for the fanfare's phrase and swells under its last chord.
    private static float[] Cheer()
    {
        const float dur = 3.6f;
        float[] buf = new float[Dsp.Samples(dur)];
        var rng = new Random(11);
        float[] f1 = [730f, 530f, 570f, 660f, 440f];
        float[] f2 = [1090f, 1840f, 840f, 1720f, 1020f];
        for (int v = 0; v < 26; v++)
        {
            float onset = CheerLeadIn + 0.1f + (float)rng.NextDouble() * 1.1f;
            float len = 0.5f + (float)rng.NextDouble() * 0.9f;
            float pitch = (v % 3 == 0 ? 150f : 260f) + (float)rng.NextDouble() * 140f;
            int vowel = rng.Next(f1.Length);
            Voice(buf, onset, len, pitch, 0.16f + (float)rng.NextDouble() * 0.1f, f1[vowel], f2[vowel], rng);
        }
        var murmur = new Dsp.Envelope(0.5f, 10f, 1f, 0.45f);
        Dsp.Noise(buf, CheerLeadIn, 1.9f, 0.12f, Dsp.Biquad.BandPass(850f, 0.8f), murmur, new Random(12));
        Dsp.Noise(buf, CheerLeadIn + 0.1f, 1.8f, 0.05f, Dsp.Biquad.BandPass(2400f, 1.2f), murmur, new Random(13));
        var clap = new Dsp.Envelope(0.0006f, 0.004f, 0f, 0.009f);
        for (int c = 0; c < 8; c++)
        {
            float period = 0.2f + (float)rng.NextDouble() * 0.09f;
            float t = CheerLeadIn + 0.35f + (float)rng.NextDouble() * 0.4f;
            float end = 2.6f + (float)rng.NextDouble() * 0.5f;
            float tone = 1000f + (float)rng.NextDouble() * 900f;
            for (; t < end; t += period + (float)(rng.NextDouble() - 0.5) * 0.03f)
            {
                float amp = 1.6f + (float)rng.NextDouble() * 1.2f;
                // A clap is a few quick bursts as the palms meet.
                for (int burst = 0; burst < 3; burst++)
                {
                    Dsp.Noise(buf, t + burst * 0.0045f, 0.001f, amp * (burst == 2 ? 1f : 0.5f), Dsp.Biquad.BandPass(tone, 1.4f), clap, rng);
                }
            }
        }
        // The crowd as a whole: nothing during the lead-in, a swell, then it dies away.
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Dsp.Rate;
            float rise = Math.Clamp((t - CheerLeadIn) / 0.8f, 0f, 1f);
            float fall = Math.Clamp((dur - 0.05f - t) / 1.1f, 0f, 1f);
            buf[i] *= (0.5f - 0.5f * MathF.Cos(MathF.PI * rise)) * (0.5f - 0.5f * MathF.Cos(MathF.PI * fall));
        }
        return buf;
    }

    // One voice of the crowd: a "yeah" or "woo" that rises and falls, a sawtooth through two formants.
    private static void Voice(float[] buf, float start, float len, float pitch, float amp, float f1, float f2, Random rng)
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

    // A soft pop with a lift, as a tile is picked up.
    private static float[] Tile()
    {
        float[] buf = new float[Dsp.Samples(0.12f)];
        Dsp.Note(buf, 0f, 0.01f, 880f, 1f, [1f, 0.25f, 0.1f], new Dsp.Envelope(0.002f, 0.03f, 0f, 0.02f), glide: 1.35f);
        Dsp.Note(buf, 0.025f, 0.01f, 1320f, 0.5f, [1f, 0.2f], new Dsp.Envelope(0.002f, 0.025f, 0f, 0.02f));
        return buf;
    }

    // A short glassy tick; the game raises its pitch box by box.
    private static float[] StairTick()
    {
        float[] buf = new float[Dsp.Samples(0.09f)];
        Dsp.Note(buf, 0f, 0.005f, 1046.5f, 1f, [1f, 0f, 0.25f, 0f, 0.08f], new Dsp.Envelope(0.001f, 0.02f, 0f, 0.012f));
        Dsp.Noise(buf, 0f, 0.002f, 0.25f, Dsp.Biquad.HighPass(7000f, 0.7f), new Dsp.Envelope(0.0004f, 0.002f, 0f, 0.003f), new Random(41));
        return buf;
    }

    // A bell with a sparkle for each win marker the stair rides through.
    private static float[] MarkerTick()
    {
        float[] buf = new float[Dsp.Samples(0.6f)];
        float[] bell = [1f, 0f, 0.4f, 0f, 0.15f, 0f, 0.06f];
        Dsp.Note(buf, 0f, 0.05f, 1318.5f, 1f, bell, new Dsp.Envelope(0.002f, 0.1f, 0.15f, 0.07f));
        Dsp.Note(buf, 0.04f, 0.05f, 1975.5f, 0.5f, bell, new Dsp.Envelope(0.002f, 0.08f, 0.1f, 0.06f));
        Dsp.Noise(buf, 0f, 0.03f, 0.2f, Dsp.Biquad.HighPass(6500f, 0.7f), new Dsp.Envelope(0.001f, 0.04f, 0f, 0.04f), new Random(43));
        return buf;
    }

    // The crowd of every win: no wait, a swell under the fanfare's phrase that holds for its
    // chord and dies away, voices calling out over a murmur and some clapping.
    private static float[] CrowdSwell()
    {
        const float dur = 3.2f;
        float[] buf = new float[Dsp.Samples(dur)];
        var rng = new Random(51);
        float[] f1 = [730f, 530f, 570f, 660f, 440f];
        float[] f2 = [1090f, 1840f, 840f, 1720f, 1020f];
        for (int v = 0; v < 20; v++)
        {
            float onset = 0.15f + (float)rng.NextDouble() * 1.2f;
            float pitch = (v % 3 == 0 ? 150f : 260f) + (float)rng.NextDouble() * 140f;
            int vowel = rng.Next(f1.Length);
            Voice(buf, onset, 0.5f + (float)rng.NextDouble() * 0.8f, pitch, 0.12f + (float)rng.NextDouble() * 0.08f, f1[vowel], f2[vowel], rng);
        }
        var murmur = new Dsp.Envelope(0.6f, 10f, 1f, 0.5f);
        Dsp.Noise(buf, 0f, 2.2f, 0.14f, Dsp.Biquad.BandPass(850f, 0.8f), murmur, new Random(52));
        Dsp.Noise(buf, 0f, 2.1f, 0.06f, Dsp.Biquad.BandPass(2600f, 1.2f), murmur, new Random(53));
        Claps(buf, 0.5f, 2.4f, 6, 1.2f, rng);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / Dsp.Rate;
            float rise = Math.Clamp(t / 0.9f, 0f, 1f);
            float fall = Math.Clamp((dur - 0.05f - t) / 1.0f, 0f, 1f);
            buf[i] *= (0.5f - 0.5f * MathF.Cos(MathF.PI * rise)) * (0.5f - 0.5f * MathF.Cos(MathF.PI * fall));
        }
        return buf;
    }

    // "Hey!": a handful of voices at once and a few claps, straight away.
    private static float[] StakeCheer()
    {
        float[] buf = new float[Dsp.Samples(1.1f)];
        var rng = new Random(61);
        float[] f1 = [730f, 660f, 570f];
        float[] f2 = [1090f, 1720f, 840f];
        for (int v = 0; v < 9; v++)
        {
            int vowel = rng.Next(f1.Length);
            Voice(buf, 0.01f + (float)rng.NextDouble() * 0.08f, 0.25f + (float)rng.NextDouble() * 0.2f, 200f + (float)rng.NextDouble() * 200f, 0.2f, f1[vowel], f2[vowel], rng);
        }
        Claps(buf, 0.02f, 0.6f, 4, 1.5f, rng);
        return buf;
    }

    // The completion screen's sparkle: a quick climb of bells to a high C and a shimmer.
    private static float[] WinSting()
    {
        float[] buf = new float[Dsp.Samples(1.2f)];
        float[] bell = [1f, 0f, 0.35f, 0f, 0.12f, 0f, 0.05f];
        float[] notes = [1318.5f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++)
        {
            Dsp.Note(buf, i * 0.07f, 0.08f, notes[i], i == 2 ? 1f : 0.7f, bell, new Dsp.Envelope(0.002f, 0.15f, 0.2f, 0.12f));
        }
        Dsp.Note(buf, 0.14f, 0.3f, 523.25f, 0.5f, [1f, 0.5f, 0.3f, 0.15f], new Dsp.Envelope(0.01f, 0.2f, 0.4f, 0.12f));
        Dsp.Noise(buf, 0.1f, 0.25f, 0.12f, Dsp.Biquad.HighPass(6000f, 0.7f), new Dsp.Envelope(0.05f, 0.2f, 0.3f, 0.15f), new Random(71));
        return buf;
    }

    // The game-over screen's sting: two soft, hollow low notes, down a third.
    private static float[] LoseSting()
    {
        float[] buf = new float[Dsp.Samples(1.1f)];
        float[] hollow = [1f, 0f, 0.25f, 0f, 0.1f];
        Dsp.Note(buf, 0f, 0.18f, 220f, 0.8f, hollow, new Dsp.Envelope(0.01f, 0.15f, 0.5f, 0.08f));
        Dsp.Note(buf, 0.22f, 0.35f, 174.61f, 1f, hollow, new Dsp.Envelope(0.012f, 0.25f, 0.5f, 0.14f), glide: 0.97f);
        return buf;
    }

    // Hands clapping from <paramref name="from"/> to about <paramref name="to"/>: a few quick bursts a clap.
    private static void Claps(float[] buf, float from, float to, int people, float loud, Random rng)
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
}
