using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop.Audio;

/// <summary>
/// Sound through the sound card: one raylib audio stream of 32-bit float stereo that the sound
/// card's thread fills from the game's <see cref="MixedAudio"/> mix, limiter included. The fill
/// is a static unmanaged-callable method (raylib holds a plain function pointer, so there is no
/// delegate to keep alive); it allocates nothing, takes no lock and lets no exception out: if the
/// mix ever throws, that block is silence and the next frame's <see cref="Update"/> logs it once.
/// Without a sound device everything is silent (and no raylib sound call that could crash is made).
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>What raylib's pan law leaves of a centred stream in each channel: 0.5 · 0.5 · (3 − 0.5²).</summary>
    public const float CentrePanGain = 0.6875f;

    private static Mixer? playing;
    private static int faults;
    private readonly ILog log;
    private MixedAudio? mix;
    private AudioStream stream;
    private bool deviceOpen;
    private bool faultReported;

    public RaylibAudio(ILog log)
    {
        this.log = log;
    }

    public bool Ready { get; private set; }

    public int OneShotsPlayed { get; private set; }

    /// <summary>Samples the sound card has taken from the mix so far.</summary>
    public long SamplesRendered => mix?.Mixer.SamplesRendered ?? 0;

    public void Open()
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        deviceOpen = true;
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Log("audio: no sound device; playing silently");
            return;
        }
        mix = new MixedAudio(log);
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Warn("audio: could not open a sound stream; playing silently");
            mix = null;
            Ready = false;
            return;
        }
        playing = mix.Mixer;
        // raylib mixes every stream through its pan law, which at the centre (its default) gives
        // each channel 0.6875 of the signal, 3.25 dB under what the mixer meant: the stream's
        // volume makes that up, so what plays is the mix as rendered (limiter and all).
        Raylib.SetAudioStreamVolume(stream, 1f / CentrePanGain);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale) => PlayOneShot(clip, volumeScale, 1f);

    public void PlayOneShot(AudioClip clip, float volumeScale, float pitch)
    {
        if (mix is null)
        {
            return;
        }
        mix.PlayOneShot(clip, volumeScale, pitch);
        OneShotsPlayed++;
    }

    public void StartLoop(AudioSource source) => mix?.StartLoop(source);

    public void StopLoop(AudioSource source) => mix?.StopLoop(source);

    public void SetPaused(bool paused) => mix?.SetPaused(paused);

    public void HoldMusicDuck(bool hold) => mix?.HoldMusicDuck(hold);

    public void SetVolumes(float master, float music, float effects) => mix?.SetVolumes(master, music, effects);

    /// <summary>Once a frame: reports trouble the sound card's thread met (it cannot log itself).</summary>
    public void Update()
    {
        if (mix is null || faultReported)
        {
            return;
        }
        if (Volatile.Read(ref faults) > 0 || mix.Mixer.Dropped > 0)
        {
            faultReported = true;
            log.Warn($"audio: the mix failed {Volatile.Read(ref faults)} times and lost {mix.Mixer.Dropped} sounds");
        }
    }

    public void Dispose()
    {
        if (!deviceOpen)
        {
            return;
        }
        if (mix is not null)
        {
            // A quick fade instead of a click; the sound card's thread renders it.
            mix.Mixer.FadeOut();
            for (int wait = 0; wait < 40 && !mix.Mixer.FadedOut; wait++)
            {
                Thread.Sleep(10);
            }
            // Once the stream is unloaded raylib no longer calls the fill.
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            playing = null;
            mix = null;
        }
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
        deviceOpen = false;
        Ready = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            Mixer? m = playing;
            if (m is null)
            {
                output.Clear();
                return;
            }
            m.Render(output);
        }
        catch (Exception)
        {
            output.Clear();
            Interlocked.Increment(ref faults);
        }
    }
}
