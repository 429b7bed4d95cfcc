using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>A headless game at a fixed 1/60 s step, with its statics reset and its store in memory.</summary>
public sealed class GameHarness
{
    public const float Dt = 1f / 60f;

    /// <param name="seed">Seed of the engine's random generator.</param>
    /// <param name="prefs">The store to start from; an empty one by default.</param>
    /// <param name="options">What the host would tell the game.</param>
    /// <param name="resources">Text resources to put in place of the built-in ones (such as "NameData") before the scene loads.</param>
    /// <param name="app">The application facts the host would give; the engine's default otherwise.</param>
    /// <param name="audio">A sound backend to play through instead of <see cref="Audio"/> (which then hears nothing).</param>
    /// <param name="files">The data folder's files to start from; an empty one by default.</param>
    public GameHarness(int seed = 1, MemoryPreferences? prefs = null, GameOptions? options = null, IReadOnlyDictionary<string, string>? resources = null, IApplicationInfo? app = null, IAudioBackend? audio = null, MemoryDataFiles? files = null)
    {
        GameStatics.ResetAll();
        Log = new MemoryLog();
        Prefs = prefs ?? new MemoryPreferences();
        Files = files ?? new MemoryDataFiles();
        Analytics = new RecordingAnalytics();
        Audio = new RecordingAudio();
        Haptics = new CountingHaptics();
        var store = new ResourceStore(typeof(SpreeGame).Assembly, "Spree");
        foreach ((string name, string text) in resources ?? new Dictionary<string, string>())
        {
            store.SetOverride(name, text);
        }
        Engine = new Engine(new EngineServices
        {
            Log = Log,
            Prefs = Prefs,
            Analytics = Analytics,
            Audio = audio ?? Audio,
            Haptics = Haptics,
            Resources = store,
            App = app ?? new FixedApplicationInfo("1.0", "Desktop"),
            Files = Files,
        }, seed);
        Run = SpreeGame.Install(Engine, options ?? new GameOptions());
        Engine.LoadSceneNow();
    }

    public Engine Engine { get; }

    /// <summary>The run the harness installed: its race records, level catalogue and the host's requests.</summary>
    public GameRun Run { get; }

    public MemoryLog Log { get; }

    public MemoryPreferences Prefs { get; }

    public MemoryDataFiles Files { get; }

    public RecordingAnalytics Analytics { get; }

    public RecordingAudio Audio { get; }

    public CountingHaptics Haptics { get; }

    public GamesManager Gm => GamesManager.Instance!;

    public PlayerManager Player => Gm._Player[0];

    public PlayerManager Bot => Gm._Player[1];

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Run.BeforeFrame();
            Engine.Step(Dt);
        }
    }

    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; true if it came.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        int max = (int)(maxSeconds / Dt);
        for (int i = 0; i < max; i++)
        {
            if (done())
            {
                return true;
            }
            Run.BeforeFrame();
            Engine.Step(Dt);
        }
        return done();
    }

    public void Click(string name) => Assert.True(Engine.Ui.ClickNamed(name), $"no clickable '{name}' on screen");
}

public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();

    public void Initialize() => Events.Add("init");

    public void StartSession() => Events.Add("session start");

    public void EndSession() => Events.Add("session end");

    public void Progression(ProgressionStatus status, string first, string second) => Events.Add($"{status} {first} {second}");
}

public sealed class RecordingAudio : IAudioBackend
{
    public List<(string Clip, float Volume)> Played { get; } = new();

    public List<string> Loops { get; } = new();

    public List<bool> Pauses { get; } = new();

    public void PlayOneShot(AudioClip clip, float volumeScale) => Played.Add((clip.Name, volumeScale));

    public void StartLoop(AudioSource source) => Loops.Add("start " + source.Clip?.Name);

    public void StopLoop(AudioSource source) => Loops.Add("stop " + source.Clip?.Name);

    public void SetPaused(bool paused) => Pauses.Add(paused);

    /// <summary>The last volumes the game asked for (master, music, effects); null until it asks.</summary>
    public (float Master, float Music, float Effects)? Volumes { get; private set; }

    public void SetVolumes(float master, float music, float effects) => Volumes = (master, music, effects);
}

public sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void LightImpact() => Pulses++;
}
