/*
 * Checks the synthesised sound clips by their samples, without playing them. The clip names come
 * from the game's own sound list, so a sound added there is tested at once for level, clean ends,
 * a recipe and a waveform unlike the others. Two tunes are also checked for the direction of their
 * pitch, using a count of zero crossings, and the WAV wrapper is read back byte by byte.
 */
using System.Buffers.Binary;
using Spree.Desktop.Audio;
using Spree.Game;

namespace Spree.Tests.Desktop;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (string name in Sounds.All)
        {
            data.Add(name);
        }
        // A name outside the game's list: it has no recipe, yet Make must still return a clip that
        // passes the same checks.
        data.Add("SomethingNew");
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsAudibleUnclippedAndStartsAndEndsQuietly(string name)
    {
        short[] pcm = SoundSynth.Make(name);

        Assert.True(pcm.Length > SoundSynth.SampleRate / 50, $"{name} is {pcm.Length} samples");
        // Widened to int first, because Math.Abs on the short -32768 throws an overflow.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 4000, 30000);
        // The mean sample must sit near zero, so the clip carries no constant offset.
        Assert.InRange(pcm.Average(s => (double)s), -30, 30);
        // Loops are stereo with left and right interleaved, so the last left sample is [^2] and
        // the last right one is [^1]; each is compared with its own channel's first sample.
        if (SoundSynth.IsLoop(name))
        {
            // The end runs on into the start without a step, in either channel.
            Assert.True(Math.Abs(pcm[^2] - pcm[0]) < 500 && Math.Abs(pcm[^1] - pcm[1]) < 500, $"{name} jumps where it loops");
        }
        else
        {
            Assert.True(Math.Abs((int)pcm[0]) < 500, $"{name} starts at {pcm[0]}");
            Assert.True(Math.Abs((int)pcm[^1]) < 500, $"{name} ends at {pcm[^1]}");
        }
    }

    [Fact]
    public void EachOfTheGamesSoundsHasAClipOfItsOwn()
    {
        // The recipes are the game's sound list, one each: an effect with a score, or a piece of music.
        Assert.Equal(Sounds.All.Order(), SoundRecipes.All.Select(r => r.Name).Order());
        // Exactly one side may hold: a recipe with both music and a timed score fails, and so does
        // one with neither.
        Assert.All(SoundRecipes.All, r => Assert.True(r.Music is null == (r.Score is not null && r.Seconds > 0f), $"{r.Name} is neither an effect nor a piece"));
        Assert.All(Sounds.All, name => Assert.True(SoundSynth.Knows(name), $"{name} would play the blip"));
        Assert.False(SoundSynth.Knows("SomethingNew"));
        short[][] clips = Sounds.All.Select(SoundSynth.Make).ToArray();
        for (int i = 0; i < clips.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no clip with itself.
            for (int j = i + 1; j < clips.Length; j++)
            {
                Assert.False(clips[i].AsSpan().SequenceEqual(clips[j]), $"{Sounds.All[i]} and {Sounds.All[j]} sound the same");
            }
        }
    }

    [Fact]
    public void FailFallsAndCompleteRises()
    {
        Assert.True(MeanPitch(SoundSynth.Make(Sounds.Fail), 0.0, 0.2) > MeanPitch(SoundSynth.Make(Sounds.Fail), 0.6, 0.9));
        Assert.True(MeanPitch(SoundSynth.Make(Sounds.Complete), 0.0, 0.1) < MeanPitch(SoundSynth.Make(Sounds.Complete), 0.37, 0.6));
    }

    [Fact]
    public void WavHeaderDescribesSixteenBitMonoPcm()
    {
        short[] pcm = { 0, 1000, -1000, 32767 };
        // Four 16-bit samples make 8 bytes of data behind a 44-byte header, so the third sample is
        // at byte 48 and the fourth at 50.
        byte[] wav = SoundSynth.ToWav(pcm);
        ReadOnlySpan<byte> b = wav;

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(SoundSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(SoundSynth.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        Assert.Equal(-1000, BinaryPrimitives.ReadInt16LittleEndian(b[48..]));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(b[50..]));
    }

    // Zero crossings per second over a stretch: a rough pitch, enough to tell up from down.
    private static double MeanPitch(short[] pcm, double from, double to)
    {
        int a = (int)(from * SoundSynth.SampleRate);
        // Only the end is clamped to the clip, so the stretch must start inside it.
        int b = Math.Min(pcm.Length, (int)(to * SoundSynth.SampleRate));
        int crossings = 0;
        for (int i = a + 1; i < b; i++)
        {
            if ((pcm[i - 1] < 0) != (pcm[i] < 0))
            {
                crossings++;
            }
        }
        // A wave crosses zero twice a cycle, hence the half: 176 crossings in 0.2 s give 440 Hz.
        // Samples are read as one channel, so interleaved stereo would not give a pitch.
        return crossings / 2.0 / ((b - a) / (double)SoundSynth.SampleRate);
    }
}
