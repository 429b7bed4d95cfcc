using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Camera;

[Collection(GameStateCollection.Name)]
public class RaceCameraTurnTests
{
    /// <summary>The picture the desktop host renders, portrait.</summary>
    private const float Width = RaylibRenderer.TargetWidth;
    private const float Height = RaylibRenderer.TargetHeight;

    /// <summary>A runner's middle, the centre of its body's collider, above its feet.</summary>
    private static readonly Vector3 Middle = new(0f, 0.9f, 0f);

    /// <summary>A built scene, not yet stepped, that the built-in player will race on level <paramref name="level"/> (counted from 0).</summary>
    private static GameHarness Scene(int level, int seed, string? levels = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.LevelNumber, level);
        return new GameHarness(seed, prefs, new GameOptions { Autoplay = true, AutoplaySeed = seed, LevelsDirectory = levels });
    }

    /// <summary>Steps through the screens to the race, then frame by frame until the player reaches the win line.</summary>
    private static IEnumerable<int> RaceFrames(GameHarness h)
    {
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 20f), "the race never started");
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            h.Step();
            // The win line takes the runner off the track's heading; the race is run.
            if (!h.Player.isParenRotate || GamesManager.isGameOver)
            {
                yield break;
            }
            yield return frame;
        }
        Assert.Fail("the player never reached the win line");
    }

    /// <summary>Where a point lands across the picture, 0 at the left edge, 1 at the right; NaN behind the camera.</summary>
    private static float Across(in ViewProjection view, Vector3 world) =>
        view.TryProject(world, out Vector2 screen, out _) ? screen.X / Width : float.NaN;

    [Theory]
    [InlineData(4, 3)] // Switchbacks: four 120° bends in a row
    [InlineData(6, 3)] // Spiral Mall: two half circles and an S
    [InlineData(7, 11)] // Champion's Run: a half circle between quarter turns, then an S
    public void ThroughEveryTurnThePlayerAndANearRivalStayInTheMiddleOfThePicture(int level, int seed)
    {
        using LevelFolder classics = LevelFolder.OfClassics();
        GameHarness h = Scene(level, seed, classics.Path);
        var bends = new Bends(h.Run.Levels.Get(h.Engine, classics.Path)[level].Segments);
        VirtualCamera race = h.Engine.Find("RaceCamera")!.GetComponent<VirtualCamera>()!;
        int turnFrames = 0;
        int pairFrames = 0;
        var misses = new List<string>();
        foreach (int frame in RaceFrames(h))
        {
            if (h.Engine.Cameras.Live != race || h.Engine.Cameras.IsBlending || !bends.OnArc(h.Player.Node.Position))
            {
                continue;
            }
            turnFrames++;
            var view = new ViewProjection(h.Engine.Cameras.Pose, Width, Height);
            Vector3 player = h.Player.PlayerBody.Node.Position + Middle;
            Vector3 rival = h.Bot.PlayerBody.Node.Position + Middle;
            float p = Across(view, player);
            if (!(MathF.Abs(p - 0.5f) <= 0.3f))
            {
                misses.Add($"frame {frame}: player at {p:F2}");
            }
            if (Vector3.Distance(player, rival) < 5f)
            {
                pairFrames++;
                float r = Across(view, rival);
                if (!(MathF.Abs(r - 0.5f) <= 0.3f))
                {
                    misses.Add($"frame {frame}: rival at {r:F2}, {Vector3.Distance(player, rival):F1} from the player");
                }
            }
        }
        // The race must have gone through the turns, and with the rival close by for a while.
        Assert.True(turnFrames > 60 * 20, $"only {turnFrames} frames in turns");
        Assert.True(pairFrames > 60, $"only {pairFrames} frames in turns with the rival near");
        Assert.True(misses.Count == 0, $"{misses.Count} of {turnFrames} frames out of the middle 60%: " + string.Join("; ", misses.Take(8)));
    }

    [Fact]
    public void OnAStraightTrackTheRaceCameraFilmsJustAsWhenItFollowedTheRunnerItself()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("spree-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "straight.json"), """
                {
                  "name": "Straight", "target": 20000,
                  "segments": [ { "kind": "straight", "length": 160, "halfWidth": 3 } ],
                  "items": [
                    { "kind": "shop", "at": 12, "lane": -1.5 }, { "kind": "shop", "at": 30, "lane": 2 },
                    { "kind": "obstacle", "at": 50, "lane": 1.2, "style": "cones" }, { "kind": "shop", "at": 70, "lane": -2.5 },
                    { "kind": "thief", "at": 95, "lane": 0, "span": 2 }, { "kind": "slow", "at": 115, "length": 6 },
                    { "kind": "shop", "at": 130, "lane": 1 }
                  ]
                }
                """);
            GameHarness h = Scene(0, 5, dir.FullName);
            VirtualCamera race = h.Engine.Find("RaceCamera")!.GetComponent<VirtualCamera>()!;

            // The race camera as it was: following the runner itself and looking at a point
            // carried 7 ahead of it, with the very same stages, so offsets, glides and dead
            // zones act on both. It never goes live. Both start with the scene.
            SceneObject look = h.Engine.CreateObject("OldLook", h.Player.Node);
            look.Node.LocalPosition = new Vector3(0f, 1.2f, 7f);
            SceneObject old = h.Engine.CreateObject("OldRaceCamera");
            VirtualCamera reference = old.AddComponent(new VirtualCamera
            {
                Follow = h.Player.Node,
                LookAt = look.Node,
                FieldOfView = race.FieldOfView,
                ThirdPerson = race.ThirdPerson,
                CameraOffset = race.CameraOffset,
                Aim = race.Aim,
            });
            reference.Priority = -1;

            int compared = 0;
            float steered = 0f;
            foreach (int frame in RaceFrames(h))
            {
                Assert.True(race.State == reference.State, $"frame {frame}: {race.State} against {reference.State}");
                steered = MathF.Max(steered, MathF.Abs(h.Player.PlayerBody.Node.LocalPosition.X));
                compared++;
            }
            Assert.True(compared > 60 * 20, $"only {compared} frames");
            // The player steered across the road and picked up gifts, so the offsets moved.
            Assert.True(steered > 1f, $"the player kept within {steered:F2} of the middle");
            Assert.True(h.Player.AmountCollected > 0);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheTrackLineFollowsAnArcRoundThroughHeadingOneEighty()
    {
        // A half circle of radius 10 turning right from heading 90 (+x) to 270, drawn by points 9° apart.
        var centre = new Vector3(0f, 0f, -10f);
        var points = new List<Vector3>();
        for (int k = 0; k <= 20; k++)
        {
            float a = (90f + 9f * k) * MathX.Deg2Rad;
            // Heading a means the runner is at angle a - 90 round the centre, going clockwise seen from above.
            points.Add(centre + new Vector3(MathF.Sin(a - MathF.PI / 2f), 0f, MathF.Cos(a - MathF.PI / 2f)) * 10f);
        }
        var line = new TrackLine(points);
        float chord = 2f * 10f * MathF.Sin(4.5f * MathX.Deg2Rad);
        Assert.InRange(line.Length, 20f * chord - 1e-3f, 20f * chord + 1e-3f);

        int hint = 0;
        float last = line.HeadingAt(0f);
        for (float s = 0.25f; s < line.Length; s += 0.25f)
        {
            float heading = line.HeadingAt(s);
            float step = TrackLine.DeltaAngle(last, heading);
            Assert.InRange(step, -1e-4f, 9f * 0.25f / chord + 1e-3f);
            last = heading;

            // A point a little off the line projects back to its distance along it.
            Vector3 on = line.PointAt(s);
            float across = (heading + 90f) * MathX.Deg2Rad;
            float back = line.Project(on + new Vector3(MathF.Sin(across), 0f, MathF.Cos(across)) * 0.3f, ref hint);
            Assert.InRange(back, s - 0.05f, s + 0.05f);
        }
        Assert.Equal(0f, TrackLine.DeltaAngle(270f - 4.5f, last), 2);
    }

    /// <summary>The level's centre line in half-unit steps, with whether each step lies on a bend.</summary>
    private sealed class Bends
    {
        private readonly List<(Vector3 Point, bool Arc)> steps = new();
        private int at;

        public Bends(IReadOnlyList<SegmentData> segments)
        {
            var path = new TrackPath(segments);
            for (int i = 0; i < segments.Count; i++)
            {
                float end = i + 1 < segments.Count ? path.SegmentStart(i + 1) : path.Length;
                for (float d = path.SegmentStart(i); d < end; d += 0.5f)
                {
                    steps.Add((path.At(d, 0f), segments[i].Kind != SegmentKind.Straight));
                }
            }
        }

        /// <summary>Whether the runner at <paramref name="root"/> runs on a bend; it moves on a little each frame.</summary>
        public bool OnArc(Vector3 root)
        {
            int best = at;
            for (int i = Math.Max(0, at - 20); i < Math.Min(steps.Count, at + 40); i++)
            {
                if (Vector3.DistanceSquared(steps[i].Point, root) < Vector3.DistanceSquared(steps[best].Point, root))
                {
                    best = i;
                }
            }
            at = best;
            return steps[at].Arc;
        }
    }
}
