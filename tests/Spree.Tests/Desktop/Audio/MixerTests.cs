/*
 * Drives the mixer by hand, with no sound device: time advances only by the number of frames a
 * test asks Render for. Tests start clips on the mixer directly or through the engine and the
 * audio interface, then read the left channel back and compare it with a sum worked out
 * separately, a second rendering or a fixed level. Since voices, loops and the pause live on in a
 * mixer, tests that play sounds make their own instance; Shared only lends its clips. Stereo
 * buffers are interleaved, so a length in floats is twice the length in frames.
 */
using Spree.Desktop.Audio;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

public sealed class MixerTests
{
    private const int Rate = SoundSynth.SampleRate;

    private static readonly Lazy<MixedAudio> Shared = new(() => new MixedAudio(new MemoryLog(), waitForMusic: true));

    // (clip, start in seconds): each at full volume, louder than the game ever plays them.
    public static TheoryData<string, (string Clip, double At)[]> Overlaps() => new()
    {
        { "two knocks at once", [(Sounds.Obstacle, 0), (Sounds.Obstacle, 0)] },
        { "a knock on the fail sound", [(Sounds.Fail, 0), (Sounds.Obstacle, 0.01)] },
        {
            "the finale: fanfare, crowd and coins over the music",
            [(Sounds.Music, 0), (Sounds.Complete, 0), (Sounds.Cheer, 0), (Sounds.CoinCollect, 0), (Sounds.CoinCollect, 0.05), (Sounds.CoinCollect, 0.1), (Sounds.CoinCollect, 0.15), (Sounds.CoinCollect, 0.2), (Sounds.CoinCollect, 0.37)]
        },
        { "a pile-up far past full scale", [(Sounds.Complete, 0), (Sounds.Fail, 0), (Sounds.Obstacle, 0.36), (Sounds.Obstacle, 0.36), (Sounds.Obstacle, 0.36), (Sounds.CoinCollect, 0.36), (Sounds.CoinCollect, 0.36), (Sounds.Cheer, 0)] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void TheWorstOverlapsComeOutUnderFullScaleAndQuietOnesUntouched(string what, (string Clip, double At)[] parts)
    {
        // A new instance for each case, as voices still sounding from an earlier one would add to
        // this mix.
        MixedAudio audio = new(new MemoryLog(), waitForMusic: true);
        int length = Rate * 2;
        float[] raw = new float[length];
        float[] stereo = new float[length * 2];
        int rendered = 0;
        foreach ((string clip, double at) in parts.OrderBy(p => p.At))
        {
            int start = (int)(at * Rate);
            // Brings the mixer up to the clip's start before playing it. This needs the parts in
            // time order, or the slice length would be negative.
            audio.Mixer.Render(stereo.AsSpan(rendered * 2, (start - rendered) * 2));
            rendered = start;
            int index = audio.ClipIndex(clip);
            if (SoundSynth.IsLoop(clip))
            {
                audio.Mixer.StartLoop(index, 1f);
            }
            else
            {
                audio.Mixer.Play(index, 1f);
            }
            float[] samples = Samples(audio.Mixer.Clips[index]);
            for (int i = 0; i + start < length && i < samples.Length; i++)
            {
                // Builds the sum the mixer should match, cut at the end of the buffer. A loop gets
                // the same linear fade-in as in the mixer, reaching full level after
                // LoopFadeSeconds. Only one pass of a loop is added, so it has to last the two
                // seconds rendered.
                raw[start + i] += samples[i] * (SoundSynth.IsLoop(clip) ? Math.Min(1f, (i + 1) / (Mixer.LoopFadeSeconds * Rate)) : 1f);
            }
        }
        audio.Mixer.Render(stereo.AsSpan(rendered * 2));
        float[] mixed = Left(stereo);

        // The limiter reads the peaks between the samples too.
        double rawPeak = Math.Pow(10, LoudnessMeter.Of(raw, Rate, 1).TruePeakDb / 20);
        float peak = mixed.Max(MathF.Abs);
        Assert.True(peak <= Limiter.Ceiling, $"{what}: {20 * Math.Log10(peak):F1} dBFS");
        // The branch follows the true peak: a sum whose samples stay under the ceiling but whose
        // crests between them do not is already turned down by the limiter and would fail the
        // exact comparison.
        if (rawPeak <= Limiter.Ceiling)
        {
            // Nothing to limit: the mix is the plain sum, only later by the limiter's look-ahead.
            for (int i = 0; i + Limiter.Latency < length; i++)
            {
                Assert.True(MathF.Abs(mixed[i + Limiter.Latency] - raw[i]) < 1e-4f, $"{what}: sample {i} is {mixed[i + Limiter.Latency]}, not {raw[i]}");
            }
        }
        else
        {
            // The limiter holds the peaks down without crushing the rest into them.
            Assert.True(peak > 0.5f * Limiter.Ceiling, $"{what}: peaks only at {peak}");
        }
    }

    [Fact]
    public void TheFinaleCaseReallyGoesPastFullScaleWithoutTheLimiter()
    {
        // Guards the case above: a mix that never needed limiting would prove nothing.
        MixedAudio audio = Shared.Value;
        float[] sum = new float[Rate];
        // These clips are read for a full second with no length check, so each has to last at
        // least that long.
        foreach (string clip in new[] { Sounds.Complete, Sounds.Fail, Sounds.Cheer })
        {
            float[] s = Samples(audio.Mixer.Clips[audio.ClipIndex(clip)]);
            for (int i = 0; i < sum.Length; i++)
            {
                sum[i] += s[i];
            }
        }
        // The same knocks and coins, at the same 0.36 s, as in the pile-up case. Keep the two in
        // step, or this guard no longer speaks for that case.
        foreach (string clip in new[] { Sounds.Obstacle, Sounds.Obstacle, Sounds.Obstacle, Sounds.CoinCollect, Sounds.CoinCollect })
        {
            float[] s = Samples(audio.Mixer.Clips[audio.ClipIndex(clip)]);
            int start = (int)(0.36 * Rate);
            for (int i = 0; i < s.Length && start + i < sum.Length; i++)
            {
                sum[start + i] += s[i];
            }
        }
        Assert.True(sum.Max(MathF.Abs) > 1f);
    }

    [Fact]
    public void AVoiceTakenOverForANewPlayFadesOutInsteadOfCutting()
    {
        // A steady tone-less clip shows any cut as a step: 0.1 for a second, with 5 ms ramps.
        short[] level = new short[Rate];
        for (int i = 0; i < level.Length; i++)
        {
            // 3277 / 32767 is about 0.1. The level rises from zero over the first 5 ms and falls
            // back over the last 5 ms, so the clip itself has no step at either end.
            level[i] = (short)MathF.Round(3277f * Math.Min(1f, Math.Min(i, level.Length - 1 - i) / (0.005f * Rate)));
        }
        // With five voices allowed, the sixth play below has to take one over.
        var mixer = new Mixer(Rate, [new MixClip("level", level, gain: 1f / 32767f, maxVoices: 5)]);
        float[] stereo = new float[Rate];
        for (int k = 0; k < 6; k++)
        {
            mixer.Play(0, 1f);
            // Rate / 50 floats are Rate / 100 stereo frames, so the plays start 10 ms apart. Each
            // voice is past its 5 ms ramp when the next begins, and the first is at full level
            // when it is taken over.
            mixer.Render(stereo.AsSpan(k * Rate / 50, Rate / 50));
        }
        mixer.Render(stereo.AsSpan(6 * Rate / 50));
        float[] output = Left(stereo);

        float step = 0f;
        for (int i = 1; i < output.Length; i++)
        {
            step = MathF.Max(step, MathF.Abs(output[i] - output[i - 1]));
        }
        // A voice cut dead would jump by about 0.1, fifty times this limit.
        Assert.True(step < 0.002f, $"a step of {step}");
        // The buffer ends half a second in, before any of the one-second clips is over, so the
        // five left are the ones still playing.
        Assert.Equal(5, mixer.ActiveVoices);
        // Five voices of 0.1 sound together once the first has gone.
        Assert.InRange(output[^1], 0.49f, 0.51f);
    }

    [Fact]
    public void TheMusicGoesOnAcrossASceneLoadAndFadesOutWhenSwitchedOff()
    {
        var audio = new MixedAudio(new MemoryLog(), waitForMusic: true);
        var engine = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences(), Audio = audio }, seed: 1);
        engine.SceneBuilder = e => e.CreateObject(Sounds.Music).AddComponent(new AudioSource { Clip = new AudioClip(Sounds.Music), Volume = 0.35f, PlayOnAwake = true });
        engine.LoadSceneNow();
        int music = audio.ClipIndex(Sounds.Music);
        float[] stereo = new float[Rate * 2];
        audio.Mixer.Render(stereo);
        // The position counts frames: Rate * 2 floats are one second of stereo, hence Rate.
        Assert.Equal(Rate, audio.Mixer.LoopPosition(music));

        engine.LoadScene();
        engine.Step(1f / 60f);
        audio.Mixer.Render(stereo.AsSpan(0, Rate / 5));
        // Rate / 5 floats add Rate / 10 frames. Had the new scene's source started the music over,
        // the position would be Rate / 10 instead.
        Assert.Equal(Rate + Rate / 10, audio.Mixer.LoopPosition(music));
        // Only the first Rate / 10 frames are new; the rest of the buffer still holds the earlier
        // second.
        Assert.True(Rms(Left(stereo), 0, Rate / 10) > 0.01, "the music dipped at the scene load");

        engine.FindAll<AudioSource>().Single().Stop();
        audio.Mixer.Render(stereo);
        float[] block = Left(stereo);
        // The loop reports -1 once it has stopped, which takes the whole fade; the second rendered
        // here has to be longer than that.
        Assert.Equal(-1, audio.Mixer.LoopPosition(music));
        int fade = (int)(Mixer.LoopFadeSeconds * Rate);
        double early = Rms(block, 0, fade / 4);
        double late = Rms(block, fade * 3 / 4, fade);
        // The late quarter has to be much quieter than the early one but not silent, which tells a
        // fade from a cut.
        Assert.True(late < early / 2 && late > 0, $"the fade goes from {early} to {late}");
        // Exact silence is expected only after the fade, a margin of one percent and the limiter's
        // delay, which still lets out the last faded samples.
        Assert.True(Rms(block, fade * 101 / 100 + Limiter.Latency, Rate) == 0, "the music plays on after its fade");
    }

