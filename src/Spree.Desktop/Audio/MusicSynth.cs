using Chord = Spree.Game.MusicChord;
using Parts = Spree.Game.MusicParts;
using Piece = Spree.Game.MusicPiece;
using Section = Spree.Game.MusicSection;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's three pieces of music (<see cref="Spree.Game.MusicPieces"/>), composed and played in code: one for the menus, one for racing, one for the
/// finale and the results. Each is a loop of eight-bar phrases (a minute or more) whose parts come
/// and go at the phrase ends, so the piece breathes: a light opening, the tune, a breakdown, the
/// full band. Drums and bass sit in the middle, pads spread wide and a little detuned from side to
/// side, a bell arpeggio bounces between the speakers, hi-hats and shakers sparkle above 5 kHz, and
/// the tune has an echo on the other side. Every note is made where it sounds, straight into the
/// piece (bars that cannot touch side by side on the thread pool), so making it holds the piece
/// and little more; what rings past the loop's end carries on at its start, so it has no seam.
/// </summary>
internal static class MusicSynth
{
    /// <summary>Frames in a bar of <paramref name="piece"/> at the synthesiser's rate.</summary>
    public static int BarFrames(Piece piece) => (int)Math.Round(piece.Bar * Dsp.Rate);

    // Rings on after its bar: the pad's release with room to spare.
    private const float Tail = 2f;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    // The instruments' harmonics.
    private static readonly float[] Plucked = [0.45f, 1f, 0.7f, 0.4f, 0.2f, 0.1f];
    private static readonly float[] Brassy = [1f, 0.55f, 0.35f, 0.2f, 0.12f, 0.06f];
    private static readonly float[] Soft = [1f, 0.3f, 0.12f, 0.05f];
    private static readonly float[] Bell = [1f, 0f, 0.3f, 0f, 0.12f, 0f, 0.05f];
    private static readonly float[] Lead = [1f, 0.4f, 0.25f, 0.12f, 0.08f, 0.04f];
    private static readonly float[] Glass = [1f, 0f, 0.2f, 0f, 0.08f];

    /// <summary>The piece as interleaved 16-bit stereo, its peak at <paramref name="peakDb"/> dB of full scale (the mix sets its level).</summary>
    public static short[] Make(Piece piece, float peakDb)
    {
        int[][][] tunes = Tunes(piece);
        int frames = BarFrames(piece) * piece.Bars;
        int barLength = Dsp.Samples(piece.Bar + Tail);
        int delay = Dsp.Samples(piece.Bar * 3f / 8f);
        // A bar's notes ring on for its tail, and the tune's echo comes up to two delays later still.
        int reach = barLength + 2 * delay;
        // Every bar is added straight into the piece: bars this far apart never touch, so they are
        // made side by side, a set at a time. What rings past the end lands in the spare room after
        // it, and is laid over the start at the end.
        int apart = (reach + BarFrames(piece) - 1) / BarFrames(piece);
        float[] left = new float[frames + reach];
        float[] right = new float[frames + reach];
        for (int first = 0; first < apart; first++)
        {
            int set = (piece.Bars - first + apart - 1) / apart;
            Parallel.For(
                0,
                set,
                () => new float[barLength],
                (k, _, lead) =>
                {
                    MakeBar(piece, first + k * apart, tunes, left, right, lead, delay);
                    return lead;
                },
                _ => { });
        }
        for (int i = frames; i < left.Length; i++)
        {
            left[i - frames] += left[i];
            right[i - frames] += right[i];
        }
        return ToPcm(left, right, frames, peakDb);
    }

