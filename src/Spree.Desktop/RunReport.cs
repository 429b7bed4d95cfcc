using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Spree.Game;

namespace Spree.Desktop;

/// <summary>Where a frame's time went: the engine's step, the scene walk, the drawing (in ticks).</summary>
public readonly record struct FrameParts(long Step, long Walk, long Render);

/// <summary>
/// The figures of one run, printed as one JSON line by --report. Per-frame cost and garbage are
/// averaged over racing frames only; draw calls over rendered (or, headless, walked) frames. The
/// garbage (allocBytesPerFrame) is the whole frame's on the game's thread, as msPerFrame runs: the
/// frame hook, the input, the step, the scene walk and (windowed) the drawing.
/// The frame's cost (msPerFrame) runs from before the game's frame hook to the drawn picture,
/// before it is shown; its parts are reported apart, and the showing (windowed) after them.
/// A window's whole frame (shownMsPerFrame) runs from one shown picture to the next, so it holds
/// the loop's own work too; the start-up (startupMs) runs from the host's start to the first frame.
/// </summary>
public sealed class RunReport
{
    private long racingTicks;
    private long stepTicks;
    private long walkTicks;
    private long renderTicks;
    private long presentTicks;
    private long shownTicks;
    private int shownFrames;
    private long racingAlloc;
    private int racingFrames;
    private long drawCommands;
    private long shapes;
    private int drawnFrames;
    private long firstLoadTicks;
    private int loads;
    private long reloadTicks;

    // The window's resident size after each scene load's release (and the run's end), and the releases' time.
    private readonly List<long> resident = new();
    private double releaseMs;

    public int Frames { get; private set; }

    /// <summary>The pictures the window drew and showed for stepped frames: fewer than the frames while it rests (0 headless).</summary>
    public int Pictures { get; private set; }

    public double SimSeconds { get; private set; }

    public double WallMs { get; set; }

    public double StartupMs { get; set; }

    /// <summary>The window's size in pixels while the frames were drawn (0 × 0 headless).</summary>
    public (int Width, int Height) WindowSize { get; set; }

    public void AddFrame(float dt, bool racing, long frameTicks, long allocatedBytes, FrameParts parts = default)
    {
        Frames++;
        SimSeconds += dt;
        if (racing)
        {
            racingFrames++;
            racingTicks += frameTicks;
            racingAlloc += allocatedBytes;
            stepTicks += parts.Step;
            walkTicks += parts.Walk;
            renderTicks += parts.Render;
        }
    }

    /// <summary>The time the window took to show a frame's picture (it waits for the frame-rate cap).</summary>
    public void AddPresent(bool racing, long ticks)
    {
        Pictures++;
        if (racing)
        {
            presentTicks += ticks;
        }
    }

    /// <summary>A racing window frame whole, from the last shown picture to this one.</summary>
    public void AddShown(long ticks)
    {
        shownFrames++;
        shownTicks += ticks;
    }

    /// <summary>A drawn (or, headless, walked) frame: its draw commands and the box-shaped things it draws (see <see cref="ShapesPerFrame"/>).</summary>
    public void AddDrawn(int commands, int shapesDrawn = 0)
    {
        drawnFrames++;
        drawCommands += commands;
        shapes += shapesDrawn;
    }

    /// <summary>One scene build: the first (start-up, with the level files read) is kept apart from the reloads after it.</summary>
    public void AddReload(long ticks)
    {
        if (loads++ == 0)
        {
            firstLoadTicks = ticks;
        }
        else
        {
            reloadTicks += ticks;
        }
    }

    /// <summary>A scene load's leftovers were freed in <paramref name="ms"/>, leaving the process <paramref name="residentBytes"/> in memory.</summary>
    public void AddResident(long residentBytes, double ms)
    {
        resident.Add(residentBytes);
        releaseMs += ms;
    }

    /// <summary>The resident size after each scene load (the first scene's first, the run's end last), in bytes.</summary>
    public IReadOnlyList<long> Resident => resident;

    /// <summary>The mean time the collection at a scene load took.</summary>
    public double ReleaseMs => resident.Count == 0 ? 0 : releaseMs / resident.Count;