    [Theory]
    [InlineData(Sounds.Fail)]
    [InlineData(Sounds.Complete)]
    public void TheMusicMakesRoomForTheFailAndWinSounds(string clip)
    {
        // The mix is a plain sum at these levels, so the mix less the sound alone is the music as heard.
        float[] both = Render(audio => { audio.Mixer.StartLoop(audio.ClipIndex(Sounds.Music), 0.35f); audio.Mixer.Play(audio.ClipIndex(clip), 0.5f); });
        float[] sound = Render(audio => audio.Mixer.Play(audio.ClipIndex(clip), 0.5f));
        float[] music = Render(audio => audio.Mixer.StartLoop(audio.ClipIndex(Sounds.Music), 0.35f));
        // Subtracting sample by sample works because all three renderings start at frame 0 and
        // pass the same limiter delay.
        float[] heard = both.Zip(sound, (a, b) => a - b).ToArray();

        // From 0.3 to 0.9 s the sound holds the music down; the check at three to four seconds
        // looks for its return.
        int from = Rate * 3 / 10;
        int to = Rate * 9 / 10;
        Assert.True(Rms(heard, from, to) < 0.6 * Rms(music, from, to), $"{clip} leaves the music at {Rms(heard, from, to) / Rms(music, from, to):P0}");
        Assert.True(Rms(heard, Rate * 3, Rate * 4) > 0.9 * Rms(music, Rate * 3, Rate * 4), "the music does not come back");
    }

