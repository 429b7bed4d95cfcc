/*
 * Checks replays from three sides. Kept recordings go through the program in a child process,
 * which must reproduce the report stored in the file or say which figure differs. Spoiled copies
 * of a good recording go through DesktopHost.RunCommandLine in the test process, which must refuse
 * them before it touches anything. The last two tests leave the program out: one sends frames
 * through FrameWriter, ReplayFile and FrameReader, the other captures input into a HostFrame and
 * applies it to an engine. With makes the altered recordings, and Args keeps a run's preferences,
 * data and analytics in one work folder.
 */
using System.Numerics;
using System.Text.Json;
using Spree.Desktop;
using Spree.Desktop.Replay;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>Recorded runs played back by the real program, and the replay file's own checks.</summary>
public sealed class ReplayTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Replays");
    /// <summary>
    /// The kept races were recorded with these levels, so each run that plays them must be pointed
    /// here: a changed level file makes a replay refused.
    /// </summary>
    private static readonly string FixtureLevels = Path.Combine(Fixtures, "levels");
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's preferences or
    /// data.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The file name without its extension, then the outcome its report must give.
    /// </summary>
    public static TheoryData<string, string> FixtureRaces => new()
    {
        { "win", "won" },
        { "loss", "lost" },
        { "theft", "won" },
        { "stake", "won" },
    };

    [Theory]
    [MemberData(nameof(FixtureRaces))]
    public void AKeptRaceReplaysToTheReportItWasRecordedWith(string name, string outcome)
    {
        string file = Path.Combine(Fixtures, name + ReplayFile.Extension);
        ReplayFile recorded = ReplayFile.Load(file);

        SpreeProcess.Result r = SpreeProcess.Run(Args(dir, "--headless", "--replay", file, "--levels", FixtureLevels, "--report"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Expected is already in the form that Matching gives, so only the fresh report is passed
        // through it.
        Assert.Equal(recorded.Expected, ReplayReport.Matching(r.StdoutLines.Single()));
        // Each fixture is the race its name says.
        using JsonDocument report = JsonDocument.Parse(r.StdoutLines.Single());
        JsonElement race = report.RootElement.GetProperty("races").EnumerateArray().Single();
        Assert.Equal(outcome, race.GetProperty("outcome").GetString());
        // Three of the fixtures are won, so the outcome alone cannot tell them apart; theft and
        // stake need a look at what happened in the race or stands in its level.
        if (name == "theft")
        {
            Assert.True(race.GetProperty("thefts").GetInt32() > 0, "the theft fixture has no theft");
        }
        if (name == "stake")
        {
            // The report's level is an index from zero into the files in ordinal name order, so
            // level 1 is the second file. The sort is needed because GetFiles promises no order.
            string level = Directory.GetFiles(FixtureLevels, "*.json").Order(StringComparer.Ordinal).ElementAt(race.GetProperty("level").GetInt32());
            Assert.Contains("\"stake\"", File.ReadAllText(level));
        }
    }

    [Fact]
    public void AReplayThatPlaysOtherwiseThanItsRecordingSaysWhichFigureDifferedAndExitsOne()
    {
        ReplayFile kept = ReplayFile.Load(Path.Combine(Fixtures, "win" + ReplayFile.Extension));
        // The same frames, said to have ended with one coin more than they do.
        using JsonDocument expected = JsonDocument.Parse(kept.Expected);
        int coins = expected.RootElement.GetProperty("races")[0].GetProperty("coins").GetInt32();
        // The comma in the pattern ends the number: with 12 coins, "coins":12, becomes "coins":13,
        // and a figure such as 120 is left alone.
        string claimed = kept.Expected.Replace($"\"coins\":{coins},", $"\"coins\":{coins + 1},", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, and the test would then play
        // an honest replay.
        Assert.NotEqual(kept.Expected, claimed);
        string file = Path.Combine(dir, "claimed" + ReplayFile.Extension);
        // Written anew by ToBytes, so the file itself is well made and only its claim is false.
        File.WriteAllBytes(file, With(kept, expected: claimed).ToBytes());

        SpreeProcess.Result r = SpreeProcess.Run(Args(dir, "--headless", "--replay", file, "--levels", FixtureLevels));

        Assert.Equal(DesktopHost.ReplayDivergedExitCode, r.ExitCode);
        string line = Assert.Single(r.StderrLines);
        Assert.StartsWith("spree: --replay: the replay went otherwise than the recorded run:", line);
        Assert.Contains("coins", line);
    }

    /// <summary>
    /// The first text picks the case in the switch below, the second must appear in the error line.
    /// A new row needs a case of its own there, or the good file is played as it is.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "damaged", "is damaged" },
        { "cut short", "is damaged" },
        { "foreign", "is not a Spree replay" },
        { "another format", $"is a replay of format {ReplayFile.FormatVersion + 1}; this spree plays format {ReplayFile.FormatVersion}" },
        { "another program", "was recorded by spree 0.0.1" },
        { "other levels", "was recorded with other level files: 'level02.json' has changed" },
        { "frames garbled", "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AReplayThatCannotBePlayedHereIsRefusedInOneLineWithExitSixtyFive(string what, string said)
    {
        string good = Path.Combine(Fixtures, "win" + ReplayFile.Extension);
        byte[] bytes = File.ReadAllBytes(good);
        string levels = FixtureLevels;
        ReplayFile parsed = ReplayFile.Load(good);
        switch (what)
        {
            case "damaged":
                // Flips a single bit and keeps the length, so the damage has to be found from the
                // content.
                bytes[^20] ^= 0x40;
                break;
            case "cut short":
                bytes = bytes[..(bytes.Length - 30)];
                break;
            case "foreign":
                bytes = "{\"frames\": 3}\n"u8.ToArray();
                break;
            case "another format":
                // The byte at index 8 holds the format. The answer must name that format and not
                // call the file damaged, though this byte was changed without writing the file
                // anew.
                bytes[8] = (byte)(ReplayFile.FormatVersion + 1);
                break;
            case "another program":
                bytes = With(parsed, gameVersion: "0.0.1").ToBytes();
                break;
            case "other levels":
                levels = Path.Combine(dir, "levels");
                Directory.CreateDirectory(levels);
                foreach (string f in Directory.GetFiles(FixtureLevels, "*.json"))
                {
                    File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
                }
                // A newline at the end leaves the JSON's meaning as it was, so this shows that
                // level files are compared by content and not by what they describe. The copy
                // keeps the shared fixtures untouched.
                File.AppendAllText(Path.Combine(levels, "level02.json"), "\n");
                break;
            case "frames garbled":
                // A well-made file whose frames say more than they hold.
                bytes = With(parsed, frames: [0x01, 0x00]).ToBytes();
                break;
        }
        string file = Path.Combine(dir, "given" + ReplayFile.Extension);
        File.WriteAllBytes(file, bytes);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = DesktopHost.RunCommandLine(Args(dir, "--headless", "--replay", file, "--levels", levels, "--report"), stdout, stderr);

        Assert.Equal(ReplayFile.RefusedExitCode, code);
        string line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("spree: --replay: ", line);
        Assert.Contains(said, line);
        // A report was asked for, yet a refusal must print nothing where a reader of reports would
        // look.
        Assert.Equal("", stdout.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")), "a refused replay touched the preferences");
    }

    [Fact]
    public void FramesComeBackAsTheyWentInAndAPersonsThreeMinuteRaceStaysWellUnderAMegabyte()
    {
        // The fixed seed gives the same frames at each run, so the size check below does not
        // waver.
        var rng = new Random(11);
        string[] buttons = ["Submit", "Cancel", "Left", "Reload"];
        var written = new List<HostFrame>();
        var writer = new FrameWriter();
        var touch = new Touch { Phase = TouchPhase.Began, Position = new Vector2(540, 1400), Type = TouchType.Direct, TapCount = 1, Pressure = 1, MaximumPossiblePressure = 1 };
        // Three minutes at a jittery 60 frames a second, a finger dragging all the way, now and
        // then a key, some typing, a pause and a reload; and long still stretches between.
        for (int i = 0; i < 180 * 60; i++)
        {
            // Frames go in rounds of 500: the first 100 are still, with a constant step of 1/60 s,
            // and the other 400 have steps from 15.5 to 18.5 ms. The 10800 frames make 21 full
            // rounds and part of another.
            var f = new HostFrame { Dt = i % 500 < 100 ? 1f / 60f : 0.0155f + (float)rng.NextDouble() * 0.003f };
            if (i % 500 >= 100)
            {
                touch.DeltaPosition = new Vector2((float)rng.NextDouble() * 20f - 10f, 0f);
                touch.Position += touch.DeltaPosition;
                touch.RawPosition = touch.Position;
                touch.DeltaTime = f.Dt;
                // Each round's drag begins at its frame 100 and moves from then on.
                touch.Phase = i % 500 == 100 ? TouchPhase.Began : TouchPhase.Moved;
                f.Touches[0] = touch;
                // A second finger counts in frames divisible by 97. Its slot is filled in the
                // other dragging frames as well, but lies beyond TouchCount and is not compared.
                f.TouchCount = 1 + (i % 97 == 0 ? 1 : 0);
                f.Touches[1] = touch with { FingerId = 1, Radius = 3f };
                f.Mouse = touch.Position;
                f.Held = 1u << HostFrame.MouseBit;
            }
            if (i % 333 == 0)
            {
                // Next(16) gives 0 to 15, any mix of the four named buttons, added to the mouse
                // bit where a drag has set it.
                f.Held |= (uint)rng.Next(16);
                // The text has an accented letter and an emoji that takes two chars, so an
                // encoding that handles only ASCII would fail.
                f.Typed = "Tëss 🎁";
                f.Backspace = true;
                f.Enter = i % 666 == 0;
                f.Events.Add(new HostEvent(HostEventKind.ApplicationPaused));
                f.Events.Add(new HostEvent(HostEventKind.LevelsReloaded, [new LevelHash("level01.json", new byte[32])]));
            }
            writer.Add(f);
            written.Add(f);
        }
        var file = new ReplayFile { GameVersion = "1.0.0", Buttons = buttons, FrameCount = writer.Count, Frames = writer.ToArray() };

        byte[] bytes = file.ToBytes();
        ReplayFile back = ReplayFile.Parse("race", bytes);

        // 1 << 19 is 524288 bytes, half a megabyte, which leaves about 48 bytes for each frame.
        Assert.InRange(bytes.Length, 1, 1 << 19);
        var reader = new FrameReader(back.Frames, back.FrameCount);
        foreach (HostFrame want in written)
        {
            HostFrame got = reader.Next()!;
            Assert.Equal(want.Dt, got.Dt);
            Assert.Equal(want.Held, got.Held);
            Assert.Equal(want.Mouse, got.Mouse);
            Assert.Equal(want.Touches.AsSpan(0, want.TouchCount).ToArray(), got.Touches.AsSpan(0, got.TouchCount).ToArray());
            Assert.Equal((want.Typed, want.Backspace, want.Enter), (got.Typed, got.Backspace, got.Enter));
            // Events are compared by kind and by number of level hashes; the names and hashes
            // themselves are not checked.
            Assert.Equal(want.Events.Select(e => (e.Kind, e.Levels?.Count)), got.Events.Select(e => (e.Kind, e.Levels?.Count)));
        }
        // The reader must stop after FrameCount frames and also find its data used up properly.
        Assert.Null(reader.Next());
        Assert.True(reader.AtCleanEnd);
    }

    [Fact]
    public void AReplayedFrameWritesTheInputTheHostWroteAndClicksWhereThePressWas()
    {
        var engine = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, 1);
        int clicks = 0;
        // Set before LoadSceneNow, which builds the scene from it. The button must lie under the
        // press at (540, 960), the middle of a 1080 × 1920 canvas, or no click is counted.
        engine.SceneBuilder = e =>
        {
            SceneObject canvas = e.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            SceneObject button = e.CreateObject("Go", canvas.Node);
            button.AddComponent(new RectNode { AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(400, 200) });
            button.AddComponent(new Image());
            button.AddComponent(new Button { OnClick = () => clicks++ });
        };
        engine.LoadSceneNow();
        string[] buttons = [InputButtons.Submit, GameButtons.Cancel];
        // A separate state plays the host's part, so whatever the engine's input shows below can
        // only have come through the frames.
        var live = new InputState();
        live.SetButton(GameButtons.Cancel, true);
        live.SetMouseButton(0, true);
        live.MousePosition = new Vector2(540, 960);
        live.SetTouch(new Touch { Phase = TouchPhase.Began, Position = new Vector2(540, 960), DeltaTime = 0.02f });
        live.TypedText = "ab";
        var frame = new HostFrame();
        var held = new HostFrame();
        // Both frames capture the same state and differ only in whether the host clicked.
        frame.Capture(live, buttons, hostTouches: true, 0.02f, clicked: true);
        held.Capture(live, buttons, hostTouches: true, 0.02f, clicked: false);

        // The order is that of a real press: first the frame with the click, then one with the
        // mouse still down, which must not click again.
        frame.Apply(engine, buttons, hostTouches: true);
        held.Apply(engine, buttons, hostTouches: true);

        InputState input = engine.Input;
        Assert.True(input.GetButton(GameButtons.Cancel) && !input.GetButton(InputButtons.Submit));
        Assert.True(input.GetMouseButton(0));
        Assert.Equal((TouchPhase.Began, new Vector2(540, 960)), (input.GetTouch(0).Phase, input.GetTouch(0).Position));
        Assert.Equal("ab", input.TypedText);
        // The host clicked once, on the button under the mouse, and the mouse stayed down.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Copies a recording with some parts replaced; null keeps the part of f. FrameCount is always
    /// taken from f, so given frames can disagree with it, which the garbled case relies on. A
    /// property added to ReplayFile must be copied here too, or the copies lose it.
    /// </summary>
    private static ReplayFile With(ReplayFile f, string? gameVersion = null, byte[]? frames = null, string? expected = null) => new()
    {
        GameVersion = gameVersion ?? f.GameVersion,
        Seed = f.Seed,
        Autoplay = f.Autoplay,
        AutoplaySkill = f.AutoplaySkill,
        HostTouches = f.HostTouches,
        LevelsFromFolder = f.LevelsFromFolder,
        Levels = f.Levels,
        Prefs = f.Prefs,
        Buttons = f.Buttons,
        FrameCount = f.FrameCount,
        Frames = frames ?? f.Frames,
        Expected = expected ?? f.Expected,
    };

    /// <summary>
    /// Puts a run's files under work, so runs given the same folder share preferences and data. The
    /// test's own options follow.
    /// </summary>
    internal static string[] Args(string work, params string[] more) =>
    [
        "--prefs", Path.Combine(work, "prefs.json"), "--data", Path.Combine(work, "data"), "--analytics", Path.Combine(work, "a.jsonl"), .. more,
    ];
}
