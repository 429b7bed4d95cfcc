namespace Spree.Platform;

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

    /// <summary>The game's own files in the player's data folder; none kept by default.</summary>
    public IDataFiles Files { get; init; } = new NullDataFiles();
}