    // Interleaves the two channels into 16 bits, with no offset and the peak where it is asked.
    private static short[] ToPcm(float[] left, float[] right, int frames, float peakDb)
    {
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            sum += left[i] + right[i];
        }
        float dc = (float)(sum / (2.0 * frames));
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i] - dc), MathF.Abs(right[i] - dc)));
        }
        float gain = peak > 0f ? MathF.Pow(10f, peakDb / 20f) * 32767f / peak : 0f;
        var pcm = new short[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            pcm[2 * i] = (short)Math.Clamp((int)MathF.Round((left[i] - dc) * gain), -32767, 32767);
            pcm[2 * i + 1] = (short)Math.Clamp((int)MathF.Round((right[i] - dc) * gain), -32767, 32767);
        }
        return pcm;
    }

    // One tune (a MIDI note per eighth, 0 for a rest or a held note's continuation, negative to hold) per tune number, eight bars each.
    private static int[][][] Tunes(Piece piece)
    {
        int count = piece.Sections.Max(s => s.Tune) + 1;
        var tunes = new int[count][][];
        for (int t = 0; t < count; t++)
        {
            Section s = piece.Sections.First(x => x.Tune == t);
            tunes[t] = Tune(piece, piece.Progressions[s.Progression], new Random(piece.Seed * 31 + t));
        }
        return tunes;
    }

    // Rhythms of a bar in eighths: 1 starts a note, 0 holds it, −1 rests.
    private static readonly int[][] Rhythms =
    [
        [1, 0, 1, 0, 1, 0, 0, 1],
        [1, 1, 1, 0, 1, 0, 0, 0],
        [1, 0, 0, 1, 1, 0, 1, 0],
        [1, 0, 1, 1, 1, 0, 1, 0],
        [1, 0, 0, 0, 1, 0, 1, 1],
        [-1, 1, 1, 0, 1, 0, 1, 0],
    ];

    private static int[][] Tune(Piece piece, Chord[] chords, Random rng)
    {
        var bars = new int[8][];
        int degree = 2 + rng.Next(3);
        // Two four-bar halves, the second answering the first: bar 4 of each half holds long.
        int[] rhythmOf = [rng.Next(Rhythms.Length), rng.Next(Rhythms.Length), rng.Next(Rhythms.Length), 0];
        for (int b = 0; b < 8; b++)
        {
            var notes = new int[8];
            int[] rhythm = b % 4 == 3 ? [1, 0, 0, 0, 1, 0, 0, 0] : Rhythms[rhythmOf[b % 4]];
            if (b == 7)
            {
                rhythm = [1, 0, 1, 0, 1, 0, 0, 0];
            }
            Chord chord = chords[b];
            for (int e = 0; e < 8; e++)
            {
                if (rhythm[e] != 1)
                {
                    notes[e] = rhythm[e] == 0 ? 0 : -1;
                    continue;
                }
                // Up through the first half, down through the second, a step or a leap at a time.
                int dir = b < 4 ? (rng.NextDouble() < 0.65 ? 1 : -1) : (rng.NextDouble() < 0.65 ? -1 : 1);
                degree += dir * (rng.NextDouble() < 0.7 ? 1 : 2);
                degree = Math.Clamp(degree, 0, 11);
                int note = DegreeToSemitone(degree);
                // On the beat, the nearest chord tone.
                if (e % 2 == 0)
                {
                    note = NearestChordTone(note, chord);
                }
                if (b == 7 && e == 4)
                {
                    note = 12;
                }
                notes[e] = piece.Key + 12 + note;
            }
            bars[b] = notes;
        }
        return bars;
    }

    private static int DegreeToSemitone(int degree) => 12 * (degree / 7) + Major[degree % 7];

    private static int NearestChordTone(int semitone, Chord c)
    {
        int best = semitone;
        int bestDistance = int.MaxValue;
        foreach (int t in ChordTones(c))
        {
            for (int octave = -12; octave <= 24; octave += 12)
            {
                int d = Math.Abs(t + octave - semitone);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = t + octave;
                }
            }
        }
        return best;
    }

    private static int[] ChordTones(Chord c) => [c.Root, c.Root + (c.Minor ? 3 : 4), c.Root + 7];

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Adds bar <paramref name="b"/> into the piece where it starts; the tune goes through <paramref name="lead"/> (a bar's room) for its echo.
    private static void MakeBar(Piece piece, int b, int[][][] tunes, float[] left, float[] right, float[] lead, int delay)
    {
        int origin = b * BarFrames(piece);
        var bus = new Bus(left, right, origin, lead.Length);
        Array.Clear(lead);
        bool tune = false;
        Section s = piece.Sections[b / 8];
        int inPhrase = b % 8;
        Chord chord = piece.Progressions[s.Progression][inPhrase];
        float level = MathF.Pow(10f, s.GainDb / 20f);
        // The last bar of a phrase builds a little towards the next.
        float beat = piece.Bar / 4f;
        var rng = new Random(piece.Seed * 1000 + b);
        int root = piece.Key + chord.Root;
        int[] triad = ChordTones(chord).Select(t => piece.Key + t).ToArray();
        Bus centre = bus.At(0f);

        if (s.Parts.HasFlag(Parts.Kick))
        {
            var thump = new Dsp.Envelope(0.002f, 0.06f, 0f, 0.05f);
            for (int k = 0; k < 4; k++)
            {
                if (k % 2 == 0 || piece.Bpm > 120 || s.Parts.HasFlag(Parts.Clap))
                {
                    centre.Note(k * beat, 0.03f, 150f, 0.42f * level, [1f, 0.5f, 0.25f], thump, glide: 0.6f);
                }
            }
        }
        if (s.Parts.HasFlag(Parts.Clap))
        {
            var clap = new Dsp.Envelope(0.001f, 0.03f, 0f, 0.04f);
            for (int k = 1; k < 4; k += 2)
            {
                bus.At(-0.35f).Noise(k * beat, 0.012f, 0.3f * level, Dsp.Biquad.BandPass(1500f, 0.8f), clap, rng);
                bus.At(0.35f).Noise(k * beat + 0.008f, 0.012f, 0.25f * level, Dsp.Biquad.BandPass(2200f, 0.9f), clap, rng);
            }
        }
        if (s.Parts.HasFlag(Parts.Hats) || s.Parts.HasFlag(Parts.Hats16))
        {
            int steps = s.Parts.HasFlag(Parts.Hats16) ? 16 : 8;
            var tick = new Dsp.Envelope(0.0005f, 0.02f, 0f, 0.018f);
            for (int k = 0; k < steps; k++)
            {
                float t = k * piece.Bar / steps + (k % 2 == 1 ? piece.Swing * piece.Bar / steps : 0f);
                float amp = (k % (steps / 4) == steps / 8 ? 0.8f : 0.5f) * level;
                bus.At(0.35f).Noise(t, 0.004f, amp, Dsp.Biquad.HighPass(8000f, 0.7f), tick, rng);
            }
        }
        if (s.Parts.HasFlag(Parts.Shaker))
        {
            var shake = new Dsp.Envelope(0.004f, 0.03f, 0f, 0.02f);
            for (int k = 0; k < 8; k++)
            {
                bus.At(-0.75f).Noise((k + 0.5f) * beat / 2f, 0.02f, (k % 2 == 0 ? 0.4f : 0.55f) * level, Dsp.Biquad.BandPass(6500f, 1.2f), shake, rng);
            }
        }
        if (s.Parts.HasFlag(Parts.Crash) && inPhrase == 0)
        {
            var crash = new Dsp.Envelope(0.002f, 0.6f, 0f, 0.5f);
            bus.At(-0.75f).Noise(0f, 0.05f, 0.25f * level, Dsp.Biquad.HighPass(5000f, 0.7f), crash, new Random(rng.Next()));
            bus.At(0.75f).Noise(0f, 0.05f, 0.25f * level, Dsp.Biquad.HighPass(5500f, 0.7f), crash, new Random(rng.Next()));
        }
        if (s.Parts.HasFlag(Parts.Bass))
        {
            var env = new Dsp.Envelope(0.006f, 0.16f, 0.3f, 0.07f);
            (float at, int add)[] walk = piece.Bpm > 120
                ? [(0f, 0), (0.5f, 12), (1f, 0), (1.5f, 12), (2f, 7), (2.5f, 12), (3f, 0), (3.5f, 12)]
                : [(0f, 0), (1.5f, 0), (2f, 7), (3f, 12)];
            int bassRoot = root - 12;
            while (Hz(bassRoot) < 98f)
            {
                bassRoot += 12;
            }
            foreach ((float at, int add) in walk)
            {
                centre.Note(at * beat, beat * 0.42f, Hz(bassRoot + add), 0.34f * level, Plucked, env);
            }
        }
        if (s.Parts.HasFlag(Parts.Stabs))
        {
            var env = new Dsp.Envelope(0.004f, 0.09f, 0.1f, 0.07f);
            for (int k = 0; k < 4; k++)
            {
                for (int n = 0; n < triad.Length; n++)
                {
                    bus.At(n == 1 ? -0.35f : 0.35f).Note((k + 0.5f) * beat, beat * 0.22f, Hz(triad[n] + 12), 0.085f * level, Brassy, env);
                }
            }
        }
        if (s.Parts.HasFlag(Parts.Pad))
        {
            var env = new Dsp.Envelope(0.3f, 0.8f, 0.7f, 0.25f);
            foreach (int n in triad)
            {
                // Two voices a few cents apart, one each side: the width of a chorus.
                bus.At(-0.75f).Note(0f, piece.Bar * 0.92f, Hz(n) * 1.003f, 0.06f * level, Soft, env, vibrato: 0.002f);
                bus.At(0.75f).Note(0f, piece.Bar * 0.92f, Hz(n) * 0.997f, 0.06f * level, Soft, env, vibrato: 0.002f);
            }
        }
        if (s.Parts.HasFlag(Parts.Arp))
        {
            var env = new Dsp.Envelope(0.002f, 0.12f, 0.1f, 0.15f);
            int steps = piece.Bpm > 120 ? 16 : 8;
            for (int k = 0; k < steps; k++)
            {
                int note = triad[k % 3] + 24 + (k / 3 % 2) * 12;
                bus.At(k % 2 == 0 ? -0.75f : 0.75f).Note(k * piece.Bar / steps, piece.Bar / steps * 0.6f, Hz(note), 0.05f * level, Bell, env);
            }
        }
        if (s.Tune >= 0 && (s.Parts.HasFlag(Parts.Lead) || s.Parts.HasFlag(Parts.Counter)))
        {
            int[] notes = tunes[s.Tune][inPhrase];
            float eighth = beat / 2f;
            if (s.Parts.HasFlag(Parts.Lead))
            {
                var env = new Dsp.Envelope(0.008f, 0.2f, 0.45f, 0.1f);
                Phrase(new Bus(lead, null, 0, lead.Length), notes, eighth, 0, 0.2f * level, Lead, env);
                tune = true;
            }
            if (s.Parts.HasFlag(Parts.Counter))
            {
                // A sparkling double an octave up, softly, on the right.
                var env = new Dsp.Envelope(0.003f, 0.1f, 0.2f, 0.12f);
                Phrase(bus.At(0.35f), notes, eighth, 12, 0.06f * level, Glass, env);
            }
        }
        if (tune)
        {
            // The tune in the middle, its echo three eighths later on the right, and once more on the left.
            for (int i = 0; i < lead.Length; i++)
            {
                float x = lead[i];
                left[origin + i] += x;
                right[origin + i] += x;
                right[origin + delay + i] += x * 0.35f;
                left[origin + 2 * delay + i] += x * 0.15f;
            }
        }
    }

    private static void Phrase(Bus buf, int[] notes, float eighth, int transpose, float amp, float[] partials, Dsp.Envelope env)
    {
        for (int e = 0; e < notes.Length; e++)
        {
            if (notes[e] <= 0)
            {
                continue;
            }
            int held = 1;
            while (e + held < notes.Length && notes[e + held] == 0)
            {
                held++;
            }
            buf.Note(e * eighth, held * eighth * 0.85f, Hz(notes[e] + transpose), amp, partials, env, vibrato: held >= 3 ? 0.004f : 0f);
        }
    }

    // A place in the stereo picture over a bar's stretch of the piece: notes added here land in both channels by a constant-power pan.
    private readonly record struct Bus(float[] L, float[]? R, int Origin, int Length, float GainL = 1f, float GainR = 0f)
    {
        public Bus At(float pan)
        {
            float angle = (pan + 1f) * MathF.PI / 4f;
            return this with { GainL = MathF.Cos(angle), GainR = MathF.Sin(angle) };
        }

        private Span<float> Left => L.AsSpan(Origin, Length);

        private Span<float> Right => R is null ? default : R.AsSpan(Origin, Length);

        public void Note(float start, float gate, float freq, float amp, float[] partials, Dsp.Envelope env, float glide = 1f, float vibrato = 0f) =>
            Dsp.Note(Left, Right, amp * GainL, amp * GainR, start, gate, freq, 1f, partials, env, glide, vibrato);

        public void Noise(float start, float gate, float amp, Dsp.Biquad filter, Dsp.Envelope env, Random rng) =>
            Dsp.Noise(Left, Right, GainL, GainR, start, gate, amp, filter, env, rng);
    }
}
