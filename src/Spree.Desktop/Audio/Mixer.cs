namespace Spree.Desktop.Audio;

/// <summary>
/// The game's whole mix in stereo, rendered one block at a time: one-shot voices (at any pitch),
/// the music (one piece at a time; a new piece comes in at the end of a bar of the old one), the
/// music making room for the loud sounds, a duck held through a whole scene, the game's pause
/// (sounds hold, the music plays on low), the master, music and effects volumes, a fade to
/// silence for quitting, and the <see cref="Limiter"/> on the master. The game's thread asks for
/// things through the methods that only queue a command; <see cref="Render"/> (the sound card's
/// thread, or an offline render) takes the commands and mixes. One thread may post and one may
/// render at a time. <see cref="Render"/> allocates nothing and takes no lock.
/// </summary>
public sealed class Mixer
{
    public const int MaxVoices = 32;

    /// <summary>Seconds the music takes to fade in from silence or out to it.</summary>
    public const float LoopFadeSeconds = 0.6f;

    /// <summary>Seconds one piece takes to hand over to the next at a bar's end.</summary>
    public const float SwitchFadeSeconds = 0.03f;

    /// <summary>Seconds a voice taken over for a new play takes to fade out.</summary>
    public const float StealFadeSeconds = 0.008f;

    /// <summary>Seconds the pause takes to silence and to bring back what it holds.</summary>
    public const float PauseFadeSeconds = 0.015f;

    /// <summary>The music's level while a sound that ducks it plays, or while a duck is held.</summary>
    public const float DuckLevel = 0.4f;

    /// <summary>The music's level behind the pause panel.</summary>
    public const float PausedMusicLevel = 0.3f;

    /// <summary>Seconds the whole mix takes to fade out when the game quits.</summary>
    public const float QuitFadeSeconds = 0.25f;

    private const int Block = 64;
    private const int QueueSize = 256;

    private readonly MixClip[] clips;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly Command[] queue = new Command[QueueSize];
    private readonly long[] lastRunPlay;
    private readonly int[] runStep;
    private readonly Limiter limiter;
    private readonly int sampleRate;
    private readonly float loopStep;
    private readonly float switchStep;
    private readonly float stealStep;
    private readonly float pauseStep;
    private readonly float duckDown;
    private readonly float duckUp;
    private readonly float volumeGlide;
    private readonly float quitStep;
    private int queueRead;
    private int queueWrite;
    private long started;
    private bool paused;
    private bool duckHeld;
    private float duck = 1f;
    private float pauseLevel = 1f;
    private int dropped;
    private long rendered;

    // The music: the piece playing, the one asked for, and the one handing over.
    private Deck music;
    private Deck leaving;
    private int wantClip = -1;
    private float wantGain;

    private float masterTarget = 1f;
    private float musicTarget = 1f;
    private float effectsTarget = 1f;
    private float master = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private bool quitting;
    private float quitLevel = 1f;

