using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Audio;

/// <summary>
/// The game's sounds through one <see cref="Mixer"/>: the clips are synthesised once, one-shots
/// become voices, and a looping source plays its clip as long as any source asks for it. When the
/// scene is built again its music source stops and the new one starts in the same frame: the
/// music goes on where it was instead of starting over, and switching it off or on fades it.
/// Whoever owns this renders <see cref="Mixer"/>; the sound card's host does it on its thread.
/// </summary>
public sealed class MixedAudio : IAudioBackend
{
    private const string BlipName = "";
    private readonly ILog log;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly Dictionary<int, List<AudioSource>> loopSources = new();
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>With <paramref name="waitForMusic"/> (an offline render) the music pieces are all made before it starts, so every run sounds the same.</summary>
    public MixedAudio(ILog log, bool waitForMusic = false)
    {
        this.log = log;
        WaitsForMusic = waitForMusic;
        var clips = new List<MixClip>();
        foreach (string name in Sounds.All.Append(BlipName))
        {
            index[name] = clips.Count;
            short[] pcm = SoundSynth.Make(name);
            clips.Add(new MixClip(name, pcm, 1, MixLevels.Gain(name, pcm, 1), SoundSynth.DucksMusic(name), SoundSynth.MaxVoices(name)));
        }
        Mixer = new Mixer(SoundSynth.SampleRate, clips);
    }

    public Mixer Mixer { get; }

    public bool WaitsForMusic { get; }

    public int OneShotsPlayed { get; private set; }

    /// <summary>The mixer's number for a clip name; a name without a clip of its own gets the blip's.</summary>
    public int ClipIndex(string name)
    {
        if (index.TryGetValue(name, out int i))
        {
            return i;
        }
        if (reportedUnknown.Add(name))
        {
            log.Log($"audio: no sound is made for '{name}'; it plays a blip");
        }
        return index[BlipName];
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        Mixer.Play(ClipIndex(clip.Name), volumeScale);
        OneShotsPlayed++;
    }

    public void StartLoop(AudioSource source)
    {
        if (source.Clip is null)
        {
            return;
        }
        if (!source.Loop)
        {
            PlayOneShot(source.Clip, source.Volume);
            return;
        }
        int clip = ClipIndex(source.Clip.Name);
        if (!loopSources.TryGetValue(clip, out List<AudioSource>? sources))
        {
            sources = new List<AudioSource>();
            loopSources[clip] = sources;
        }
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
        Mixer.StartLoop(clip, source.Volume);
    }

    public void StopLoop(AudioSource source)
    {
        if (source.Clip is null || !source.Loop)
        {
            return;
        }
        int clip = ClipIndex(source.Clip.Name);
        if (loopSources.TryGetValue(clip, out List<AudioSource>? sources) && sources.Remove(source) && sources.Count == 0)
        {
            Mixer.StopLoop(clip);
        }
    }

    public void SetPaused(bool paused) => Mixer.SetPaused(paused);
}
