using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>Builds a headless engine and steps it at the fixed 1/60 s the headless host uses.</summary>
internal static class TestEngine
{
    public const float Dt = 1f / 60f;

    public static Engine Create(MemoryLog? log = null) =>
        new(new EngineServices { Log = log ?? new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);

    /// <summary>An engine whose scene is built by <paramref name="build"/> (already loaded, no frame stepped yet).</summary>
    public static Engine Build(Action<Engine> build)
    {
        Engine engine = Create();
        engine.SceneBuilder = build;
        engine.LoadSceneNow();
        return engine;
    }

    public static void Run(this Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Dt);
        }
    }
}

/// <summary>Writes every hook it receives as "label.Hook@frame" into <see cref="Events"/>, and can act in any hook.</summary>
internal sealed class Probe : Component
{
    public List<string> Events = new();
    public string Label = "p";
    public Action<Probe>? OnStartDo;
    public Action<Probe>? OnUpdateDo;
    public Action<Probe>? OnLateUpdateDo;

    protected override void Awake() => Add("Awake");

    protected override void OnEnable() => Add("OnEnable");

    protected override void Start()
    {
        Add("Start");
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Add("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Add("LateUpdate");
        OnLateUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => Add("OnDisable");

    protected override void OnDestroy() => Add("OnDestroy");

    private void Add(string hook) => Events.Add($"{Label}.{hook}@{Engine.FrameCount}");
}

internal static class Near
{
    public static void Assert(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Xunit.Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // q and -q are the same rotation.
    public static void SameRotation(Quaternion expected, Quaternion actual) =>
        Xunit.Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
