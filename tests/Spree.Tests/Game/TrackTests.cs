/*
 * Loads a small level from JSON and checks the track built from it against geometry worked out by
 * hand: the triggers with their waypoints, the place of the win line, and a full run along the
 * path. OffCentre is the shared yardstick, giving a point's distance from the ideal centre line
 * for waypoints and runner alike. Its constants and the expected corners follow from TwoTurns, so
 * a change to that level must be carried through to all of them.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class TrackTests
{
    // Up +z for 20, a right quarter turn on radius 10, 14 along +x, a left quarter turn on radius 10, 30 up +z.
    private const string TwoTurns = """
        {"name": "Two Turns", "segments": [
          {"kind": "straight", "length": 20},
          {"kind": "right", "angle": 90, "radius": 10, "halfWidth": 2.5},
          {"kind": "straight", "length": 14, "halfWidth": 2},
          {"kind": "left", "angle": 90, "radius": 10},
          {"kind": "straight", "length": 30, "halfWidth": 3.5}
        ]}
        """;

    /// <summary>
    /// The first straight ends at (0, 0, 20) heading +z, so the centre of a right turn lies 10
    /// further along +x. The turn ends at (10, 0, 30), heading +x.
    /// </summary>
    private static readonly Vector3 RightCentre = new(10, 0, 20);
    /// <summary>
    /// After 14 along +x the track is at (24, 0, 30); a left turn has its centre 10 further along
    /// +z and ends at (34, 0, 40).
    /// </summary>
    private static readonly Vector3 LeftCentre = new(24, 0, 40);

    /// <summary>Distance of a point from the track's centre line, worked out from the geometry above.</summary>
    private static float OffCentre(Vector3 p)
    {
        // The cases follow the track from its start, and each relies on the earlier ones having
        // returned. The small slack absorbs rounding in x.
        if (p.Z <= 20f && p.X <= 0.01f)
        {
            return MathF.Abs(p.X);
        }
        if (p.X <= 10f && p.Z <= 30f)
        {
            // On a bend the error is the distance to its centre minus the radius: (3, 0, 27) is
            // 9.90 from the centre, so 0.10 off.
            return MathF.Abs(Vector3.Distance(p, RightCentre) - 10f);
        }
        if (p.X <= 24f && p.Z <= 30.01f)
        {
            return MathF.Abs(p.Z - 30f);
        }
        if (p.Z <= 40f)
        {
            return MathF.Abs(Vector3.Distance(p, LeftCentre) - 10f);
        }
        return MathF.Abs(p.X - 34f);
    }

    /// <summary>
    /// The caller owns the folder and keeps it until its test ends.
    /// </summary>
    private static GameHarness Loaded(LevelFolder folder) => new(options: new GameOptions { LevelsDirectory = folder.Path });

    private static TriggerHandler[] Triggers(GameHarness h)
    {
        SceneObject paths = h.Gm.Levels[0].GameObject.Node.Find("Paths")!.Object;
        var list = new List<TriggerHandler>();
        // Children keep their order, which the tests use as track order, with the win line last.
        // Those without a TriggerHandler are skipped.
        foreach (SceneNode child in paths.Node.Children)
        {
            TriggerHandler? t = child.Object.GetComponent<TriggerHandler>();
            if (t is not null)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    [Fact]
    public void EachSegmentGetsAPathTriggerNamedByItsTypeWithItsWaypointsOnTheCentreLine()
    {
        using var folder = new LevelFolder(("turns.json", TwoTurns));
        GameHarness h = Loaded(folder);
        h.Step();
        TriggerHandler[] triggers = Triggers(h);
        Assert.Equal(["Straight 0", "Right 1", "Straight 2", "Left 3", "Straight 4", "Straight WinLine"], triggers.Select(t => t.GameObject.Name));
        // Segments 0 and 3 give no halfWidth and get 3; the win line has the 3.5 of the last
        // segment.
        Assert.Equal([3f, 2.5f, 2f, 3f, 3.5f, 3.5f], triggers.Select(t => t.widthRange));
        Assert.Equal([false, false, false, false, false, true], triggers.Select(t => t.isWinLine));

        // Each segment starts where the one before it ends, except that the first trigger stands
        // at z 0.5 and not at 0.
        Vector3[] starts = [new(0, 0, 0.5f), new(0, 0, 20), new(10, 0, 30), new(24, 0, 30), new(34, 0, 40)];
        Vector3[] ends = [new(0, 0, 20), new(10, 0, 30), new(24, 0, 30), new(34, 0, 40), new(34, 0, 70)];
        for (int i = 0; i < 5; i++)
        {
            TriggerHandler t = triggers[i];
            Assert.True(Vector3.Distance(starts[i], t.Node.Position) < 0.05f, $"{t.GameObject.Name} at {t.Node.Position}");
            Assert.Equal(RunnerRig.Children(t.WayPoints!), t.TotalWayPoints);
            Assert.True(t.TotalWayPoints.Count >= 2, $"{t.GameObject.Name} has {t.TotalWayPoints.Count} waypoints");
            // Below zero, so that a first waypoint right at the trigger, at distance 0, still
            // passes.
            float along = -1f;
            foreach (SceneObject wp in t.TotalWayPoints)
            {
                Vector3 p = wp.Node.Position;
                Assert.True(OffCentre(p) < 0.02f, $"{t.GameObject.Name}: waypoint {p} is {OffCentre(p)} off the centre line");
                // Straight-line distance is enough to check the order even on a bend: over a
                // quarter turn of radius 10 it grows steadily from 0 to about 14.1.
                float d = Vector3.Distance(p, t.Node.Position);
                Assert.True(d > along, $"{t.GameObject.Name}: waypoints out of order");
                along = d;
            }
            Vector3 last = t.TotalWayPoints[^1].Node.Position;
            Assert.True(Vector3.Distance(ends[i], last) < 0.05f, $"{t.GameObject.Name} ends at {last}");
        }
        Assert.Same(triggers[0].WayPoints, h.Gm.Levels[0].StartPath);

        // The last segment runs along +z: its waypoints differ in z only.
        foreach (SceneObject wp in triggers[4].TotalWayPoints)
        {
            Assert.Equal(34f, wp.Node.Position.X, 2);
        }
        Assert.True(triggers[4].Node.Forward.Z > 0.999f);
    }

    [Fact]
    public void TheWinLineStandsSixBeforeTheEndOnceItHasSteppedBack()
    {
        using var folder = new LevelFolder(("turns.json", TwoTurns));
        GameHarness h = Loaded(folder);
        TriggerHandler line = Triggers(h)[^1];
        // Must be read before the first step, which moves the line back by 5: from 69, one short
        // of the track's end at 70, to 64.
        Vector3 built = line.Node.Position;
        Assert.Equal(69f, built.Z, 2);
        h.Step();
        Assert.Equal(34f, line.Node.Position.X, 2);
        Assert.Equal(64f, line.Node.Position.Z, 2);
        Assert.Equal(built.Y, line.Node.Position.Y);
        // Its own waypoints carry the runners on past it.
        Assert.Equal(64f, line.TotalWayPoints[0].Node.Position.Z, 2);
        Assert.True(line.TotalWayPoints[^1].Node.Position.Z > 70f);
    }

    [Fact]
    public void AnUnsteeredRunnerKeepsToTheCentreLineAndTakesEachSectionsType()
    {
        using var folder = new LevelFolder(("turns.json", TwoTurns));
        GameHarness h = Loaded(folder);
        h.Step();
        h.Gm.PlayGame();
        // The run does not start at once after PlayGame, so up to 4 seconds are allowed for it.
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        var types = new List<string> { h.Player.CurrentPathType };
        float worst = 0f;
        // The flag drops at the win line. The frame limit, 40 seconds at 60 frames a second, ends
        // the loop if the runner gets stuck, and the assertion after it then reports that.
        while (h.Player.isParenRotate && h.Engine.FrameCount < 60 * 40)
        {
            h.Step();
            worst = MathF.Max(worst, OffCentre(h.Player.Node.Position));
            // Only changes are recorded, so the many frames spent on one section leave a single
            // entry.
            if (types[^1] != h.Player.CurrentPathType)
            {
                types.Add(h.Player.CurrentPathType);
            }
        }
        Assert.False(h.Player.isParenRotate, "the player never reached the win line");
        // Passing a waypoint half a unit early cuts each bend a little.
        Assert.True(worst < 0.2f, $"the runner strayed {worst} off the centre line");
        Assert.Equal([SceneNames.StraightPath, SceneNames.RightPath, SceneNames.StraightPath, SceneNames.LeftPath, SceneNames.StraightPath], types);
        // It stops as its body touches the line.
        Assert.InRange(h.Player.Node.Position.Z, 62.5f, 64f);
    }
}
