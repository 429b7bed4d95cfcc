using BenchmarkDotNet.Attributes;
using Spree.Desktop.Rendering;

namespace Spree.Bench;

/// <summary>
/// One racing frame of the engine (the game's frame hook and Engine.Step), on the first built-in
/// level and on that level six times over: the cost should follow what is near, not the track.
/// Each measured call steps a batch of frames of a race that is already running.
/// </summary>
[MemoryDiagnoser]
public class RacingStep
{
    private const int Batch = 600;
    private Race race = null!;
    private string? longLevels;

    [Params("level1", "level1x6")]
    public string Level { get; set; } = "level1";

    [GlobalSetup]
    public void Setup()
    {
        longLevels = Level == "level1" ? null : LongLevel.Write(Path.Combine(Path.GetTempPath(), $"spree-bench-{Environment.ProcessId}"), 6);
    }

    [IterationSetup]
    public void NewRace() => race = new Race(seed: 3, longLevels).IntoRace(framesIn: 60);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void Step()
    {
        for (int i = 0; i < Batch; i++)
        {
            race.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (longLevels is not null)
        {
            Directory.Delete(longLevels, recursive: true);
        }
    }
}

/// <summary>A scene reload as a new race makes it: the old scene destroyed, the new one built and woken.</summary>
[MemoryDiagnoser]
public class SceneReload
{
    private Race race = null!;

    [GlobalSetup]
    public void Setup() => race = new Race(seed: 3).IntoRace(framesIn: 60);

    [Benchmark]
    public void Reload() => race.Engine.LoadSceneNow();
}

/// <summary>The desktop's walk of a racing scene into draw commands (no graphics calls).</summary>
[MemoryDiagnoser]
public class SceneWalk
{
    private readonly SceneWalker walker = new();
    private Race race = null!;

    [GlobalSetup]
    public void Setup() => race = new Race(seed: 3).IntoRace(framesIn: 600);

    [Benchmark]
    public int Walk() => walker.Build(race.Engine, RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight).Count;
}

/// <summary>A whole race without drawing: from the start button to the race's record.</summary>
[MemoryDiagnoser]
public class WholeRace
{
    private Race race = null!;

    [IterationSetup]
    public void NewRace() => race = new Race(seed: 3).IntoRace(framesIn: 0);

    [Benchmark]
    public int Race() => race.ToTheEnd();
}
