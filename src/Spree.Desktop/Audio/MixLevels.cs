using Spree.Game;

namespace Spree.Desktop.Audio;

/// <summary>
/// The mix's one table of levels, by loudness (BS.1770, <see cref="LoudnessMeter"/>), not by peak:
/// a peak says little of how loud a sound is heard. The racing music as it plays is the bed,
/// at <see cref="BedLufs"/> integrated; each effect's loudest 400 ms as the game plays it (at the
/// volume the game asks for, centred in both channels) sits its <see cref="Level.OverBed"/> in LU
/// above that; each music piece is set to its own integrated loudness. Every clip is made at
/// full scale and carries the gain that puts it there, worked out once when it is made.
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

    public static readonly IReadOnlyDictionary<string, Level> Table = new Dictionary<string, Level>(StringComparer.Ordinal)
    {
        [Sounds.Button] = new(+3, 0.6f),
        [Sounds.CoinCollect] = new(+6, 1f),
        [Sounds.Obstacle] = new(+6, 1f),
        [Sounds.Fail] = new(+7, 0.5f),
        [Sounds.Complete] = new(+14, 0.5f),
        [Sounds.Cheer] = new(+8, 1f),
        [Sounds.Tile] = new(+2, 1f),
        [Sounds.StairTick] = new(-1, 1f),
        [Sounds.MarkerTick] = new(+5, 1f),
        [Sounds.CrowdSwell] = new(+9, 1f),
        [Sounds.StakeCheer] = new(+5, 1f),
        [Sounds.WinSting] = new(+6, 1f),
        [Sounds.LoseSting] = new(+4, 1f),
        [Sounds.Music] = new(+2.5, 0.35f, Music: true),
        [Sounds.MusicRace] = new(0, 0.35f, Music: true),
        [Sounds.MusicFinale] = new(+4, 0.35f, Music: true),
        [""] = new(+2, 1f),
    };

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