    public Mixer(int sampleRate, IReadOnlyList<MixClip> clips)
    {
        this.sampleRate = sampleRate;
        this.clips = clips.ToArray();
        lastRunPlay = new long[this.clips.Length];
        Array.Fill(lastRunPlay, long.MinValue / 2);
        runStep = new int[this.clips.Length];
        limiter = new Limiter(sampleRate);
        loopStep = 1f / (LoopFadeSeconds * sampleRate);
        switchStep = 1f / (SwitchFadeSeconds * sampleRate);
        stealStep = 1f / (StealFadeSeconds * sampleRate);
        pauseStep = 1f / (PauseFadeSeconds * sampleRate);
        quitStep = 1f / (QuitFadeSeconds * sampleRate);
        duckDown = 1f - MathF.Exp(-1f / (0.08f * sampleRate));
        duckUp = 1f - MathF.Exp(-1f / (0.7f * sampleRate));
        volumeGlide = 1f - MathF.Exp(-1f / (0.03f * sampleRate));
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i].Clip = -1;
        }
        music.Clip = -1;
        leaving.Clip = -1;
    }

    public IReadOnlyList<MixClip> Clips => clips;

    public int SampleRate => sampleRate;

    /// <summary>Commands lost because the queue was full (the renderer had stalled).</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Frames rendered so far.</summary>
    public long SamplesRendered => Volatile.Read(ref rendered);

    /// <summary>Voices sounding after the last block rendered.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>The music's duck gain after the last block rendered (1 when not ducked).</summary>
    public float Duck => duck;

    /// <summary>The music piece playing after the last block rendered; −1 for none.</summary>
    public int MusicClip => music.Clip;

    /// <summary>True while a duck is held (<see cref="HoldDuck"/>), as of the last block rendered.</summary>
    public bool DuckHeld => duckHeld;

    /// <summary>True once a quit's fade has reached silence.</summary>
    public bool FadedOut => quitting && quitLevel <= 0f;

    /// <summary>The smallest gain the limiter applied since the last call.</summary>
    public float TakeLeastLimiterGain() => limiter.TakeLeastGain();

    /// <summary>The play position of a music piece, in frames; −1 when it is not the one playing.</summary>
    public int LoopPosition(int clip) => music.Clip == clip ? music.Position : -1;

    public void Play(int clip, float gain, float pitch = 1f) => Post(new Command(CommandKind.Play, clip, gain, pitch));

    /// <summary>
    /// Asks for a music piece at <paramref name="gain"/>: from silence it fades in; the piece
    /// playing glides to that gain where it is; another piece playing hands over at its next bar's end.
    /// </summary>
    public void StartLoop(int clip, float gain) => Post(new Command(CommandKind.StartLoop, clip, gain, 1f));

    /// <summary>Fades the music out if <paramref name="clip"/> is the piece asked for.</summary>
    public void StopLoop(int clip) => Post(new Command(CommandKind.StopLoop, clip, 0f, 1f));

    /// <summary>Holds, or lets go on, every sound sounding now; the music plays on low. Sounds started while paused still play.</summary>
    public void SetPaused(bool pause) => Post(new Command(CommandKind.Pause, pause ? 1 : 0, 0f, 1f));

    /// <summary>Keeps the music ducked, whatever plays, until let go.</summary>
    public void HoldDuck(bool hold) => Post(new Command(CommandKind.HoldDuck, hold ? 1 : 0, 0f, 1f));

    /// <summary>The master, music and effects volumes, each 0 to 1.</summary>
    public void SetVolumes(float masterVolume, float musicVolume, float effectsVolume) =>
        Post(new Command(CommandKind.Volumes, 0, masterVolume, musicVolume, effectsVolume));

    /// <summary>Fades the whole mix to silence (<see cref="FadedOut"/>), for the end of the run.</summary>
    public void FadeOut() => Post(new Command(CommandKind.FadeOut, 0, 0f, 1f));

    /// <summary>Mixes the next <paramref name="output"/>.Length / 2 stereo frames, interleaved.</summary>
    public void Render(Span<float> output)
    {
        TakeCommands();
        output.Clear();
        Span<float> duckCurve = stackalloc float[Block];
        int frames = output.Length / 2;
        for (int from = 0; from < frames; from += Block)
        {
            int n = Math.Min(Block, frames - from);
            Span<float> block = output.Slice(from * 2, n * 2);
            bool ducking = MixVoices(block);
            float target = MathF.Min(ducking ? DuckLevel : 1f, duckHeld ? DuckLevel : 1f);
            float pauseTarget = paused ? PausedMusicLevel : 1f;
            for (int i = 0; i < n; i++)
            {
                duck += (target - duck) * (target < duck ? duckDown : duckUp);
                pauseLevel += (pauseTarget - pauseLevel) * (pauseTarget < pauseLevel ? duckDown : duckUp);
                musicVolume += (musicTarget - musicVolume) * volumeGlide;
                duckCurve[i] = duck * pauseLevel * musicVolume;
            }
            MixMusic(block, duckCurve[..n]);
            for (int i = 0; i < n; i++)
            {
                master += (masterTarget - master) * volumeGlide;
                if (quitting)
                {
                    quitLevel = MathF.Max(0f, quitLevel - quitStep);
                }
                float g = master * quitLevel;
                block[2 * i] *= g;
                block[2 * i + 1] *= g;
            }
        }
        limiter.Process(output);
        int active = 0;
        foreach (Voice v in voices)
        {
            active += v.Clip >= 0 ? 1 : 0;
        }
        ActiveVoices = active;
        Volatile.Write(ref rendered, rendered + frames);
    }

    private void Post(Command c)
    {
        int w = queueWrite;
        int next = (w + 1) % QueueSize;
        if (next == Volatile.Read(ref queueRead))
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        queue[w] = c;
        Volatile.Write(ref queueWrite, next);
    }

    private void TakeCommands()
    {
        int r = queueRead;
        int w = Volatile.Read(ref queueWrite);
        while (r != w)
        {
            Apply(queue[r]);
            r = (r + 1) % QueueSize;
        }
        Volatile.Write(ref queueRead, r);
    }

    private void Apply(Command c)
    {
        bool known = (uint)c.Clip < (uint)clips.Length;
        switch (c.Kind)
        {
            case CommandKind.Play when known && clips[c.Clip].Ready:
                StartVoice(c.Clip, c.Gain, c.Pitch);
                break;
            case CommandKind.StartLoop when known:
                wantClip = c.Clip;
                wantGain = Math.Clamp(c.Gain, 0f, 1f);
                break;
            case CommandKind.StopLoop when known:
                if (wantClip == c.Clip)
                {
                    wantClip = -1;
                }
                break;
            case CommandKind.Pause:
                paused = c.Clip != 0;
                for (int i = 0; i < voices.Length; i++)
                {
                    if (voices[i].Clip >= 0)
                    {
                        voices[i].Held = paused;
                    }
                }
                break;
            case CommandKind.HoldDuck:
                duckHeld = c.Clip != 0;
                break;
            case CommandKind.Volumes:
                masterTarget = Math.Clamp(c.Gain, 0f, 1f);
                musicTarget = Math.Clamp(c.Pitch, 0f, 1f);
                effectsTarget = Math.Clamp(c.Extra, 0f, 1f);
                break;
            case CommandKind.FadeOut:
                quitting = true;
                break;
        }
    }

    private void StartVoice(int clip, float gain, float pitch)
    {
        MixClip mc = clips[clip];
        double rate = Math.Clamp(pitch, 0.25f, 4f);
        if (mc.RunPitches.Length > 0)
        {
            long now = rendered;
            bool inRun = now - lastRunPlay[clip] <= (long)(mc.RunGapSeconds * sampleRate);
            runStep[clip] = inRun ? Math.Min(runStep[clip] + 1, mc.RunPitches.Length - 1) : 0;
            lastRunPlay[clip] = now;
            rate *= mc.RunPitches[runStep[clip]];
        }
        // A clip already at its limit hands its oldest voice over: that one fades out quickly.
        int sounding = 0;
        int oldest = -1;
        int free = -1;
        int spare = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice v = ref voices[i];
            if (v.Clip < 0)
            {
                free = free < 0 ? i : free;
                continue;
            }
            if (spare < 0 || v.Started < voices[spare].Started)
            {
                spare = i;
            }
            if (v.Clip == clip && !v.Fading && !v.Held)
            {
                sounding++;
                if (oldest < 0 || v.Started < voices[oldest].Started)
                {
                    oldest = i;
                }
            }
        }
        if (sounding >= mc.MaxVoices && oldest >= 0)
        {
            voices[oldest].Fading = true;
        }
        // With every voice busy the oldest of all is cut: the last resort, never met in the game.
        int slot = free >= 0 ? free : spare;
        voices[slot] = new Voice
        {
            Clip = clip,
            Rate = rate,
            Gain = Math.Clamp(gain, 0f, 1f),
            Fade = 1f,
            Hold = 1f,
            Started = ++started,
        };
    }

    // Adds the voices; true when one of them asks the music to make room.
    private bool MixVoices(Span<float> block)
    {
        bool ducking = false;
        int n = block.Length / 2;
        effectsVolume += (effectsTarget - effectsVolume) * MathF.Min(1f, volumeGlide * n);
        for (int vi = 0; vi < voices.Length; vi++)
        {
            ref Voice v = ref voices[vi];
            if (v.Clip < 0)
            {
                continue;
            }
            MixClip clip = clips[v.Clip];
            short[] src = clip.Pcm!;
            int length = src.Length / clip.Channels;
            bool stereo = clip.Channels == 2;
            float gain = v.Gain * clip.Gain * effectsVolume;
            ducking |= clip.DucksMusic && !v.Held;
            for (int i = 0; i < n; i++)
            {
                v.Hold = v.Held ? MathF.Max(0f, v.Hold - pauseStep) : MathF.Min(1f, v.Hold + pauseStep);
                if (v.Held && v.Hold <= 0f)
                {
                    break;
                }
                if (v.Fading)
                {
                    v.Fade -= stealStep;
                }
                int at = (int)v.Position;
                if (at >= length || v.Fade <= 0f)
                {
                    v.Clip = -1;
                    break;
                }
                float frac = (float)(v.Position - at);
                int next = Math.Min(at + 1, length - 1);
                float g = gain * v.Fade * v.Hold;
                if (stereo)
                {
                    block[2 * i] += (src[2 * at] + (src[2 * next] - src[2 * at]) * frac) * g;
                    block[2 * i + 1] += (src[2 * at + 1] + (src[2 * next + 1] - src[2 * at + 1]) * frac) * g;
                }
                else
                {
                    float x = (src[at] + (src[next] - src[at]) * frac) * g;
                    block[2 * i] += x;
                    block[2 * i + 1] += x;
                }
                v.Position += v.Rate;
            }
        }
        return ducking;
    }

    private void MixMusic(Span<float> block, ReadOnlySpan<float> curve)
    {
        if (music.Clip < 0 && wantClip >= 0 && clips[wantClip].Ready)
        {
            // From silence: the piece fades in from its start.
            music = new Deck { Clip = wantClip, Gain = wantGain, Step = loopStep };
        }
        Play(ref leaving, block, curve, fadingOut: true);
        if (music.Clip < 0)
        {
            return;
        }
        MixClip clip = clips[music.Clip];
        bool handOver = wantClip >= 0 && wantClip != music.Clip && clips[wantClip].Ready;
        int bar = clip.BarFrames;
        if (handOver)
        {
            // The new piece takes over at the first bar line within this block.
            int n = block.Length / 2;
            int until = bar <= 0 || music.Level <= 0.05f ? 0 : (bar - music.Position % bar) % bar;
            if (until < n)
            {
                Play(ref music, block[..(until * 2)], curve[..until], fadingOut: false);
                leaving = music;
                leaving.Step = switchStep;
                music = new Deck { Clip = wantClip, Gain = wantGain, Step = switchStep };
                Play(ref leaving, block[(until * 2)..], curve[until..], fadingOut: true);
                Play(ref music, block[(until * 2)..], curve[until..], fadingOut: false);
                return;
            }
        }
        Play(ref music, block, curve, fadingOut: wantClip != music.Clip && !handOver);
    }

    private void Play(ref Deck d, Span<float> block, ReadOnlySpan<float> curve, bool fadingOut)
    {
        if (d.Clip < 0)
        {
            return;
        }
        MixClip clip = clips[d.Clip];
        short[] src = clip.Pcm!;
        int length = src.Length / clip.Channels;
        bool stereo = clip.Channels == 2;
        float target = fadingOut ? 0f : 1f;
        float gainStep = loopStep;
        float want = wantClip == d.Clip ? wantGain : d.Gain;
        int n = block.Length / 2;
        for (int i = 0; i < n; i++)
        {
            d.Level = d.Level < target ? MathF.Min(target, d.Level + d.Step) : MathF.Max(target, d.Level - d.Step);
            d.Gain = d.Gain < want ? MathF.Min(want, d.Gain + gainStep) : MathF.Max(want, d.Gain - gainStep);
            if (d.Level <= 0f && fadingOut)
            {
                d.Clip = -1;
                return;
            }
            float g = d.Level * d.Gain * clip.Gain * curve[i];
            int at = d.Position;
            if (stereo)
            {
                block[2 * i] += src[2 * at] * g;
                block[2 * i + 1] += src[2 * at + 1] * g;
            }
            else
            {
                block[2 * i] += src[at] * g;
                block[2 * i + 1] += src[at] * g;
            }
            d.Position = at + 1 == length ? 0 : at + 1;
        }
        if (!fadingOut && d.Level >= 1f)
        {
            d.Step = loopStep;
        }
    }

    private enum CommandKind
    {
        Play,
        StartLoop,
        StopLoop,
        Pause,
        HoldDuck,
        Volumes,
        FadeOut,
    }

    private readonly record struct Command(CommandKind Kind, int Clip, float Gain, float Pitch, float Extra = 0f);

    private struct Voice
    {
        public int Clip;
        public double Position;
        public double Rate;
        public float Gain;
        public float Fade;
        public bool Fading;
        public bool Held;
        public float Hold;
        public long Started;
    }

    private struct Deck
    {
        public int Clip;
        public int Position;
        public float Level;
        public float Gain;
        public float Step;
    }
}
