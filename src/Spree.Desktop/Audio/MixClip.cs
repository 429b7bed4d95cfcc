namespace Spree.Desktop.Audio;

/// <summary>
/// A clip as the mixer holds it: 16-bit samples (one channel, or two interleaved) with the gain
/// that brings them to their place in the mix, and how the clip behaves there. A music piece's
/// samples may come later (made on another thread, <see cref="Supply"/>); until then it is not
/// <see cref="Ready"/> and the music waits for it.
/// </summary>
public sealed class MixClip
{
    private volatile short[]? pcm;

    public MixClip(string name, short[]? pcm, int channels = 1, float gain = 1f, bool ducksMusic = false, int maxVoices = 3)
    {
        Name = name;
        Channels = channels;
        Gain = gain;
        DucksMusic = ducksMusic;
        MaxVoices = maxVoices;
        this.pcm = pcm;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>What a sample is multiplied by on its way into the mix (full scale included).</summary>
    public float Gain { get; set; }

    /// <summary>True for the sounds the music makes room for while they play.</summary>
    public bool DucksMusic { get; }

    /// <summary>How many copies may sound at once; a further play takes over the oldest.</summary>
    public int MaxVoices { get; }

    /// <summary>Frames in a bar of a music piece: a change of piece waits for the end of one (0: at once).</summary>
    public int BarFrames { get; init; }

    /// <summary>
    /// Playback rates a run of plays steps through: a play within <see cref="RunGapSeconds"/> of
    /// the last takes the next rate up (staying on the top one), a play after a pause the first.
    /// </summary>
    public float[] RunPitches { get; init; } = [];

    public float RunGapSeconds { get; init; } = 0.6f;

    public bool Ready => pcm is not null;

    public short[]? Pcm => pcm;

    /// <summary>Frames of sound (0 until the samples are there).</summary>
    public int Frames => (pcm?.Length ?? 0) / Channels;

    /// <summary>Hands over the samples made later; the mixer may start the clip from its next block.</summary>
    public void Supply(short[] samples) => pcm = samples;
}
