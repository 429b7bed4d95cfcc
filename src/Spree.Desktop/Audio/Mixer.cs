namespace Spree.Desktop.Audio;

/// <summary>A clip as the mixer holds it: samples in [−1, 1] and how it behaves in the mix.</summary>
public sealed record MixClip(string Name, float[] Samples, bool DucksMusic, int MaxVoices);

/// <summary>
/// The game's whole mix, rendered one block at a time: one-shot voices, looping clips (the
/// music), the music making room for the fail and win sounds, the game's pause, and the
/// <see cref="Limiter"/> on the master. The game's thread asks for things through
/// <see cref="Play"/>, <see cref="StartLoop"/>, <see cref="StopLoop"/> and <see cref="SetPaused"/>,
/// which only queue a command; <see cref="Render"/> (the sound card's thread, or a test) takes
/// the commands and mixes. One thread may post and one may render at a time.
/// <see cref="Render"/> allocates nothing and takes no lock.
/// </summary>
public sealed class Mixer
{
    public const int MaxVoices = 32;

    /// <summary>Seconds a looping clip takes to fade in or out.</summary>
    public const float LoopFadeSeconds = 0.6f;

    /// <summary>Seconds a voice taken over for a new play takes to fade out.</summary>
    public const float StealFadeSeconds = 0.008f;

    /// <summary>Seconds the pause takes to silence and to bring back what it holds.</summary>
    public const float PauseFadeSeconds = 0.015f;

    /// <summary>The music's level while a sound that ducks it plays.</summary>
    public const float DuckLevel = 0.4f;

    private const int Block = 64;
    private const int QueueSize = 256;

    private readonly MixClip[] clips;
    private readonly LoopChannel[] loops;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly Command[] queue = new Command[QueueSize];
    private readonly Limiter limiter;
    private readonly float loopStep;
    private readonly float stealStep;
    private readonly float pauseStep;
    private readonly float duckDown;
    private readonly float duckUp;
    private int queueRead;
    private int queueWrite;
    private long started;
    private bool paused;
    private float duck = 1f;
    private int dropped;
    private long rendered;

