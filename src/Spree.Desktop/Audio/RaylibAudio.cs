using System.Runtime.InteropServices;
using Raylib_cs;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Audio;

/// <summary>
/// Sound through the sound card. Clips are synthesised at start; each one-shot clip has a few
/// aliases so overlapping plays do not cut each other off. Looping sources play a music stream.
/// Without a sound device everything is silent (and no raylib sound call that could crash is made).
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly ILog log;
    private readonly Dictionary<string, OneShot> oneShots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Loop> loops = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private OneShot? blip;
    private bool deviceOpen;

    public RaylibAudio(ILog log)
    {
        this.log = log;
    }

    public bool Ready { get; private set; }

    public int OneShotsPlayed { get; private set; }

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
        foreach (string name in Sounds.All)
        {
            if (SoundSynth.IsLoop(name))
            {
                GetLoop(name);
            }
            else
            {
                GetOneShot(name);
            }
        }
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        if (!Ready)
        {
            return;
        }
        OneShot? s = GetOneShot(clip.Name);
        if (s is null || s.Voices.Length == 0)
        {
            return;
        }
        Sound voice = s.Voices[s.Next];
        s.Next = (s.Next + 1) % s.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volumeScale, 0f, 1f));
        Raylib.PlaySound(voice);
        OneShotsPlayed++;
    }

    public void StartLoop(AudioSource source)
    {
        if (!Ready || source.Clip is null)
        {
            return;
        }
        if (!source.Loop)
        {
            PlayOneShot(source.Clip, source.Volume);
            return;
        }
        Loop? l = GetLoop(source.Clip.Name);
        if (l is null)
        {
            return;
        }
        Raylib.SetMusicVolume(l.Music, Math.Clamp(source.Volume, 0f, 1f));
        if (!l.Sources.Contains(source))
        {
            l.Sources.Add(source);
        }
        if (!Raylib.IsMusicStreamPlaying(l.Music))
        {
            Raylib.PlayMusicStream(l.Music);
        }
    }

    public void StopLoop(AudioSource source)
    {
        if (!Ready || source.Clip is null || !loops.TryGetValue(source.Clip.Name, out Loop? l))
        {
            return;
        }
        l.Sources.Remove(source);
        if (l.Sources.Count == 0)
        {
            Raylib.StopMusicStream(l.Music);
        }
    }

    /// <summary>Feeds the playing music streams; call once a frame.</summary>
    public void Update()
    {
        if (!Ready)
        {
            return;
        }
        foreach (Loop l in loops.Values)
        {
            if (l.Sources.Count > 0)
            {
                Raylib.UpdateMusicStream(l.Music);
            }
        }
    }

    public void Dispose()
    {
        if (!deviceOpen)
        {
            return;
        }
        if (Ready)
        {
            foreach (OneShot s in oneShots.Values)
            {
                Unload(s);
            }
            if (blip is not null)
            {
                Unload(blip);
            }
            foreach (Loop l in loops.Values)
            {
                Raylib.StopMusicStream(l.Music);
                Raylib.UnloadMusicStream(l.Music);
                NativeMemory.Free(l.Data);
            }
        }
        oneShots.Clear();
        loops.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
        deviceOpen = false;
        Ready = false;
    }

    private OneShot? GetOneShot(string name)
    {
        if (oneShots.TryGetValue(name, out OneShot? s))
        {
            return s;
        }
        if (!SoundSynth.Knows(name))
        {
            if (reportedUnknown.Add(name))
            {
                log.Log($"audio: no sound is made for '{name}'; it plays a blip");
            }
            blip ??= Load("blip");
            oneShots[name] = blip;
            return blip;
        }
        s = Load(name);
        oneShots[name] = s;
        return s;
    }

    private OneShot Load(string name)
    {
        byte[] wav = SoundSynth.ToWav(SoundSynth.Make(name));
        Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
        Sound sound = Raylib.LoadSoundFromWave(wave);
        // This wave was decoded by raylib into its own memory, so raylib frees it.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            log.Warn($"audio: could not load the sound '{name}'");
            return new OneShot(sound, Array.Empty<Sound>());
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++)
        {
            // Aliases share the samples; only a valid sound may be aliased.
            voices[i] = Raylib.LoadSoundAlias(sound);
        }
        return new OneShot(sound, voices);
    }

    private Loop? GetLoop(string name)
    {
        if (loops.TryGetValue(name, out Loop? l))
        {
            return l;
        }
        byte[] wav = SoundSynth.ToWav(SoundSynth.Make(name));
        // A music stream reads its file while it plays, so the bytes live in memory that never moves.
        byte* data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* ext = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data, wav.Length);
        }
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            log.Warn($"audio: could not load the music '{name}'");
            return null;
        }
        music.Looping = true;
        l = new Loop(music, data);
        loops[name] = l;
        return l;
    }

    private static void Unload(OneShot s)
    {
        if (s.Voices.Length == 0)
        {
            return;
        }
        for (int i = 1; i < s.Voices.Length; i++)
        {
            Raylib.UnloadSoundAlias(s.Voices[i]);
        }
        Raylib.UnloadSound(s.Base);
        s.Voices = Array.Empty<Sound>();
    }

    private sealed class OneShot
    {
        public OneShot(Sound b, Sound[] voices)
        {
            Base = b;
            Voices = voices;
        }

        public Sound Base { get; }

        public Sound[] Voices { get; set; }

        public int Next { get; set; }
    }

    private sealed class Loop
    {
        public Loop(Music music, byte* data)
        {
            Music = music;
            Data = data;
        }

        public Music Music { get; set; }

        public byte* Data { get; }

        public List<AudioSource> Sources { get; } = new();
    }
}