    [Fact]
    public void ThePauseHoldsTheSoundsKeepsTheMusicLowAndLetsNewSoundsThrough()
    {
        // Two mixers play the same music for the same time and only one is paused, so the ratio
        // shows the pause and not the music's own ups and downs.
        var paused = new MixedAudio(new MemoryLog(), waitForMusic: true);
        var running = new MixedAudio(new MemoryLog(), waitForMusic: true);
        float[] stereo = new float[Rate * 2];
        foreach (MixedAudio a in new[] { paused, running })
        {
            a.Mixer.StartLoop(a.ClipIndex(Sounds.Music), 0.35f);
            a.Mixer.Render(stereo);
        }
        paused.SetPaused(true);
        paused.Mixer.Render(stereo);
        float[] low = Left(stereo);
        running.Mixer.Render(stereo);
        float[] full = Left(stereo);
        // The first half second is left out, giving the level time to settle after the pause.
        double ratio = Rms(low, Rate / 2, Rate) / Rms(full, Rate / 2, Rate);
        Assert.InRange(ratio, Mixer.PausedMusicLevel * 0.9, Mixer.PausedMusicLevel * 1.1);

        // Without music: a crowd held silent, a button heard, then the crowd again.
        var audio = new MixedAudio(new MemoryLog(), waitForMusic: true);
        audio.Mixer.Play(audio.ClipIndex(Sounds.Cheer), 1f);
        audio.Mixer.Render(stereo);
        audio.SetPaused(true);
        // Lets the crowd fade and the limiter's delay run out, so that the next second can be held
        // to exactly zero.
        audio.Mixer.Render(stereo.AsSpan(0, Rate / 5));
        audio.Mixer.Render(stereo);
        Assert.Equal(0, Rms(Left(stereo), 0, Rate));
        audio.PlayOneShot(new AudioClip(Sounds.Button), 0.6f);
        audio.Mixer.Render(stereo.AsSpan(0, Rate / 5));
        // Only the Rate / 10 frames just rendered are read. The crowd is still held, so anything
        // heard here comes from the button.
        Assert.True(Rms(Left(stereo), 0, Rate / 10) > 0, "a button pressed in the pause is not heard");

        audio.SetPaused(false);
        audio.Mixer.Render(stereo);
        Assert.True(Rms(Left(stereo), 0, Rate / 2) > 0.01, "the crowd does not come back");
    }

    private static float[] Render(Action<MixedAudio> start)
    {
        var audio = new MixedAudio(new MemoryLog(), waitForMusic: true);
        start(audio);
        // Rate * 8 floats are four seconds of stereo, just enough for the window from three to
        // four seconds that the music test reads.
        float[] output = new float[Rate * 8];
        audio.Mixer.Render(output);
        return Left(output);
    }

    /// <summary>
    /// Takes every second float, starting with the first: [L0, R0, L1, R1] becomes [L0, L1].
    /// </summary>
    internal static float[] Left(float[] stereo)
    {
        float[] left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
        }
        return left;
    }

    // A clip's left channel as the mixer plays it at full volume.
    private static float[] Samples(MixClip clip) => clip.Pcm!.Where((_, i) => i % clip.Channels == 0).Select(s => s * clip.Gain).ToArray();

    /// <summary>
    /// Root mean square over from up to but not including to, counted in samples of one channel. An
    /// empty range gives 0, as the divisor is at least 1; a range past the end of the array throws.
    /// </summary>
    private static double Rms(float[] a, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += a[i] * a[i];
        }
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
