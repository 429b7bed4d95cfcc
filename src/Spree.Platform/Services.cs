namespace Spree.Platform;

/// <summary>The game's log. Lines are diagnostics, never shown to the player.</summary>
public interface ILog
{
    void Log(string line);
}

/// <summary>A light-impact haptic pulse.</summary>
public interface IHaptics
{
    void LightImpact();
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics SDK: initialise, sessions and progression events.</summary>
public interface IAnalytics
{
    void Initialize();

    void StartSession();

    void EndSession();

    void Progression(ProgressionStatus status, string first, string second);
}

/// <summary>The social-network SDK: initialise with a completion callback, report app activations.</summary>
public interface ISocial
{
    bool IsInitialized { get; }

    void Initialize(Action onInitialized);

    void ActivateApp();
}

/// <summary>Facts about the running application.</summary>
public interface IApplicationInfo
{
    string Version { get; }

    string Platform { get; }

    int TargetFrameRate { get; set; }
}

/// <summary>Plays sound clips; implemented by the host's sound card or by silence.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volumeScale);

    void StartLoop(AudioSource source);

    void StopLoop(AudioSource source);
}

/// <summary>Everything from outside the engine core, handed in by the host (or a test).</summary>
public sealed class EngineServices
{
    public required ILog Log { get; init; }

    public required IPreferences Prefs { get; init; }

    public IHaptics Haptics { get; init; } = new NullHaptics();

    public IAnalytics Analytics { get; init; } = new NullAnalytics();

    public ISocial Social { get; init; } = new NullSocial();

    public IApplicationInfo App { get; init; } = new FixedApplicationInfo("1.0", "Desktop");

    public IAudioBackend Audio { get; init; } = new SilentAudio();

    public ResourceStore? Resources { get; init; }
}

public sealed class NullHaptics : IHaptics
{
    public void LightImpact() { }
}

public sealed class NullAnalytics : IAnalytics
{
    public void Initialize() { }

    public void StartSession() { }

    public void EndSession() { }

    public void Progression(ProgressionStatus status, string first, string second) { }
}

/// <summary>A social SDK stand-in that initialises at once and records nothing.</summary>
public sealed class NullSocial : ISocial
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() { }
}

public sealed class FixedApplicationInfo : IApplicationInfo
{
    public FixedApplicationInfo(string version, string platform)
    {
        Version = version;
        Platform = platform;
    }

    public string Version { get; }

    public string Platform { get; }

    public int TargetFrameRate { get; set; } = -1;
}

public sealed class SilentAudio : IAudioBackend
{
    public void PlayOneShot(AudioClip clip, float volumeScale) { }

    public void StartLoop(AudioSource source) { }

    public void StopLoop(AudioSource source) { }
}

/// <summary>A log that keeps its lines in memory (tests) and can pass them on.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? next;

    public MemoryLog(ILog? next = null)
    {
        this.next = next;
    }

    public List<string> Lines { get; } = new();

    public void Log(string line)
    {
        Lines.Add(line);
        next?.Log(line);
    }
}
