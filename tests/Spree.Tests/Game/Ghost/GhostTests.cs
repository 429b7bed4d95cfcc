using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Ghost;

/// <summary>
/// Racing a level's best run: the race that beats the best keeps the player's path, the next race
/// there shows it as a see-through runner under "BEST" where the player was at the same race time,
/// and it changes what is drawn, never the race. A damaged or missing file, or the switch off, leaves it away.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GhostTests : IDisposable
{
    private readonly string levels = Directory.CreateTempSubdirectory("spree-ghost-levels-").FullName;

    public GhostTests() =>
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Campaign", "levels", "level01.json"), Path.Combine(levels, "level01.json"));

    public void Dispose() => Directory.Delete(levels, recursive: true);

    [Fact]
    public void TheNextRaceOnALevelShowsItsBestRunWhereThePlayerWasAndRacesAsItWouldWithout()
    {
        // One level only, so the race after a win is on the same level.
        var with = new GameHarness(seed: 3, options: Options());
        List<Vector3> first = RaceRecordingThePlayer(with);
        RaceRecord race1 = with.Run.Races[0];
        byte[] ghost = with.Files.Files["ghosts/level01.ghost"];
        Assert.Equal(race1.Player - race1.Bot, with.Prefs.GetInt(PrefKeys.BestMarginPrefix + "level01"));
        Assert.Equal(race1.Gate, with.Prefs.GetInt(PrefKeys.BestGatePrefix + "level01"));
        Assert.True(race1.Gate > 1);

        // The next race: the ghost stands where the player stood at the same frame of the race.
        var seen = new List<(int Frame, Vector3 At)>();
        RaceRecordingThePlayer(with, onFrame: frame =>
        {
            GhostRunner g = with.Gm.Ghost!;
            if (g.Look.ActiveSelf)
            {
                seen.Add((frame, g.Node.Position));
            }
        });
        GhostRunner runner = with.Gm.Ghost!;
        Assert.True(runner.HasRun);
        Assert.True(seen.Count > first.Count / 2, $"the ghost was seen in {seen.Count} of {first.Count} frames");
        Assert.All(seen, s => Assert.True(Vector3.Distance(s.At, first[s.Frame]) < 0.001f, $"frame {s.Frame}: ghost at {s.At}, the player was at {first[s.Frame]}"));
        Assert.Equal("BEST", with.Engine.Find("GhostName")!.GetComponent<Label>()!.Text);
        Assert.Null(runner.GameObject.GetComponentInChildren<Collider>());
        Assert.True(runner.Model.Opacity < 1f);

        // The same two races with the switch off: not one figure of either race differs.
        List<RaceRecord> withGhost = with.Run.Races.ToList();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GhostRunner, 0);
        var without = new GameHarness(seed: 3, prefs: prefs, options: Options());
        RaceRecordingThePlayer(without);
        Assert.False(without.Gm.Ghost!.HasRun);
        RaceRecordingThePlayer(without);
        Assert.Equal(withGhost, without.Run.Races);
        // A race that does not beat the best keeps the old ghost.
        Assert.True(with.Run.Races[1].Player - with.Run.Races[1].Bot > race1.Player - race1.Bot || with.Files.Files["ghosts/level01.ghost"].SequenceEqual(ghost));
    }

    [Theory]
    [InlineData("missing", "ghost: no best run to race on level01 (ghosts/level01.ghost: missing)")]
    [InlineData("cut", "ghost: ghosts/level01.ghost is damaged (cut short or too long); racing without it")]
    [InlineData("flipped", "ghost: ghosts/level01.ghost is damaged (its checksum does not match); racing without it")]
    [InlineData("other", "ghost: ghosts/level01.ghost is damaged (not a ghost file); racing without it")]
    public void ADamagedOrMissingGhostIsIgnoredWithOneLogLine(string damage, string line)
    {
        var path = new GhostPath();
        path.Add(0f, Vector3.Zero, 0f);
        path.Add(0.1f, Vector3.UnitZ, 0f);
        byte[] bytes = path.ToBytes();
        var files = new MemoryDataFiles();
        switch (damage)
        {
            case "cut":
                files.Put("ghosts/level01.ghost", bytes[..^3]);
                break;
            case "flipped":
                bytes[20] ^= 0x10;
                files.Put("ghosts/level01.ghost", bytes);
                break;
            case "other":
                files.Put("ghosts/level01.ghost", "{\"not\": \"a ghost\"}"u8.ToArray());
                break;
            default:
                break;
        }
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.BestMarginPrefix + "level01", 1000);

        var h = new GameHarness(prefs: prefs, options: Options(), files: files);
        h.Step(2);

        Assert.False(h.Gm.Ghost!.HasRun);
        Assert.Single(h.Log.Lines, l => l.StartsWith("ghost:", StringComparison.Ordinal));
        Assert.Contains(line, h.Log.Lines);
    }

    [Fact]
    public void TheSettingsSwitchTurnsTheGhostOffAtOnceAndForTheNextRuns()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(PrefKeys.PlayerName, "Ada");
        var h = new GameHarness(prefs: prefs, options: new GameOptions { LevelsDirectory = levels });
        h.Step(2);
        Assert.True(h.Gm.GhostToggle!.IsOn);

        h.Click(ButtonNames.Settings);
        h.Click(ButtonNames.GhostToggle);

        Assert.False(h.Gm.Ghost!.Shown);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.GhostRunner));
        var again = new GameHarness(prefs: h.Prefs, options: new GameOptions { LevelsDirectory = levels });
        again.Step(2);
        Assert.False(again.Gm.GhostToggle!.IsOn);
        Assert.False(again.Gm.Ghost!.Shown);
    }

    [Fact]
    public void APathReadsBackAsWrittenAndIsInterpolatedBetweenItsSamples()
    {
        var path = new GhostPath(2);
        path.Add(0f, new Vector3(0f, 0f, 0f), 170f);
        path.Add(0.1f, new Vector3(1f, 0f, 2f), -170f);
        path.Add(0.2f, new Vector3(1f, 0f, 4f), -170f);
        var read = new GhostPath();

        Assert.True(GhostPath.TryRead(path.ToBytes(), read, out string? problem), problem);

        Assert.Equal(3, read.Count);
        Assert.True(read.At(0.05f, out Vector3 at, out float heading));
        Assert.Equal(new Vector3(0.5f, 0f, 1f), at);
        // Half way from 170° to -170° is across 180°, not through 0°.
        Assert.Equal(180f, heading, 3);
        Assert.True(read.At(0.2f, out at, out _));
        Assert.Equal(new Vector3(1f, 0f, 4f), at);
        Assert.False(read.At(0.3f, out _, out _));
        // The heading kept is the one the ghost is turned to again.
        Assert.Equal(30f, GhostRecorder.Heading(MathX.Euler(0f, 30f, 0f)), 3);
        Assert.Equal(-100f, GhostRecorder.Heading(MathX.Euler(0f, -100f, 0f)), 3);
    }

    private GameOptions Options() => new() { Autoplay = true, AutoplaySeed = 3, LevelsDirectory = levels };

    // Plays on to the end of the next race, with the player's body's place at each of its racing
    // frames until the race is decided.
    private static List<Vector3> RaceRecordingThePlayer(GameHarness h, Action<int>? onFrame = null)
    {
        int races = h.Run.Races.Count;
        var places = new List<Vector3>();
        Assert.True(h.StepUntil(() =>
        {
            if (GamesManager.isGameStart && !GamesManager.isGameOver && !h.Gm.RaceDecided)
            {
                onFrame?.Invoke(places.Count);
                places.Add(h.Player.PlayerBody.Node.Position);
            }
            return h.Run.Races.Count > races;
        }, 300f), "the race did not end");
        Assert.Equal("won", h.Run.Races[^1].Outcome);
        return places;
    }
}
