/*
 * Plays clips through a mixer into memory and compares the measured loudness with limits written
 * in LU, LUFS and dBTP. Shared supplies the clips and their indexes, while Render and RenderScript
 * give each rendering a new Mixer, so no voice carries over from one measurement to the next.
 * Volumes come from GameSoundVolumes, which drives a game harness the first time it is read. Bed
 * holds the racing music's loudness, the reference the single sounds are measured against. Buffers
 * are interleaved stereo, so frame n starts at index 2n.
 */
using Spree.Desktop.Audio;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;
using Xunit.Abstractions;

namespace Spree.Tests.Desktop;

/// <summary>
/// Scripted moments rendered through the real mixer and limiter and measured as a player would
/// hear them (BS.1770): each sound's loudness over the racing music, the win over the lose, and
/// the true-peak ceiling of the loudest moments.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MixLoudnessTests
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// Lazy, so one set of clips serves the whole class. The tests here read its clip list and name
    /// lookup and leave its own mixer unplayed.
    /// </summary>
    private static readonly Lazy<MixedAudio> Shared = new(() => new MixedAudio(new MemoryLog(), waitForMusic: true));

    private static readonly Lazy<double> Bed = new(() =>
    {
        // The second time round the loop: the whole piece, faded in long before.
        int loop = Shared.Value.Mixer.Clips[Index(Sounds.MusicRace)].Frames;
        float[] music = Render(m => m.StartLoop(Index(Sounds.MusicRace), GameSoundVolumes.Value[Sounds.Music]), 2.0 * loop / Rate);
        // Slicing at loop * 2 floats skips exactly one pass of the loop, since each frame holds
        // two floats; the fade-in therefore stays out of the reading.
        return LoudnessMeter.Of(music.AsSpan(loop * 2), Rate, 2).Integrated;
    });

    private readonly ITestOutputHelper output;

    public MixLoudnessTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void TheTablePlaysEachSoundAtTheVolumeTheGameAsksFor()
    {
        // GameSoundVolumes lists a one-shot only if the game played exactly one sound for it, so a
        // name missing there is not checked here.
        foreach ((string name, float volume) in GameSoundVolumes.Value)
        {
            Assert.True(MixLevels.Table.ContainsKey(name), $"{name} has no level of its own");
            // Compared without a tolerance: changing a volume in the game without changing the
            // table fails here.
            Assert.Equal(volume, MixLevels.Of(name).PlayedAt);
        }
    }

    [Fact]
    public void TheRacingMusicIsTheBedTheTableCountsFrom()
    {
        output.WriteLine($"bed {Bed.Value:F1} LUFS");
        Assert.InRange(Bed.Value, MixLevels.BedLufs - 0.5, MixLevels.BedLufs + 0.5);
    }

    // name, fewest and most LU over the bed by the loudest 400 ms, as the game plays it
    public static TheoryData<string, double, double> OverTheBed() => new()
    {
        { Sounds.Complete, 13, 15 },
        { Sounds.Fail, 6, 8 },
        { Sounds.CoinCollect, 5, 7 },
        { Sounds.Obstacle, 5, 7 },
        { Sounds.Button, 2, 4 },
    };

    [Theory]
    [MemberData(nameof(OverTheBed))]
    public void EachSoundStandsItsLoudnessOverTheMusic(string name, double fewest, double most)
    {
        // Both readings are in LUFS, so their difference is in LU: a sound at -14 over a bed at
        // -20 stands 6 LU over it.
        double over = Loudest(name) - Bed.Value;

        // This second rendering only feeds the true peak in the output line; no assertion depends
        // on it.
        float[] played = Render(m => m.Play(Index(name), GameSoundVolumes.Value[name]), 1);
        output.WriteLine($"{name} {over:+0.0;-0.0} LU over the bed, true peak {LoudnessMeter.Of(played, Rate, 2).TruePeakDb:F1} dBTP");
        Assert.InRange(over, fewest, most);
    }

    [Fact]
    public void WinningSoundsAtLeast3LULouderThanLosing()
    {
        double win = Loudest(Sounds.Complete);
        double lose = Loudest(Sounds.Fail);

        Assert.True(win >= lose + 3, $"win {win:F1}, lose {lose:F1} LUFS");
    }

    [Fact]
    public void TheObstacleHitsBrightInsteadOfInTheMusicsBass()
    {
        // Energies are compared as shares of the same signal's total. A silent rendering would
        // give 0 / 0, which is NaN, and fail both assertions.
        float[] hit = Left(Render(m => m.Play(Index(Sounds.Obstacle), 1f), 0.4));
        double low = Energy(Band(hit, 100, 300)) / Energy(hit);
        // Rate / 50 frames are 20 ms. The limiter delays the mix by its latency, so that many more
        // frames are taken to keep the whole attack in.
        float[] attack = hit.Take(Rate / 50 + Limiter.Latency).ToArray();
        double bright = Energy(Band(attack, 2000, 16000)) / Energy(attack);

        Assert.True(low < 0.3, $"{low:P0} of the hit lies at 100–300 Hz");
        Assert.True(bright > 0.3, $"{bright:P0} of the first 20 ms lies above 2 kHz");
    }

    // (clip, start in seconds, volume): the loudest moments the game makes.
    public static TheoryData<string, (string Clip, double At, float Volume)[]> Loudest() => new()
    {
        {
            "the win: music, fanfare and crowd, and a run of coins",
            [(Sounds.Music, 0, 0.35f), (Sounds.Complete, 1, 0.5f), (Sounds.Cheer, 1, 1f), (Sounds.CoinCollect, 1.1, 1f), (Sounds.CoinCollect, 1.2, 1f), (Sounds.CoinCollect, 1.3, 1f), (Sounds.CoinCollect, 1.4, 1f), (Sounds.CoinCollect, 1.5, 1f)]
        },
        { "every loud sound at once, at full volume", [(Sounds.Music, 0, 1f), (Sounds.Complete, 1, 1f), (Sounds.Fail, 1, 1f), (Sounds.Cheer, 1, 1f), (Sounds.Obstacle, 1.3, 1f), (Sounds.Obstacle, 1.3, 1f), (Sounds.CoinCollect, 1.3, 1f)] },
    };

    [Theory]
    [MemberData(nameof(Loudest))]
    public void TheLoudestMomentsKeepTheirTruePeakUnderMinus1Dbtp(string what, (string Clip, double At, float Volume)[] parts)
    {
        float[] mix = RenderScript(parts, 4);
        var meter = LoudnessMeter.Of(mix, Rate, 2);

        output.WriteLine($"{what}: true peak {meter.TruePeakDb:F2} dBTP");
        Assert.True(meter.TruePeakDb <= -1.0, $"{what}: {meter.TruePeakDb:F2} dBTP");
    }

    internal static int Index(string name) => Shared.Value.ClipIndex(name);

    internal static double Loudest(string name)
    {
        // The extra half second leaves room for the limiter's delay and lets even a very short
        // clip fill a 400 ms window.
        float[] sound = Render(m => m.Play(Index(name), GameSoundVolumes.Value[name]), Shared.Value.Mixer.Clips[Index(name)].Frames / (double)Rate + 0.5);
        return LoudnessMeter.Of(sound, Rate, 2).MaxMomentary;
    }

    /// <summary>A fresh mixer with the game's clips: what <paramref name="start"/> asks of it, rendered for so long.</summary>
    internal static float[] Render(Action<Mixer> start, double seconds)
    {
        var mixer = new Mixer(Rate, Shared.Value.Mixer.Clips);
        start(mixer);
        float[] s = new float[(int)(seconds * Rate) * 2];
        mixer.Render(s);
        return s;
    }

    /// <summary>
    /// Renders up to each start, then starts the clip, so it begins on its exact frame. Starts at
    /// 0, 1 and 1.1 s render nothing, then one second, then a tenth, and the last call fills the
    /// rest. A start after the end of the buffer makes the slice throw.
    /// </summary>
    internal static float[] RenderScript((string Clip, double At, float Volume)[] parts, double seconds)
    {
        var mixer = new Mixer(Rate, Shared.Value.Mixer.Clips);
        float[] s = new float[(int)(seconds * Rate) * 2];
        int done = 0;
        // Sorting keeps frame - done from going negative. Clips with equal times get an empty
        // slice between them and start on the same frame.
        foreach ((string clip, double at, float volume) in parts.OrderBy(p => p.At))
        {
            int frame = (int)(at * Rate);
            mixer.Render(s.AsSpan(done * 2, (frame - done) * 2));
            done = frame;
            if (SoundSynth.IsLoop(clip))
            {
                mixer.StartLoop(Index(clip), volume);
            }
            else
            {
                mixer.Play(Index(clip), volume);
            }
        }
        mixer.Render(s.AsSpan(done * 2));
        return s;
    }

    private static float[] Left(float[] stereo) => MixerTests.Left(stereo);

    /// <summary>
    /// A plain sum of squares, not divided by the length, so only signals of equal length can be
    /// compared.
    /// </summary>
    private static double Energy(float[] x) => x.Sum(v => (double)v * v);

    // Two second-order sections: a high-pass at the low edge, a low-pass at the high one.
    private static float[] Band(float[] x, double low, double high)
    {
        float[] y = Section(x, low, highPass: true);
        return Section(y, high, highPass: false);
    }

    /// <summary>
    /// A second-order filter with a Q of 0.7071, which keeps the pass band flat. At 0 Hz the
    /// high-pass's b terms add up to zero, so a constant level is blocked; the low-pass's equal 1 +
    /// a1 + a2, so it passes at gain 1.
    /// </summary>
    private static float[] Section(float[] x, double hz, bool highPass)
    {
        double w = 2 * Math.PI * hz / Rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * 0.7071);
        double a0 = 1 + alpha;
        double b0 = (highPass ? (1 + cos) / 2 : (1 - cos) / 2) / a0;
        double b1 = (highPass ? -(1 + cos) : 1 - cos) / a0;
        double b2 = b0;
        double a1 = -2 * cos / a0;
        double a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        float[] y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The older value has to be moved before the newer one is overwritten, or both delays
            // would hold the same sample.
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = v;
            y[i] = (float)v;
        }
        return y;
    }
}
