using Spree.Desktop.Audio;
using Spree.Game;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// Clips as the game plays them: their samples times their place in the mix and the volume the
/// game asks for (read from the game itself), and the shape of what they hold.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SoundMixLevelTests
{
    [Fact]
    public void TheFanfareLeadsAndTheCrowdSwellsAfterItsPhraseWithClapsInIt()
    {
        // The game starts both in the same frame.
        float[] fanfare = Played(Sounds.Complete);
        float[] cheer = Played(Sounds.Cheer);

        Assert.True(Db(Rms(fanfare, 0, 0.9)) > Db(Rms(cheer, 0, 0.9)) + 15, "the crowd covers the fanfare's phrase");
        Assert.True(Db(Rms(cheer, 0, SoundRecipes.CheerLeadIn)) < -60, "the crowd starts before the fanfare has played");
        Assert.True(Db(Rms(cheer, 1.2, 2.4)) > Db(Rms(fanfare, 1.2, 2.4)) + 6, "the crowd does not take over after the fanfare");
        // Claps are sharp: in a plain hiss no 5 ms stretch is 1.4 times as loud as the 50 ms around it.
        int claps = 0;
        int frames = 0;
        for (double t = 1.2; t < 2.4; t += 0.005)
        {
            frames++;
            claps += Rms(cheer, t, t + 0.005) > 1.4 * Rms(cheer, t - 0.0225, t + 0.0275) ? 1 : 0;
        }
        Assert.True(claps > frames / 20, $"{claps} of {frames} stretches stand out");
    }

    [Theory]
    [InlineData(Sounds.Music)]
    [InlineData(Sounds.MusicRace)]
    [InlineData(Sounds.MusicFinale)]
    public void EachPieceLastsAMinuteSparklesIsWideAndBreathesInTheMids(string name)
    {
        short[] pcm = SoundSynth.Make(name);
        float[] stereo = pcm.Select(s => s / 32767f).ToArray();
        float[] left = stereo.Where((_, i) => i % 2 == 0).ToArray();
        float[] right = stereo.Where((_, i) => i % 2 == 1).ToArray();

        Assert.True(left.Length / (double)SoundSynth.SampleRate >= 60, $"{name} is {left.Length / (double)SoundSynth.SampleRate:F1} s");
        float[] mid = left.Zip(right, (l, r) => (l + r) / 2).ToArray();
        double all = Energy(mid);
        double high = Energy(HighPass(HighPass(mid, 3000), 3000)) / all;
        Assert.True(high > 0.015, $"only {high:P1} above 3 kHz");
        Assert.True(Energy(LowPass(LowPass(mid, 100), 100)) / all < 0.05, "too much below 100 Hz for a small speaker");
        double side = Energy(left.Zip(right, (l, r) => (l - r) / 2).ToArray());
        Assert.True(side / all > 0.015, $"side only {side / all:P1} of the middle: mono");
        // Its phrases differ in weight: the loudest 3 s and the quietest lie apart.
        var meter = LoudnessMeter.Of(stereo, SoundSynth.SampleRate, 2);
        double quietest = Enumerable.Range(3, (int)meter.Seconds - 3).Min(t => meter.ShortTermAt(t));
        Assert.True(meter.MaxShortTerm - quietest >= 3, $"flat: {meter.MaxShortTerm - quietest:F1} LU from quiet to loud");
    }

    private static double Energy(float[] x) => x.Sum(v => (double)v * v);

    private static float[] LowPass(float[] x, double hz)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * hz / SoundSynth.SampleRate);
        double y = 0;
        return x.Select(v => (float)(y += a * (v - y))).ToArray();
    }

    private static float[] HighPass(float[] x, double hz)
    {
        float[] low = LowPass(x, hz);
        return x.Zip(low, (v, l) => v - l).ToArray();
    }

    internal static float[] Played(string name)
    {
        float v = GameSoundVolumes.Value[name];
        short[] pcm = SoundSynth.Make(name);
        int channels = SoundSynth.Channels(name);
        float gain = MixLevels.Gain(name, pcm, channels) * v;
        // A piece of music by its left channel.
        return pcm.Where((_, i) => i % channels == 0).Select(s => s * gain).ToArray();
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(1e-9, x));

    private static double Rms(float[] a, double from, double to)
    {
        int i0 = Math.Max(0, (int)(from * SoundSynth.SampleRate));
        int i1 = Math.Min(a.Length, (int)(to * SoundSynth.SampleRate));
        double sum = 0;
        for (int i = i0; i < i1; i++)
        {
            sum += a[i] * a[i];
        }
        return Math.Sqrt(sum / Math.Max(1, i1 - i0));
    }
}
