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
    private static readonly Lazy<Dictionary<string, float>> GameVolumes = new(() =>
    {
        var h = new GameHarness();
        var volumes = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (string name in Sounds.All.Where(n => !SoundSynth.IsLoop(n)))
        {
            h.Audio.Played.Clear();
            h.Gm.PlaySounds(name);
            volumes[name] = Assert.Single(h.Audio.Played).Volume;
        }
        volumes[Sounds.Music] = h.Gm.BgAudioSource!.Volume;
        return volumes;
    });

    [Fact]
    public void TheFanfareLeadsAndTheCrowdSwellsAfterItsPhraseWithClapsInIt()
    {
        // The game starts both in the same frame.
        float[] fanfare = Played(Sounds.Complete);
        float[] cheer = Played(Sounds.Cheer);

        Assert.True(Db(Rms(fanfare, 0, 0.9)) > Db(Rms(cheer, 0, 0.9)) + 15, "the crowd covers the fanfare's phrase");
        Assert.True(Db(Rms(cheer, 0, SoundSynth.CheerLeadIn)) < -60, "the crowd starts before the fanfare has played");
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

    [Fact]
    public void TheMusicSitsInTheMidsAndItsSecondHalfIsAnotherPhrase()
    {
        float[] music = Played(Sounds.Music);

        // Two-pole low pass at 100 Hz: what a small speaker cannot play.
        double a = 1 - Math.Exp(-2 * Math.PI * 100 / SoundSynth.SampleRate);
        double y1 = 0, y2 = 0, low = 0, all = 0;
        foreach (float x in music)
        {
            y1 += a * (x - y1);
            y2 += a * (y1 - y2);
            low += y2 * y2;
            all += x * x;
        }
        Assert.True(low / all < 0.05, $"{low / all:P0} of the music is below 100 Hz");
        int half = music.Length / 2;
        double same = 0, first = 0, second = 0;
        for (int i = 0; i < half; i++)
        {
            same += music[i] * music[half + i];
            first += music[i] * music[i];
            second += music[half + i] * music[half + i];
        }
        Assert.True(same / Math.Sqrt(first * second) < 0.5, "the loop plays the same phrase twice");
    }

    internal static float[] Played(string name)
    {
        float v = GameVolumes.Value[name];
        short[] pcm = SoundSynth.Make(name);
        float gain = MixLevels.Gain(name, pcm, 1) * v;
        return pcm.Select(s => s * gain).ToArray();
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
