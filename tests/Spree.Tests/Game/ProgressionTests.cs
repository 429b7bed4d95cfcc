/*
 * Checks how the game chooses the next level, what it stores and logs while doing so, and how a
 * level hands its start path to the runners. LevelNumber is the index of the level in play and
 * TotalLevelNumber counts the advances, so the caption shows the total plus one. Levels come in
 * order until the last index is reached and are drawn at random from then on. The progression
 * tests use GameHarness, with folders of plain levels where the number of levels matters; the last
 * test needs only RunnerRig.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class ProgressionTests
{
    /// <summary>
    /// Advances 1 to 4 walk through the indexes in order, and from the fifth on each level is drawn
    /// from 0 to 4. The seed fixes the draws, so the outcome is the same on every run.
    /// </summary>
    [Fact]
    public void FiveLevelsComeInOrderThenAtRandomNeverTheOneJustPlayed()
    {
        using LevelFolder folder = LevelFolder.OfPlain(5);
        var h = new GameHarness(seed: 7, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        Assert.Equal(5, h.Gm.Levels.Length);

        for (int expected = 1; expected <= 4; expected++)
        {
            h.Gm.NextButton();
            h.Step(2);
            Assert.Equal(expected, GamesManager.LevelNumber);
            Assert.Equal(expected, GamesManager.TotalLevelNumber);
            Assert.Equal($"Level {expected + 1}", h.Gm.LevelNumText[0].Text);
            Assert.True(h.Gm.Levels[expected].GameObject.ActiveSelf);
            // The default of -1 tells a missing key from a stored 0.
            Assert.Equal(expected, h.Prefs.GetInt(PrefKeys.LevelNumber, -1));
            Assert.Equal(expected, h.Prefs.GetInt(PrefKeys.TotalLevelNumber, -1));
        }

        // The ordered part ended on index 4, so the first draw must already avoid it.
        int previous = 4;
        var seen = new HashSet<int>();
        for (int total = 5; total < 40; total++)
        {
            int saves = h.Prefs.Saves;
            h.Gm.SetNextLevel();
            int level = GamesManager.LevelNumber;
            Assert.InRange(level, 0, 4);
            Assert.NotEqual(previous, level);
            Assert.Equal(total, GamesManager.TotalLevelNumber);
            Assert.Equal($"Level {total + 1}", h.Gm.LevelNumText[0].Text);
            Assert.Equal(level, h.Prefs.GetInt(PrefKeys.LevelNumber, -1));
            Assert.Equal(total, h.Prefs.GetInt(PrefKeys.TotalLevelNumber, -1));
            // Both numbers are stored with a single save per advance.
            Assert.Equal(saves + 1, h.Prefs.Saves);
            seen.Add(level);
            previous = level;
        }
        // 35 draws have to reach all five levels, so a draw that left out the first or the last
        // index would fail here.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void TheProgressionLogLinesReadAsWritten()
    {
        using LevelFolder folder = LevelFolder.OfPlain(3);
        var h = new GameHarness(seed: 2, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        h.Log.Lines.Clear();
        h.Gm.SetNextLevel();
        Assert.Equal(["TotalLevelNumber=0 length=3", "LevelNumber=1"], h.Log.Lines);

        // This second advance reaches index 2, the last of three, so each one in the loop below is
        // a random draw.
        h.Gm.SetNextLevel();
        h.Log.Lines.Clear();
        int repeats = 0;
        for (int i = 0; i < 30; i++)
        {
            int from = GamesManager.LevelNumber;
            // Remembers where this call's lines begin, so that they can be cut out of the growing
            // log.
            int start = h.Log.Lines.Count;
            h.Gm.SetNextLevel();
            List<string> lines = h.Log.Lines.GetRange(start, h.Log.Lines.Count - start);
            // The opening line is written before the count goes up, hence the total less one.
            Assert.Equal($"TotalLevelNumber={GamesManager.TotalLevelNumber - 1} length=3", lines[0]);
            // Between the opening line and the two closing ones stands one line for each draw that
            // hit the level just played. A single redraw gives four lines, and only the one at
            // index 1 is checked here.
            for (int k = 1; k < lines.Count - 2; k++)
            {
                Assert.Equal($"same level take next random{from}", lines[k]);
                repeats++;
            }
            Assert.Equal($"R LevelNumber={GamesManager.LevelNumber}", lines[^2]);
            Assert.Equal($"R TotalLevelNumber={GamesManager.TotalLevelNumber}", lines[^1]);
        }
        Assert.True(repeats > 0, "no draw fell on the level just played; pick another seed");
    }

    /// <summary>
    /// With one level a redraw could never find another, so the repeat has to be accepted. The "R"
    /// line shows that the random branch was taken, and the missing "same level" lines show that it
    /// did not redraw.
    /// </summary>
    [Fact]
    public void ASingleLevelCatalogueKeepsLevelZeroAndOnlyTheCaptionCounts()
    {
        using LevelFolder folder = LevelFolder.OfPlain(1);
        var h = new GameHarness(options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        for (int i = 1; i <= 6; i++)
        {
            h.Gm.SetNextLevel();
            Assert.Equal(0, GamesManager.LevelNumber);
            Assert.Equal(i, GamesManager.TotalLevelNumber);
            Assert.Equal($"Level {i + 1}", h.Gm.LevelNumText[0].Text);
        }
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("same level", StringComparison.Ordinal));
        Assert.Contains("R LevelNumber=0", h.Log.Lines);
    }

    /// <summary>
    /// The two numbers are stored apart: 2 picks the level to activate, while 9 gives only the
    /// caption, "Level 10".
    /// </summary>
    [Fact]
    public void StoredProgressIsReadAtLoad()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, 2);
        prefs.SetInt(PrefKeys.TotalLevelNumber, 9);
        var h = new GameHarness(prefs: prefs);
        h.Step();
        Assert.Equal(2, GamesManager.LevelNumber);
        Assert.Equal(9, GamesManager.TotalLevelNumber);
        Assert.All(h.Gm.LevelNumText, l => Assert.Equal("Level 10", l.Text));
        Assert.True(h.Gm.Levels[2].GameObject.ActiveSelf);
        Assert.Same(h.Gm.Levels[2], LevelManager.Instance);

        // Replay keeps both numbers; Home after a loss too.
        h.Gm.ReplayButton();
        h.Step(2);
        h.Gm.HomeButton(false);
        h.Step(2);
        Assert.Equal(2, GamesManager.LevelNumber);
        Assert.Equal(9, GamesManager.TotalLevelNumber);
        Assert.Equal(2, prefs.GetInt(PrefKeys.LevelNumber, -1));
    }

    [Fact]
    public void TheLevelRecordHandsBothRunnersItsStartPath()
    {
        var rig = new RunnerRig();
        SceneNode start = rig.Waypoints("StartPath", new Vector3(0, 0, 8), new Vector3(0, 0, 16), new Vector3(0, 0, 24), new Vector3(0, 0, 32));
        SceneObject levelObject = rig.Engine.CreateObject("Level");
        LevelManager level = levelObject.AddComponent(new LevelManager { StartPath = start });
        // The level is reachable through Instance as soon as it is added, before any step has run.
        Assert.Same(level, LevelManager.Instance);
        // Submitted values add up, 120 + 80 = 200, and the first frame does not reset the sum.
        level.SumbitMyValue(120);
        level.SumbitMyValue(80);
        rig.Step();

        List<SceneObject> points = RunnerRig.Children(start);
        Assert.Equal(points, rig.Player.WayPaths);
        Assert.Equal(points, rig.Bot.WayPaths);
        // The same name holds two meanings: on a runner it is the index of the last of the four
        // points, 3, and on the level it is their count, 4.
        Assert.Equal(3, rig.Player.WinWayPointIndex);
        Assert.Equal(3, rig.Bot.WinWayPointIndex);
        Assert.Equal(4, level.WinWayPointIndex);
        Assert.Equal(200, level.TotalValuOfLevel);
    }
}