    public Mixer(int sampleRate, IReadOnlyList<MixClip> clips)
    {
        this.clips = clips.ToArray();
        loops = new LoopChannel[this.clips.Length];
        limiter = new Limiter(sampleRate);
        loopStep = 1f / (LoopFadeSeconds * sampleRate);
        stealStep = 1f / (StealFadeSeconds * sampleRate);
        pauseStep = 1f / (PauseFadeSeconds * sampleRate);
        duckDown = 1f - MathF.Exp(-1f / (0.08f * sampleRate));
        duckUp = 1f - MathF.Exp(-1f / (0.7f * sampleRate));
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i].Clip = -1;
        }
    }

    public IReadOnlyList<MixClip> Clips => clips;

    /// <summary>Commands lost because the queue was full (the renderer had stalled).</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>Samples rendered so far.</summary>
    public long SamplesRendered => Volatile.Read(ref rendered);

    /// <summary>Voices sounding after the last block rendered.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>The music's duck gain after the last block rendered (1 when not ducked).</summary>
    public float Duck => duck;

    /// <summary>The play position of a looping clip, in samples; −1 when it is not playing.</summary>
    public int LoopPosition(int clip) => loops[clip].On ? loops[clip].Position : -1;

    public void Play(int clip, float gain) => Post(new Command(CommandKind.Play, clip, gain));

    /// <summary>Starts a looping clip at <paramref name="gain"/>, or, if it is playing or fading out, brings it to that gain where it is.</summary>
    public void StartLoop(int clip, float gain) => Post(new Command(CommandKind.StartLoop, clip, gain));

    public void StopLoop(int clip) => Post(new Command(CommandKind.StopLoop, clip, 0f));

    /// <summary>Holds, or lets go on, everything sounding now; sounds started while paused still play.</summary>
    public void SetPaused(bool pause) => Post(new Command(CommandKind.Pause, pause ? 1 : 0, 0f));

    /// <summary>Mixes the next <paramref name="output"/>.Length samples.</summary>
    public void Render(Span<float> output)
    {
        TakeCommands();
        output.Clear();
        Span<float> duckCurve = stackalloc float[Block];
        for (int from = 0; from < output.Length; from += Block)
        {
            Span<float> block = output.Slice(from, Math.Min(Block, output.Length - from));
            bool ducking = MixVoices(block);
            for (int i = 0; i < block.Length; i++)
            {
                float target = ducking ? DuckLevel : 1f;
                duck += (target - duck) * (target < duck ? duckDown : duckUp);
                duckCurve[i] = duck;
            }
            MixLoops(block, duckCurve);
        }
        limiter.Process(output);
        int active = 0;
        foreach (Voice v in voices)
        {
            active += v.Clip >= 0 ? 1 : 0;
        }
        ActiveVoices = active;
        Volatile.Write(ref rendered, rendered + output.Length);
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
            case CommandKind.Play when known:
                StartVoice(c.Clip, c.Gain);
                break;
            case CommandKind.StartLoop when known:
                ref LoopChannel l = ref loops[c.Clip];
                if (!l.On)
                {
                    l = new LoopChannel { On = true, Held = paused, Hold = paused ? 0f : 1f };
                }
                l.Target = Math.Clamp(c.Gain, 0f, 1f);
                l.Step = MathF.Abs(l.Target - l.Level) * loopStep;
                break;
            case CommandKind.StopLoop when known:
                loops[c.Clip].Target = 0f;
                loops[c.Clip].Step = loops[c.Clip].Level * loopStep;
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
                for (int i = 0; i < loops.Length; i++)
                {
                    if (loops[i].On)
                    {
                        loops[i].Held = paused;
                    }
                }
                break;
        }
    }

    private void StartVoice(int clip, float gain)
    {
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
        if (sounding >= clips[clip].MaxVoices && oldest >= 0)
        {
            voices[oldest].Fading = true;
        }
        // With every voice busy the oldest of all is cut: the last resort, never met in the game.
        int slot = free >= 0 ? free : spare;
        voices[slot] = new Voice
        {
            Clip = clip,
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
        for (int vi = 0; vi < voices.Length; vi++)
        {
            ref Voice v = ref voices[vi];
            if (v.Clip < 0)
            {
                continue;
            }
            float[] src = clips[v.Clip].Samples;
            ducking |= clips[v.Clip].DucksMusic && !v.Held;
            for (int i = 0; i < block.Length; i++)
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
                if (v.Position >= src.Length || v.Fade <= 0f)
                {
                    v.Clip = -1;
                    break;
                }
                block[i] += src[v.Position++] * v.Gain * v.Fade * v.Hold;
            }
        }
        return ducking;
    }

    private void MixLoops(Span<float> block, ReadOnlySpan<float> duckCurve)
    {
        for (int li = 0; li < loops.Length; li++)
        {
            ref LoopChannel l = ref loops[li];
            if (!l.On)
            {
                continue;
            }
            float[] src = clips[li].Samples;
            for (int i = 0; i < block.Length; i++)
            {
                l.Hold = l.Held ? MathF.Max(0f, l.Hold - pauseStep) : MathF.Min(1f, l.Hold + pauseStep);
                if (l.Held && l.Hold <= 0f)
                {
                    break;
                }
                l.Level = l.Level < l.Target ? MathF.Min(l.Target, l.Level + l.Step) : MathF.Max(l.Target, l.Level - l.Step);
                if (l.Level <= 0f && l.Target <= 0f)
                {
                    l.On = false;
                    break;
                }
                block[i] += src[l.Position] * l.Level * l.Hold * duckCurve[i];
                l.Position = (l.Position + 1) % src.Length;
            }
        }
    }

    private enum CommandKind
    {
        Play,
        StartLoop,
        StopLoop,
        Pause,
    }

    private readonly record struct Command(CommandKind Kind, int Clip, float Gain);

    private struct Voice
    {
        public int Clip;
        public int Position;
        public float Gain;
        public float Fade;
        public bool Fading;
        public bool Held;
        public float Hold;
        public long Started;
    }

    private struct LoopChannel
    {
        public bool On;
        public int Position;
        public float Level;
        public float Target;
        public float Step;
        public bool Held;
        public float Hold;
    }
}
