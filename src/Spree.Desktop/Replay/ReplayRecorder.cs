using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>
/// Keeps what a run needs to happen again: set up before the first frame, then one
/// <see cref="Capture"/> a frame after the host has written the input. A replay of the run so far
/// can be taken at any time, and the recording goes on.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly FrameWriter frames = new();
    private readonly HostFrame frame = new();
    private readonly List<HostEvent> pending = new();
    private readonly ReplayFile start;

    public ReplayRecorder(string gameVersion, int seed, bool autoplay, float skill, bool hostTouches, string? levelsDirectory, IReadOnlyList<LevelHash> levels, IReadOnlyDictionary<string, object> prefs, IReadOnlyList<string> buttons)
    {
        start = new ReplayFile
        {
            GameVersion = gameVersion,
            Seed = seed,
            Autoplay = autoplay,
            AutoplaySkill = skill,
            HostTouches = hostTouches,
            LevelsFromFolder = levelsDirectory is not null,
            Levels = levels,
            Prefs = prefs,
            Buttons = buttons,
        };
    }

    public int Frames => frames.Count;

    /// <summary>The run has gone on for more frames than a replay holds: the recording stopped, and it is not kept.</summary>
    public bool Full { get; private set; }

    /// <summary>An event for the next frame captured (a pause or resume told to the game, a reload).</summary>
    public void AddEvent(HostEvent e) => pending.Add(e);

    /// <summary>This frame's input as the host wrote it, and whether the host clicked the user interface.</summary>
    public void Capture(InputState input, float dt, bool clicked)
    {
        if (Full || frames.Count >= ReplayFile.MaxFrames)
        {
            Full = true;
            return;
        }
        frame.Capture(input, start.Buttons, start.HostTouches, dt, clicked);
        frame.Events.Clear();
        frame.Events.AddRange(pending);
        pending.Clear();
        frames.Add(frame);
    }

    /// <summary>The run so far as a replay, with the report figures it must show again.</summary>
    public ReplayFile Take(string expectedReport) => new()
    {
        GameVersion = start.GameVersion,
        Seed = start.Seed,
        Autoplay = start.Autoplay,
        AutoplaySkill = start.AutoplaySkill,
        HostTouches = start.HostTouches,
        LevelsFromFolder = start.LevelsFromFolder,
        Levels = start.Levels,
        Prefs = start.Prefs,
        Buttons = start.Buttons,
        FrameCount = frames.Count,
        Frames = frames.ToArray(),
        Expected = ReplayReport.Matching(expectedReport),
    };
}
