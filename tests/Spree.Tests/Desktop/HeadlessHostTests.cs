/*
 * Runs DesktopHost inside the test process on tiny scenes and checks what it leaves behind: the
 * exit code, the preferences file, the JSON report on stdout, the error text and a WAV. A test
 * hands Run a delegate that builds its scene; Run wires that into a HostedGame, runs the host to
 * its end and returns the code, after which the test reads the files and writers. The small
 * components at the bottom act on chosen values of Engine.FrameCount, so the expected figures are
 * frame numbers. xUnit makes a new instance for each test, so the folder and the writers are not
 * shared between tests.
 */
using System.Text.Json;
using Spree.Desktop;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>The host run in this process, headless, with a stand-in scene.</summary>
public sealed class HeadlessHostTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spree-headless-").FullName;
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// At least one of frames, races and quit has to end the run, as the default quit answers false
    /// for ever. IsRacing answers true throughout, so frames count as racing ones without a real
    /// race. A test that counts races must pass the same list here and to its component, since the
    /// host reads the one given as Races.
    /// </summary>
    private int Run(Action<Engine> build, int? frames, int? races = null, List<RaceRecord>? records = null, Func<bool>? quit = null, string? audioOut = null)
    {
        // The paths set here lie under the test's own folder, so a run leaves the user's
        // preferences and data alone.
        var options = new DesktopOptions
        {
            Headless = true,
            Frames = frames,
            Races = races,
            Seed = 5,
            Report = true,
            PrefsFile = PrefsFile,
            DataDirectory = Path.Combine(dir, "data"),
            AnalyticsFile = Path.Combine(dir, "a.jsonl"),
            AudioOutFile = audioOut,
        };
        var game = new HostedGame
        {
            Install = (engine, _) => engine.SceneBuilder = build,
            IsRacing = () => true,
            Races = records ?? new List<RaceRecord>(),
            QuitRequested = quit ?? (static () => false),
        };
        return new DesktopHost(options, stdout, stderr, game: game).Run();
    }

    [Fact]
    public void CleanExitShutsTheSceneDownBeforeSavingPreferences()
    {
        int code = Run(
            e =>
            {
                SceneObject o = e.CreateObject("Saver");
                o.AddComponent(new Saver());
                // See-through, so it is never left to the settled scenery's chunks.
                o.AddComponent(new MeshShape { Color = new Rgba(1f, 1f, 1f, 0.5f) });
            },
            frames: 30);

        Assert.Equal(0, code);
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        // Saver stores the frame count at every update, so 30 here means the last frame asked for
        // was also updated.
        Assert.Equal(30, prefs.RootElement.GetProperty("frames").GetInt32());
        // Only OnDestroy writes this key, so finding it in the file proves the save came after the
        // scene was torn down.
        Assert.Equal(1, prefs.RootElement.GetProperty("destroyed").GetInt32());
        using JsonDocument report = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(30, report.RootElement.GetProperty("frames").GetInt32());
        Assert.True(report.RootElement.GetProperty("drawCallsPerFrame").GetDouble() >= 1, "headless reports still walk the scene");
    }

    [Fact]
    public void AudioOutRendersTheRunsSoundFrameByFrameIntoAStereoWav()
    {
        string wav = Path.Combine(dir, "s.wav");
        // A knock in the 30th frame, nothing before it: its sound follows the 29 frames before.
        int code = Run(e => e.CreateObject("Knocker").AddComponent(new Knocker { At = 30 }), frames: 60, audioOut: wav);

        Assert.Equal(0, code);
        (int rate, int channels, float[] samples) = Spree.Desktop.Audio.WavFile.Read(wav);
        Assert.Equal((Spree.Desktop.Audio.SoundSynth.SampleRate, 2), (rate, channels));
        int perFrame = rate / 60;
        // Left and right samples alternate in the array, hence the factor of two.
        Assert.Equal(60 * perFrame * 2, samples.Length);
        // Halving the array index gives the place in time for either channel. A silent file gives
        // -1, which halves to 0 and fails the range below.
        int first = Array.FindIndex(samples, x => x != 0f) / 2;
        // The knock is played during frame 30, so it cannot sound before 29 whole frames of
        // samples; the upper bound leaves room for the limiter's delay and 16 samples more.
        Assert.InRange(first, 29 * perFrame, 29 * perFrame + Spree.Desktop.Audio.Limiter.Latency + 16);
        Assert.True(samples.Where((_, i) => i % 2 == 0).SequenceEqual(samples.Where((_, i) => i % 2 == 1)), "a centred knock leans to one side");
    }

    [Fact]
    public void TheGamesQuitEndsTheRunAfterThatFrameAndSavesAsAClosedWindowDoes()
    {
        int polls = 0;
        // Polls 1 to 40 answer false and the 41st answers true. With no frame limit this alone
        // ends the run, and the 40 frames expected below pin down how often the host polls.
        int code = Run(e => e.CreateObject("Saver").AddComponent(new Saver()), frames: null, quit: () => ++polls > 40);

        Assert.Equal(0, code);
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(40, prefs.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("destroyed").GetInt32());
        using JsonDocument report = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(40, report.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void RunStopsAfterTheAskedNumberOfRacesAndReportsThemAndTheRacingFramesGarbage()
    {
        var records = new List<RaceRecord>();
        int code = Run(e => e.CreateObject("Racer").AddComponent(new Racer { Records = records }), frames: null, races: 2, records: records);

        Assert.Equal(0, code);
        using JsonDocument report = JsonDocument.Parse(stdout.ToString());
        JsonElement root = report.RootElement;
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        // Racer puts the frame count in each record as it adds it, at frames 50 and 100; the
        // second record meets the limit of two races and ends the run.
        Assert.Equal(new[] { 50, 100 }, root.GetProperty("races").EnumerateArray().Select(r => r.GetProperty("frames").GetInt32()));
        // The racer throws away a kilobyte a frame; the frame that records a race makes more.
        Assert.InRange(root.GetProperty("allocBytesPerFrame").GetDouble(), 1000, 1400);
        double frame = root.GetProperty("msPerFrame").GetDouble();
        double step = root.GetProperty("stepMsPerFrame").GetDouble();
        // Timings differ from machine to machine, so only their relation is checked: the step is a
        // part of the frame and cannot take longer.
        Assert.True(step > 0 && step <= frame, $"step {step} ms of a {frame} ms frame");
    }

    [Fact]
    public void SceneReloadsAreTimed()
    {
        // The reload is asked for in frame 10 of 20, which leaves frames after it for the new
        // scene to run.
        int code = Run(e => e.CreateObject("Reloader").AddComponent(new Reloader()), frames: 20);

        Assert.Equal(0, code);
        using JsonDocument report = JsonDocument.Parse(stdout.ToString());
        Assert.True(report.RootElement.GetProperty("firstLoadMs").GetDouble() > 0);
        Assert.True(report.RootElement.GetProperty("reloadMs").GetDouble() > 0);
    }

    [Fact]
    public void AFailingGameIsLoggedAndExitsSeventyWithoutSaving()
    {
        int code = Run(e => e.CreateObject("Bomb").AddComponent(new Bomb()), frames: 30);

        Assert.Equal(70, code);
        Assert.Contains("spree: the game failed: System.InvalidOperationException: boom", stderr.ToString());
        // The run asked for a report, yet a failed one must print none, so a reader of stdout
        // never takes it for a finished run.
        Assert.Equal("", stdout.ToString());
        Assert.False(File.Exists(PrefsFile));
    }

    private sealed class Saver : Component
    {
        /// <summary>
        /// Overwritten every frame, so the value that gets saved is the number of the last frame
        /// updated.
        /// </summary>
        protected override void Update() => Engine.Prefs.SetInt("frames", Engine.FrameCount);

        protected override void OnDestroy() => Engine.Prefs.SetInt("destroyed", 1);
    }

    private sealed class Racer : Component
    {
        public List<RaceRecord> Records = new();
        /// <summary>
        /// Held in a field so that the array really is allocated on the heap; the next update drops
        /// it. Its 1000 bytes plus the array's header put the average just above the lower bound of
        /// 1000.
        /// </summary>
        public byte[]? Garbage;

        protected override void Update()
        {
            Garbage = new byte[1000];
            if (Engine.FrameCount % 50 == 0)
            {
                Records.Add(new RaceRecord(0, 1, "won", 1, 2, 3, 4, 0, 0, Engine.FrameCount));
            }
        }
    }

    private sealed class Reloader : Component
    {
        protected override void Update()
        {
            if (Engine.FrameCount == 10)
            {
                Engine.LoadScene();
            }
        }
    }

    private sealed class Bomb : Component
    {
        protected override void Update()
        {
            if (Engine.FrameCount == 3)
            {
                throw new InvalidOperationException("boom");
            }
        }
    }
}

internal sealed class Knocker : Component
{
    /// <summary>
    /// The frame to knock in, compared for equality, so the sound is played once and not again in
    /// later frames.
    /// </summary>
    public int At;

    protected override void Update()
    {
        if (Engine.FrameCount == At)
        {
            Engine.Services.Audio.PlayOneShot(new AudioClip(Sounds.Obstacle), 1f);
        }
    }
}