    public double MsPerFrame => racingFrames == 0 ? 0 : TicksToMs(racingTicks) / racingFrames;

    public double StepMsPerFrame => PerRacingFrame(stepTicks);

    public double WalkMsPerFrame => PerRacingFrame(walkTicks);

    public double RenderMsPerFrame => PerRacingFrame(renderTicks);

    public double PresentMsPerFrame => PerRacingFrame(presentTicks);

    public double ShownMsPerFrame => shownFrames == 0 ? 0 : TicksToMs(shownTicks) / shownFrames;

    public double AllocBytesPerFrame => racingFrames == 0 ? 0 : racingAlloc / (double)racingFrames;

    public double DrawCallsPerFrame => drawnFrames == 0 ? 0 : drawCommands / (double)drawnFrames;

    /// <summary>
    /// The shapes a frame draws, one by one or in the scenery chunks in view: what a bare program
    /// drawing as many cubes is measured against.
    /// </summary>
    public double ShapesPerFrame => drawnFrames == 0 ? 0 : shapes / (double)drawnFrames;

    public double FirstLoadMs => TicksToMs(firstLoadTicks);

    /// <summary>The mean scene build after the first; 0 when the scene was built once.</summary>
    public double ReloadMs => loads < 2 ? 0 : TicksToMs(reloadTicks) / (loads - 1);

    public static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private double PerRacingFrame(long ticks) => racingFrames == 0 ? 0 : TicksToMs(ticks) / racingFrames;

    public string ToJson(IReadOnlyList<RaceRecord> races, int firstRace)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("simSeconds", Math.Round(SimSeconds, 3));
            w.WriteNumber("wallMs", Math.Round(WallMs, 2));
            w.WriteNumber("startupMs", Math.Round(StartupMs, 2));
            w.WriteNumber("msPerFrame", Math.Round(MsPerFrame, 4));
            w.WriteNumber("stepMsPerFrame", Math.Round(StepMsPerFrame, 4));
            w.WriteNumber("walkMsPerFrame", Math.Round(WalkMsPerFrame, 4));
            w.WriteNumber("renderMsPerFrame", Math.Round(RenderMsPerFrame, 4));
            w.WriteNumber("presentMsPerFrame", Math.Round(PresentMsPerFrame, 4));
            w.WriteNumber("shownMsPerFrame", Math.Round(ShownMsPerFrame, 4));
            w.WriteString("window", $"{WindowSize.Width}x{WindowSize.Height}");
            w.WriteNumber("pictures", Pictures);
            w.WriteNumber("allocBytesPerFrame", Math.Round(AllocBytesPerFrame, 1));
            w.WriteNumber("drawCallsPerFrame", Math.Round(DrawCallsPerFrame, 1));
            w.WriteNumber("shapesPerFrame", Math.Round(ShapesPerFrame, 1));
            w.WriteNumber("firstLoadMs", Math.Round(FirstLoadMs, 3));
            w.WriteNumber("reloadMs", Math.Round(ReloadMs, 3));
            w.WriteNumber("releaseMs", Math.Round(ReleaseMs, 3));
            w.WriteStartArray("residentMb");
            foreach (long bytes in resident)
            {
                w.WriteNumberValue(Math.Round(bytes / (1024.0 * 1024.0), 1));
            }
            w.WriteEndArray();
            w.WriteStartArray("races");
            for (int i = firstRace; i < races.Count; i++)
            {
                RaceRecord r = races[i];
                w.WriteStartObject();
                w.WriteNumber("level", r.Level);
                w.WriteNumber("caption", r.Caption);
                w.WriteString("file", r.File);
                w.WriteString("outcome", r.Outcome);
                w.WriteNumber("player", r.Player);
                w.WriteNumber("bot", r.Bot);
                w.WriteNumber("boxes", r.Boxes);
                w.WriteNumber("coins", r.Coins);
                w.WriteNumber("bonusCoins", r.BonusCoins);
                w.WriteNumber("gate", r.Gate);
                w.WriteNumber("falls", r.Falls);
                w.WriteNumber("thefts", r.Thefts);
                w.WriteNumber("frames", r.Frames);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
