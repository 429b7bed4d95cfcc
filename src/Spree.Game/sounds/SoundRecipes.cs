using System.Collections.Frozen;

namespace Spree.Game;

/// <summary>
/// How each of the game's sounds (<see cref="Sounds"/>) is made and where it sits in the mix: one
/// row a sound. The effects are scores played on the host's synthesiser (<see cref="ISynth"/>),
/// the music pieces of <see cref="MusicPieces"/>. Levels are by loudness over the racing music.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Silence in the cheer's first 0.55 s, while the fanfare that starts with it plays its phrase.</summary>
    public const float CheerLeadIn = 0.55f;

    public static readonly IReadOnlyList<SoundRecipe> All =
    [
        new(Sounds.Button, +3, 0.6f) { Seconds = 0.06f, Score = Button },
        new(Sounds.CoinCollect, +6, 1f)
        {
            Seconds = 0.5f,
            Score = Coin,
            MaxVoices = 5,
            // Coins picked up one after another climb the major pentatonic, one step a coin, and start again at the bottom after a pause.
            RunPitches = [1f, MathF.Pow(2f, 2f / 12f), MathF.Pow(2f, 4f / 12f), MathF.Pow(2f, 7f / 12f), MathF.Pow(2f, 9f / 12f)],
        },
        new(Sounds.Obstacle, +6, 1f) { Seconds = 0.35f, Score = Obstacle },
        new(Sounds.Fail, +7, 0.5f) { Seconds = 1.6f, Score = Fail, DucksMusic = true },
        new(Sounds.Complete, +14, 0.5f) { Seconds = 1.7f, Score = Complete, DucksMusic = true },
        new(Sounds.Cheer, +8, 1f) { Seconds = 3.6f, Score = Cheer, DucksMusic = true },
        new(Sounds.Tile, +2, 1f) { Seconds = 0.12f, Score = Tile },
        new(Sounds.StairTick, -1, 1f) { Seconds = 0.09f, Score = StairTick, MaxVoices = 5 },
        new(Sounds.MarkerTick, +5, 1f) { Seconds = 0.6f, Score = MarkerTick },
        new(Sounds.CrowdSwell, +9, 1f) { Seconds = 3.2f, Score = CrowdSwell, DucksMusic = true },
        new(Sounds.StakeCheer, +5, 1f) { Seconds = 1.1f, Score = StakeCheer },
        new(Sounds.WinSting, +6, 1f) { Seconds = 1.2f, Score = WinSting },
        new(Sounds.LoseSting, +4, 1f) { Seconds = 1.1f, Score = LoseSting },
        new(Sounds.Music, +2.5, 0.35f) { Music = MusicPieces.Menu },
        new(Sounds.MusicRace, 0, 0.35f) { Music = MusicPieces.Race },
        new(Sounds.MusicFinale, +4, 0.35f) { Music = MusicPieces.Finale },
    ];

    private static readonly FrozenDictionary<string, SoundRecipe> ByName = All.ToFrozenDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>The recipe of <paramref name="name"/>, or null for a name that is none of the game's sounds.</summary>
    public static SoundRecipe? Of(string name) => ByName.GetValueOrDefault(name);

    // Soft and short: a small wooden tick, a high partial falling fast over a breath of noise.
    private static void Button(ISynth s)
    {
        s.Note(0f, 0.004f, 1900f, 1f, [1f, 0f, 0.15f], new Envelope(0.0015f, 0.01f, 0f, 0.007f), glide: 0.7f);
        s.Note(0f, 0.004f, 950f, 0.5f, [1f], new Envelope(0.002f, 0.012f, 0f, 0.01f));
        s.Noise(0f, 0.002f, 0.35f, SoundFilter.BandPass(3200f, 1.2f), new Envelope(0.0008f, 0.003f, 0f, 0.003f), new Random(3));
    }

    // Two bell notes, B5 then E6, with soft odd harmonics and a ringing tail.
    private static void Coin(ISynth s)
    {
        float[] bell = [1f, 0.05f, 0.22f, 0.03f, 0.08f];
        s.Note(0f, 0.07f, 987.77f, 0.7f, bell, new Envelope(0.002f, 0.05f, 0.3f, 0.03f));
        s.Note(0.07f, 0.12f, 1318.5f, 1f, bell, new Envelope(0.002f, 0.08f, 0.35f, 0.045f));
    }

    // A crate knocked over: a bright crack on the hit, a woody knock in the mids, a little body
    // under it (kept out of the music's bass), and a few bits of it clattering after.
    private static void Obstacle(ISynth s)
    {
        var rng = new Random(7);
        s.Noise(0f, 0.012f, 1.1f, SoundFilter.BandPass(3200f, 0.6f), new Envelope(0.0005f, 0.012f, 0.3f, 0.012f), rng);
        s.Noise(0f, 0.004f, 0.6f, SoundFilter.HighPass(6000f, 0.7f), new Envelope(0.0003f, 0.004f, 0f, 0.005f), rng);
        s.Note(0f, 0.03f, 640f, 0.3f, [1f, 0.35f, 0.2f], new Envelope(0.001f, 0.05f, 0.1f, 0.05f), glide: 0.88f);
        s.Note(0f, 0.01f, 210f, 0.22f, [1f, 0.6f, 0.3f], new Envelope(0.002f, 0.035f, 0f, 0.03f), glide: 0.8f);
        float[] bits = [0.04f, 0.07f, 0.105f, 0.15f, 0.2f, 0.26f];
        for (int i = 0; i < bits.Length; i++)
        {
            float tone = 1800f + 500f * i;
            s.Noise(bits[i], 0.006f, 0.6f - 0.07f * i, SoundFilter.BandPass(tone, 1.5f), new Envelope(0.0004f, 0.008f, 0f, 0.01f), rng);
        }
    }

    // Three falling notes and a long sagging one: a mellow, hollow tone (odd harmonics).
    private static void Fail(ISynth s)
    {
        float[] hollow = [1f, 0f, 0.2f, 0f, 0.08f, 0f, 0.04f];
        float[] notes = [392f, 329.63f, 261.63f];
        var env = new Envelope(0.012f, 0.12f, 0.55f, 0.09f);
        for (int i = 0; i < notes.Length; i++)
        {
            s.Note(i * 0.2f, 0.16f, notes[i], 0.8f, hollow, env);
        }
        s.Note(0.6f, 0.55f, 246.94f, 1f, hollow, new Envelope(0.015f, 0.3f, 0.5f, 0.16f), glide: 0.75f, vibrato: 0.012f);
    }

    // The win fanfare: a brassy rise C5 E5 G5 to a held C major chord, the main phrase over in 0.9 s.
    private static void Complete(ISynth s)
    {
        float[] brass = [1f, 0.7f, 0.5f, 0.35f, 0.24f, 0.16f, 0.1f, 0.06f, 0.04f];
        var shortNote = new Envelope(0.01f, 0.08f, 0.6f, 0.06f);
        float[] rise = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < rise.Length; i++)
        {
            s.Note(i * 0.12f, 0.1f, rise[i], 0.75f, brass, shortNote);
        }
        var held = new Envelope(0.015f, 0.25f, 0.55f, 0.14f);
        s.Note(0.36f, 0.55f, 1046.5f, 0.8f, brass, held, vibrato: 0.006f);
        s.Note(0.36f, 0.55f, 659.25f, 0.45f, brass, held);
        s.Note(0.36f, 0.55f, 523.25f, 0.45f, brass, held);
    }

    // A crowd: two dozen voices calling out through vowel formants, a murmur of band-passed
    // noise and eight people clapping. The game starts it with the fanfare, so it waits
    // for the fanfare's phrase and swells under its last chord.
    private static void Cheer(ISynth s)
    {
        const float dur = 3.6f;
        var rng = new Random(11);
        float[] f1 = [730f, 530f, 570f, 660f, 440f];
        float[] f2 = [1090f, 1840f, 840f, 1720f, 1020f];
        for (int v = 0; v < 26; v++)
        {
            float onset = CheerLeadIn + 0.1f + (float)rng.NextDouble() * 1.1f;
            float len = 0.5f + (float)rng.NextDouble() * 0.9f;
            float pitch = (v % 3 == 0 ? 150f : 260f) + (float)rng.NextDouble() * 140f;
            int vowel = rng.Next(f1.Length);
            s.Voice(onset, len, pitch, 0.16f + (float)rng.NextDouble() * 0.1f, f1[vowel], f2[vowel], rng);
        }
        var murmur = new Envelope(0.5f, 10f, 1f, 0.45f);
        s.Noise(CheerLeadIn, 1.9f, 0.12f, SoundFilter.BandPass(850f, 0.8f), murmur, new Random(12));
        s.Noise(CheerLeadIn + 0.1f, 1.8f, 0.05f, SoundFilter.BandPass(2400f, 1.2f), murmur, new Random(13));
        var clap = new Envelope(0.0006f, 0.004f, 0f, 0.009f);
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
                    s.Noise(t + burst * 0.0045f, 0.001f, amp * (burst == 2 ? 1f : 0.5f), SoundFilter.BandPass(tone, 1.4f), clap, rng);
                }
            }
        }
        // The crowd as a whole: nothing during the lead-in, a swell, then it dies away.
        s.Swell(CheerLeadIn, 0.8f, dur - 0.05f, 1.1f);
    }

    // A soft pop with a lift, as a tile is picked up.
    private static void Tile(ISynth s)
    {
        s.Note(0f, 0.01f, 880f, 1f, [1f, 0.25f, 0.1f], new Envelope(0.002f, 0.03f, 0f, 0.02f), glide: 1.35f);
        s.Note(0.025f, 0.01f, 1320f, 0.5f, [1f, 0.2f], new Envelope(0.002f, 0.025f, 0f, 0.02f));
    }

    // A short glassy tick; the game raises its pitch box by box.
    private static void StairTick(ISynth s)
    {
        s.Note(0f, 0.005f, 1046.5f, 1f, [1f, 0f, 0.25f, 0f, 0.08f], new Envelope(0.001f, 0.02f, 0f, 0.012f));
        s.Noise(0f, 0.002f, 0.25f, SoundFilter.HighPass(7000f, 0.7f), new Envelope(0.0004f, 0.002f, 0f, 0.003f), new Random(41));
    }

    // A bell with a sparkle for each win marker the stair rides through.
    private static void MarkerTick(ISynth s)
    {
        float[] bell = [1f, 0f, 0.4f, 0f, 0.15f, 0f, 0.06f];
        s.Note(0f, 0.05f, 1318.5f, 1f, bell, new Envelope(0.002f, 0.1f, 0.15f, 0.07f));
        s.Note(0.04f, 0.05f, 1975.5f, 0.5f, bell, new Envelope(0.002f, 0.08f, 0.1f, 0.06f));
        s.Noise(0f, 0.03f, 0.2f, SoundFilter.HighPass(6500f, 0.7f), new Envelope(0.001f, 0.04f, 0f, 0.04f), new Random(43));
    }

    // The crowd of every win: no wait, a swell under the fanfare's phrase that holds for its
    // chord and dies away, voices calling out over a murmur and some clapping.
    private static void CrowdSwell(ISynth s)
    {
        const float dur = 3.2f;
        var rng = new Random(51);
        float[] f1 = [730f, 530f, 570f, 660f, 440f];
        float[] f2 = [1090f, 1840f, 840f, 1720f, 1020f];
        for (int v = 0; v < 20; v++)
        {
            float onset = 0.15f + (float)rng.NextDouble() * 1.2f;
            float pitch = (v % 3 == 0 ? 150f : 260f) + (float)rng.NextDouble() * 140f;
            int vowel = rng.Next(f1.Length);
            s.Voice(onset, 0.5f + (float)rng.NextDouble() * 0.8f, pitch, 0.12f + (float)rng.NextDouble() * 0.08f, f1[vowel], f2[vowel], rng);
        }
        var murmur = new Envelope(0.6f, 10f, 1f, 0.5f);
        s.Noise(0f, 2.2f, 0.14f, SoundFilter.BandPass(850f, 0.8f), murmur, new Random(52));
        s.Noise(0f, 2.1f, 0.06f, SoundFilter.BandPass(2600f, 1.2f), murmur, new Random(53));
        s.Claps(0.5f, 2.4f, 6, 1.2f, rng);
        s.Swell(0f, 0.9f, dur - 0.05f, 1.0f);
    }

    // "Hey!": a handful of voices at once and a few claps, straight away.
    private static void StakeCheer(ISynth s)
    {
        var rng = new Random(61);
        float[] f1 = [730f, 660f, 570f];
        float[] f2 = [1090f, 1720f, 840f];
        for (int v = 0; v < 9; v++)
        {
            int vowel = rng.Next(f1.Length);
            s.Voice(0.01f + (float)rng.NextDouble() * 0.08f, 0.25f + (float)rng.NextDouble() * 0.2f, 200f + (float)rng.NextDouble() * 200f, 0.2f, f1[vowel], f2[vowel], rng);
        }
        s.Claps(0.02f, 0.6f, 4, 1.5f, rng);
    }

    // The completion screen's sparkle: a quick climb of bells to a high C and a shimmer.
    private static void WinSting(ISynth s)
    {
        float[] bell = [1f, 0f, 0.35f, 0f, 0.12f, 0f, 0.05f];
        float[] notes = [1318.5f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Note(i * 0.07f, 0.08f, notes[i], i == 2 ? 1f : 0.7f, bell, new Envelope(0.002f, 0.15f, 0.2f, 0.12f));
        }
        s.Note(0.14f, 0.3f, 523.25f, 0.5f, [1f, 0.5f, 0.3f, 0.15f], new Envelope(0.01f, 0.2f, 0.4f, 0.12f));
        s.Noise(0.1f, 0.25f, 0.12f, SoundFilter.HighPass(6000f, 0.7f), new Envelope(0.05f, 0.2f, 0.3f, 0.15f), new Random(71));
    }

    // The game-over screen's sting: two soft, hollow low notes, down a third.
    private static void LoseSting(ISynth s)
    {
        float[] hollow = [1f, 0f, 0.25f, 0f, 0.1f];
        s.Note(0f, 0.18f, 220f, 0.8f, hollow, new Envelope(0.01f, 0.15f, 0.5f, 0.08f));
        s.Note(0.22f, 0.35f, 174.61f, 1f, hollow, new Envelope(0.012f, 0.25f, 0.5f, 0.14f), glide: 0.97f);
    }
}
