/*
 * Checks when edits to a level folder reach the running game. The tests write JSON levels into a
 * temporary folder, start a GameHarness on it, and most then change the files and call
 * Run.ReloadLevels. After stepping some frames they read the target text, which differs between
 * file versions and so shows which one is being played. The collection keeps these tests from
 * running beside others that use the game's static state.
 */
using Spree.Game;

namespace Spree.Tests.Game.Flow;

/// <summary>F5 on the desktop: the level files are read again and the race starts afresh on them.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ReloadLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no case sees another's
    /// files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spree-reload-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Not valid JSON until TARGET is replaced by a number; the tests replace it before writing.
    /// </summary>
    private const string Level = """
        { "name": "R", "target": TARGET, "segments": [ { "kind": "straight", "length": 80 } ],
          "items": [ { "kind": "shop", "at": 10, "lane": 0, "price": 100 } ] }
        """;

    [Fact]
    public void ASceneLoadPlaysTheFilesAsFirstReadUntilTheyAreReloaded()
    {
        string file = Path.Combine(dir, "a.json");
        File.WriteAllText(file, Level.Replace("TARGET", "1111"));
        var h = new GameHarness(seed: 3, options: new GameOptions { LevelsDirectory = dir });
        File.WriteAllText(file, Level.Replace("TARGET", "2222"));

        // The disk already says 2222 here, so 1111 after the load shows that a scene load alone
        // does not read the folder again.
        h.Engine.LoadScene();
        h.Step(2);
        Assert.Equal("1111", h.Gm.LevelTargetVal.Text);

        h.Run.ReloadLevels();
        h.Step(2);
        Assert.Equal("2222", h.Gm.LevelTargetVal.Text);
    }

    [Fact]
    public void AReloadMidRaceRestartsTheRaceOnTheFileAsItIsNowAndLiftsAPause()
    {
        string file = Path.Combine(dir, "a.json");
        File.WriteAllText(file, Level.Replace("TARGET", "1111"));
        var h = new GameHarness(seed: 3, options: new GameOptions { LevelsDirectory = dir });
        h.Step(2);
        // The store starts empty, so the name panel is answered before Play can be pressed.
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        Assert.Equal("1111", h.Gm.LevelTargetVal.Text);
        h.Seconds(2f);
        // Kept to compare with the position after the reload; past 1 it is clear of what two
        // frames of a fresh race could cover.
        float ran = h.Player.Node.Position.Z;
        Assert.True(ran > 1f, "the race did not move");
        h.Gm.PauseGame();
        h.Step();

        File.WriteAllText(file, Level.Replace("TARGET", "2222"));
        h.Run.ReloadLevels();
        h.Step(2);

        Assert.False(h.Engine.Paused);
        Assert.True(h.Gm.InRace, "the reload did not go straight back into a race");
        Assert.Equal("2222", h.Gm.LevelTargetVal.Text);
        Assert.True(h.Player.Node.Position.Z < ran, "the runner was not put back at the start");
    }

    [Theory]
    [InlineData("b.json", "a file added before it")]
    [InlineData("0-broken.json", "a refused file added before it")]
    [InlineData(null, "the file before it taken away")]
    public void AReloadKeepsPlayingTheSameFileWhereverItNowStandsInTheFolder(string? added, string what)
    {
        File.WriteAllText(Path.Combine(dir, "a.json"), Level.Replace("TARGET", "1111"));
        File.WriteAllText(Path.Combine(dir, "c.json"), Level.Replace("TARGET", "3333"));
        var prefs = new Spree.Platform.MemoryPreferences();
        // The number is a zero-based place in the folder: a.json is 0 and c.json is 1. Adding
        // b.json moves c.json to 2 and deleting a.json moves it to 0, so keeping the bare number
        // would play the wrong level or none.
        prefs.SetInt(PrefKeys.LevelNumber, 1);
        var h = new GameHarness(seed: 3, prefs: prefs, options: new GameOptions { LevelsDirectory = dir });
        h.Step(2);
        Assert.Equal("c.json", GamesManager.LevelManagerInstance!.FileName);

        if (added is null)
        {
            File.Delete(Path.Combine(dir, "a.json"));
        }
        else
        {
            File.WriteAllText(Path.Combine(dir, added), added.Contains("broken", StringComparison.Ordinal) ? "{" : Level.Replace("TARGET", "2222"));
        }
        h.Run.ReloadLevels();
        h.Step(2);

        Assert.True(GamesManager.LevelManagerInstance!.FileName == "c.json", what);
        Assert.Equal("3333", h.Gm.LevelTargetVal.Text);
    }

    [Fact]
    public void ThePausePanelNamesTheFileOfALevelFolderAndNothingForTheBuiltInLevels()
    {
        File.WriteAllText(Path.Combine(dir, "canal.json"), Level.Replace("TARGET", "1111"));
        var h = new GameHarness(seed: 3, options: new GameOptions { LevelsDirectory = dir });
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        h.Gm.PauseGame();
        h.Step();
        Assert.Equal("canal.json", h.Gm.PauseLevelFile!.Text);

        // A new harness resets the statics that h.Gm reads through, so the checks on h must come
        // before it.
        var builtIn = new GameHarness(seed: 3);
        builtIn.Step(2);
        builtIn.Click(ButtonNames.OkayName);
        builtIn.Click(ButtonNames.Play);
        Assert.True(builtIn.StepUntil(() => GamesManager.isGameStart, 5f));
        builtIn.Gm.PauseGame();
        builtIn.Step();
        Assert.Equal("", builtIn.Gm.PauseLevelFile!.Text);
    }
}
