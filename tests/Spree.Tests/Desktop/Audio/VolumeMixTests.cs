using Spree.Desktop.Audio;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>The settings' volumes as the player hears them: from the stored sliders, through the game, to the real mixer.</summary>
[Collection(GameStateCollection.Name)]
public sealed class VolumeMixTests
{
    private const int Rate = SoundSynth.SampleRate;

    private static readonly Lazy<(double Music, double Coin)> Full = new(() => Measure(100, 100, 100));

    /// <summary>
    /// Sliders (master, music, effects, in percent) against the change they make, in dB, to the
    /// menu music's integrated loudness and to a coin's loudest 400 ms; silence is −∞.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(50, 100, 100, -12.04, -12.04)]
    [InlineData(100, 50, 30, -12.04, -20.92)]
    [InlineData(80, 0, 100, double.NegativeInfinity, -3.88)]
    [InlineData(100, 100, 10, 0.0, -40.0)]
    [InlineData(0, 100, 100, double.NegativeInfinity, double.NegativeInfinity)]
    public void EachSliderMovesWhatItNamesByItsGain(int master, int music, int effects, double musicDb, double coinDb)
    {
        (double fullMusic, double fullCoin) = Full.Value;
        (double m, double c) = Measure(master, music, effects);
        Check("music", musicDb, m - fullMusic);
        Check("coin", coinDb, c - fullCoin);
    }

    private static void Check(string what, double expected, double got)
    {
        if (double.IsNegativeInfinity(expected))
        {
            Assert.True(got < -60, $"{what} is only {got:F1} dB down");
        }
        else
        {
            Assert.True(Math.Abs(got - expected) < 0.1, $"{what} moved {got:F2} dB, not {expected:F2}");
        }
    }

    // The menu music as the game starts it, then on its own a coin: LUFS of each through the mixer and limiter.
    private static (double Music, double Coin) Measure(int master, int music, int effects)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(PrefKeys.PlayerName, "Tester");
        prefs.SetInt(PrefKeys.MasterVolume, master);
        prefs.SetInt(PrefKeys.MusicVolume, music);
        prefs.SetInt(PrefKeys.EffectsVolume, effects);
        var audio = new MixedAudio(new MemoryLog(), waitForMusic: true);
        var h = new GameHarness(prefs: prefs, audio: audio);
        h.Step();
        Assert.True(h.Gm.BgAudioSource!.IsPlaying);

        // Past the fade-in, four seconds of music.
        float[] buffer = new float[Rate * 4 * 2];
        audio.Mixer.Render(buffer.AsSpan(0, Rate * 2 * 2));
        audio.Mixer.Render(buffer);
        double musicLufs = LoudnessMeter.Of(buffer, Rate, 2).Integrated;

        // The music faded out, then a coin alone.
        audio.Mixer.StopLoop(audio.ClipIndex(Sounds.Music));
        audio.Mixer.Render(buffer);
        audio.PlayOneShot(new AudioClip(Sounds.CoinCollect), 1f);
        float[] coin = new float[Rate * 2];
        audio.Mixer.Render(coin);
        return (musicLufs, LoudnessMeter.Of(coin, Rate, 2).MaxMomentary);
    }
}
