/*
 * Loads the game with a folder of classic levels and compares what the scene holds for the level
 * in play with what it holds for the others. Size is measured by walking the nodes under the
 * engine's roots and reading its component count, so an unbuilt level shows up as one extra
 * object. A level is brought into play in two ways: through the stored level number before a scene
 * load, and by switching level objects off and on directly. The two folders belong to the test
 * instance and are disposed after each test.
 */
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Scene;

/// <summary>
/// A scene keeps one object per level of the catalogue but builds the track of the level in play
/// only; another level's track is built when something activates it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelShellTests : IDisposable
{
    private readonly LevelFolder classics = LevelFolder.OfClassics();
    /// <summary>
    /// With a single level in the folder, the scene gives the baseline size that the full folder is
    /// measured against.
    /// </summary>
    private readonly LevelFolder firstOnly = new(("classic01.json", LevelFolder.Classic(1)));

    public void Dispose()
    {
        classics.Dispose();
        firstOnly.Dispose();
    }

    [Fact]
    public void EveryLevelBeyondTheOneInPlayAddsOneEmptyObjectToTheScene()
    {
        (int objects, int components) alone = SceneSize(new GameHarness(options: Options(firstOnly)));
        var h = new GameHarness(options: Options(classics));
        (int objects, int components) all = SceneSize(h);

        // The level in play is in both scenes and cancels out, so with 5 levels the totals may
        // grow by exactly 4 objects and 4 components.
        int others = h.Gm.Levels.Length - 1;
        Assert.Equal((alone.objects + others, alone.components + others), all);
        Assert.True(h.Gm.Levels[0].IsBuilt);
        Assert.All(h.Gm.Levels.Skip(1), l => Assert.Equal((false, 0), (l.IsBuilt, l.Node.ChildCount)));
    }

    [Fact]
    public void EachStoredLevelIsBuiltAndPlayedOnTheLoadThatActivatesIt()
    {
        var h = new GameHarness(options: Options(classics));
        int count = h.Gm.Levels.Length;
        for (int k = 0; k < count; k++)
        {
            // The number is stored before the load because the load is what picks the level.
            h.Prefs.SetInt(PrefKeys.LevelNumber, k);
            h.Engine.LoadScene();
            h.Step(2);

            // Read again in each round, since a load builds the scene anew.
            LevelManager[] levels = h.Gm.Levels;
            Assert.Equal(count, levels.Length);
            Assert.Same(levels[k], LevelManager.Instance);
            Assert.True(levels[k].GameObject.ActiveInHierarchy, $"level {k} is not active");
            // The runners were handed this level's start path.
            Assert.Same(levels[k].StartPath.GetChild(0).Object, h.Player.WayPaths[0]);
            Assert.Same(levels[k].StartPath.GetChild(0).Object, h.Bot.WayPaths[0]);
            for (int i = 0; i < count; i++)
            {
                // This covers levels played in earlier rounds too: at k = 2, levels 0 and 1 must
                // be unbuilt shells again.
                Assert.Equal(i == k, levels[i].IsBuilt);
                Assert.Equal(i == k, levels[i].GameObject.ActiveSelf);
            }
        }
    }

    [Fact]
    public void ALevelSwitchedOnDirectlyBuildsTheSameTrackAsWhenItIsInPlay()
    {
        var played = new MemoryPreferences();
        played.SetInt(PrefKeys.LevelNumber, 3);
        int inPlay = CountUnder(new GameHarness(prefs: played, options: Options(classics)).Gm.Levels[3].Node);

        var h = new GameHarness(options: Options(classics));
        LevelManager shell = h.Gm.Levels[3];
        // Level 0 goes off first, which leaves the shell as the one active level.
        h.Gm.Levels[0].GameObject.SetActive(false);
        shell.GameObject.SetActive(true);

        Assert.True(shell.IsBuilt);
        Assert.Same(shell, LevelManager.Instance);
        Assert.Equal(inPlay, CountUnder(shell.Node));
        Assert.NotNull(shell.StartPath);
        Assert.Contains(h.Engine.FindAll<TriggerHandler>(), t => t.Node.Parent!.Parent == shell.Node);
    }

    private static GameOptions Options(LevelFolder folder) => new() { LevelsDirectory = folder.Path };

    private static (int Objects, int Components) SceneSize(GameHarness h) => (h.Engine.Roots.Sum(r => CountUnder(r.Node)), h.Engine.ComponentCount);

    private static int CountUnder(SceneNode node)
    {
        // Starts at 1 for the node itself, so a level without children counts as 1.
        int n = 1;
        foreach (SceneNode c in node.Children)
        {
            n += CountUnder(c);
        }
        return n;
    }
}
