using Spree.Game;

namespace Spree.Desktop.Audio;

/// <summary>
/// The mix's one table of levels, by loudness (BS.1770, <see cref="LoudnessMeter"/>), not by peak:
/// a peak says little of how loud a sound is heard. The racing music as it plays is the bed,
/// at <see cref="BedLufs"/> integrated; each effect's loudest 400 ms as the game plays it (at the
/// volume the game asks for, centred in both channels) sits its <see cref="Level.OverBed"/> in LU
/// above that; each music piece is set to its own integrated loudness. Every clip is made at
/// full scale and carries the gain that puts it there, worked out once when it is made. Where each
/// sound sits is the game's to say, in its sound table.
/// </summary>
public static class MixLevels
{
    /// <summary>The racing music as heard, integrated LUFS.</summary>
    public const double BedLufs = -27.5;

    /// <summary>Where a clip sits: LU over the bed (effects, by their loudest 400 ms) or its own LUFS (music), at the volume the game plays it.</summary>
    public readonly record struct Level(double OverBed, float PlayedAt, bool Music = false)
    {
        public double TargetLufs => BedLufs + OverBed;
    }

    /// <summary>The level of each of the game's sounds (<see cref="SoundRecipes"/>), and of the blip ("") any other name plays.</summary>
    public static readonly IReadOnlyDictionary<string, Level> Table = SoundRecipes.All
        .Select(r => KeyValuePair.Create(r.Name, new Level(r.OverBed, r.PlayedAt, Music: r.Music is not null)))
        .Append(KeyValuePair.Create("", new Level(+2, 1f)))
        .ToDictionary(StringComparer.Ordinal);

    /// <summary>The level of <paramref name="name"/>; a name the table does not hold sits as the blip does.</summary>
    public static Level Of(string name) => Table.TryGetValue(name, out Level l) ? l : Table[""];

    /// <summary>The gain that takes 16-bit <paramref name="pcm"/> to its place in the mix.</summary>
    public static float Gain(string name, short[] pcm, int channels)
    {
        Level level = Of(name);
        double measured = Measure(pcm, channels, level.Music) + 20 * Math.Log10(level.PlayedAt);
        return (float)(Math.Pow(10, (level.TargetLufs - measured) / 20) / 32767);
    }

    /// <summary>
    /// How loud full-scale <paramref name="pcm"/> is as the mix plays it in stereo: a piece's
    /// integrated loudness, or an effect's loudest 400 ms (a short one counted within its window).
    /// </summary>
    public static double Measure(short[] pcm, int channels, bool music)
    {
        var meter = new LoudnessMeter(SoundSynth.SampleRate, channels, truePeak: false);
        const int Chunk = 4096;
        float[] buf = new float[Chunk * channels];
        for (int from = 0; from < pcm.Length; from += buf.Length)
        {
            int n = Math.Min(buf.Length, pcm.Length - from);
            for (int i = 0; i < n; i++)
            {
                buf[i] = pcm[from + i] / 32767f;
            }
            meter.Add(buf.AsSpan(0, n));
        }
        // Silence after a short effect, so its last window is whole.
        Array.Clear(buf);
        for (int pad = 0; pad < SoundSynth.SampleRate / 2; pad += Chunk)
        {
            meter.Add(buf);
        }
        double lufs = music ? meter.Integrated : meter.MaxMomentary;
        // A clip of one channel plays in both.
        return channels == 1 ? lufs + 10 * Math.Log10(2) : lufs;
    }
}
