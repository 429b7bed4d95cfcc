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
    private readonly Task musicMade;

    /// <summary>With <paramref name="waitForMusic"/> (an offline render) the music pieces are all made before it starts, so every run sounds the same.</summary>
    public MixedAudio(ILog log, bool waitForMusic = false)
    {
        this.log = log;
        WaitsForMusic = waitForMusic;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var clips = new List<MixClip>();
        var music = new List<MixClip>();
        string[] names = Sounds.All.Append(BlipName).ToArray();
        // The effects side by side: each is made on its own.
        var made = new short[names.Length][];
        Parallel.For(0, names.Length, i => made[i] = SoundSynth.IsLoop(names[i]) ? [] : SoundSynth.Make(names[i]));
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            index[name] = clips.Count;
            if (SoundSynth.IsLoop(name))
            {
                // The music comes a moment later: made on other threads, it is not waited for.
                var piece = new MixClip(name, null, 2, 0f, maxVoices: 1) { BarFrames = SoundSynth.BarFrames(name) };
                music.Add(piece);
                clips.Add(piece);
                continue;
            }
            short[] pcm = made[i];
            clips.Add(new MixClip(name, pcm, 1, MixLevels.Gain(name, pcm, 1), SoundSynth.DucksMusic(name), SoundSynth.MaxVoices(name)) { RunPitches = SoundSynth.RunPitches(name) });
        }
        log.Log($"audio: the effects made in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms; the music follows");
        musicMade = Task.Run(() =>
        {
            // In the order they are first wanted: the menus', the race's, the finale's.
            foreach (MixClip piece in music)
            {
                short[] pcm = SoundSynth.Make(piece.Name);
                piece.Gain = MixLevels.Gain(piece.Name, pcm, 2);
                piece.Supply(pcm);
            }
        });
        if (waitForMusic)
        {
            musicMade.Wait();
        }
        Mixer = new Mixer(SoundSynth.SampleRate, clips);
    }

    public Mixer Mixer { get; }

    public bool WaitsForMusic { get; }

    /// <summary>Waits until every music piece is made (an offline render, a test).</summary>
    public void WaitForMusic() => musicMade.Wait();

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

    public void PlayOneShot(AudioClip clip, float volumeScale) => PlayOneShot(clip, volumeScale, 1f);

    public void PlayOneShot(AudioClip clip, float volumeScale, float pitch)
    {
        Mixer.Play(ClipIndex(clip.Name), volumeScale, pitch);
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

    public void HoldMusicDuck(bool hold) => Mixer.HoldDuck(hold);

    public void SetVolumes(float master, float music, float effects) => Mixer.SetVolumes(master, music, effects);
}
