using Spree.Platform;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's sound without a sound card (<c>--audio-out</c>): the same <see cref="MixedAudio"/>
/// as the window plays, rendered after every frame for as long as the frame lasted, into a stereo
/// WAV file, and measured as it is written.
/// </summary>
public sealed class OfflineAudio : IDisposable
{
    private readonly WavFile file;
    private readonly float[] block;
    private double owed;

    public OfflineAudio(string path, ILog log)
    {
        Mix = new MixedAudio(log, waitForMusic: true);
        file = new WavFile(path, SoundSynth.SampleRate, 2);
        Meter = new LoudnessMeter(SoundSynth.SampleRate, 2);
        block = new float[SoundSynth.SampleRate / 5 * 2];
    }

    public MixedAudio Mix { get; }

    public LoudnessMeter Meter { get; }

    public double Seconds => file.Frames / (double)SoundSynth.SampleRate;

    /// <summary>Renders the sound of a frame of <paramref name="dt"/> seconds (fractions carry over).</summary>
    public void Frame(float dt)
    {
        owed += dt * (double)SoundSynth.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / 2);
            Span<float> s = block.AsSpan(0, n * 2);
            Mix.Mixer.Render(s);
            file.Write(s);
            Meter.Add(s);
            frames -= n;
        }
    }

    public void Dispose() => file.Dispose();
}
