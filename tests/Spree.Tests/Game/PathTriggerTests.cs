/*
 * Checks how path triggers and slow zones change a runner as its body enters and leaves them. The
 * rig tests lay waypoints with Points, build the triggers, let Parked run their first frame and
 * only then use MoveTo to put a runner inside or beyond them. Entering replaces the runner's path
 * and sets WinWayPointIndex to the point count; leaving records the path type, lowers the index to
 * the last point and starts the runner's cool-down. The two races at the end play a plain level
 * through GameHarness, because deciding a race needs the whole game and not just two bare runners.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// The game keeps static state such as GamesManager.Instance and isGameStart, and each rig resets
/// it. Sharing a collection makes xUnit run these classes one after another, so none resets the
/// state under another.
/// </summary>
[Collection(GameStateCollection.Name)]
public class PathTriggerTests
{
    /// <summary>
    /// The rig tests' triggers stand at z 10 or beyond, so a body 0.8 deep touches none of them
    /// from here.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, -30);

    /// <summary>A rig with both runners parked away from the triggers, after the triggers' first frame.</summary>
    private static RunnerRig Parked(RunnerRig rig)
    {
        RunnerRig.Place(rig.Player, Away);
        RunnerRig.Place(rig.Bot, Away + new Vector3(0, 0, -10));
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Points lie 2 apart, starting 2 past z: z 10 with count 3 gives 12, 14 and 16. A count of 0
    /// gives a holder without children, which is an empty section and not a missing one.
    /// </summary>
    private static SceneNode Points(RunnerRig rig, string name, float z, int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = new Vector3(0, 0, z + 2 * (i + 1));
        }
        return rig.Waypoints(name, points);
    }

    /// <summary>
    /// An entry shows after one frame, but an exit needs two: the body is swept from its last
    /// place, so the step that makes the move still touches the trigger it came from. That is why
    /// the calls that leave a trigger pass 2 frames.
    /// </summary>
    private static void MoveTo(RunnerRig rig, PlayerManager runner, float z, int frames = 1)
    {
        RunnerRig.Place(runner, new Vector3(0, 0, z));
        rig.Step(frames);
    }

    [Fact]
    public void EnteringHandsTheRunnerTheSectionAndStartsItAtItsFirstWaypoint()
    {
        var rig = new RunnerRig();
        SceneNode a = Points(rig, "A", 10, 3);
        rig.PathTrigger("Left 1", new Vector3(0, 0, 10), a);
        Parked(rig);
        // Five stale points and a current index of 4 make the difference visible: entering must
        // replace the path and restart at 0, not append to what the runner already had.
        SceneNode old = Points(rig, "Old", 0, 5);
        rig.Player.WayPaths.AddRange(RunnerRig.Children(old));
        rig.Player.CurrentWayPointNum = 4;

        MoveTo(rig, rig.Player, 10);
        Assert.Equal(RunnerRig.Children(a), rig.Player.WayPaths);
        Assert.Equal(0, rig.Player.CurrentWayPointNum);
        Assert.Equal(3, rig.Player.WinWayPointIndex);
        Assert.Equal(SceneNames.StraightPath, rig.Player.CurrentPathType);

        // Leaving turns the index from the count, 3, into that of the last point, 2, and only now
        // does the path type change from straight to left.
        MoveTo(rig, rig.Player, 20, 2);
        Assert.Equal(SceneNames.LeftPath, rig.Player.CurrentPathType);
        Assert.True(rig.Player.cooldown);
        Assert.True(rig.Player.canMove);
        Assert.Equal(2, rig.Player.WinWayPointIndex);

        // Coming back rebuilds the path from the section again, cool-down or not.
        rig.Player.WayPaths.Add(RunnerRig.Children(old)[0]);
        rig.Player.CurrentWayPointNum = 3;
        MoveTo(rig, rig.Player, 10);
        Assert.Equal(RunnerRig.Children(a), rig.Player.WayPaths);
        Assert.Equal(0, rig.Player.CurrentWayPointNum);
        Assert.Empty(rig.Log.Lines);
    }

    /// <summary>
    /// 1.25 seconds are 75 frames of 1/60. With both runners blending the time halves to 37.5
    /// frames, hence 38, and the check below allows one frame either way.
    /// </summary>
    [Theory]
    [InlineData(false, 75)]
    [InlineData(true, 38)]
    public void TheWidthBlendTakesOneAndAQuarterSecondsAndHalfThatWhenBothRunnersBlend(bool both, int frames)
    {
        var rig = new RunnerRig();
        rig.PathTrigger("Straight 1", new Vector3(0, 0, 10), Points(rig, "A", 10, 2), widthRange: 3f);
        Parked(rig);
        // Both start at 1 so that the blend to 3 has a known middle, and so that a bot that never
        // entered can be seen to keep its 1.
        rig.Player.WidthRange = 1f;
        rig.Bot.WidthRange = 1f;
        RunnerRig.Place(rig.Player, new Vector3(0, 0, 10));
        if (both)
        {
            RunnerRig.Place(rig.Bot, new Vector3(0, 0, 10));
        }
        rig.Step();
        // The blend goes on after the runner has left.
        RunnerRig.Place(rig.Player, new Vector3(0, 0, 40));

        // Counts from 1 because the step that made the entry has already run. The limit of 200
        // ends the loop if the width never arrives, and the range check then fails.
        int n = 1;
        while (!MathX.Approximately(rig.Player.WidthRange, 3f) && n < 200)
        {
            // Halfway from 1 to 3 is 2: frame 37 of 75 gives about 1.99 and frame 19 of 37.5 about
            // 2.01. A jump or a strongly uneven blend would miss this range.
            if (n == frames / 2)
            {
                Assert.InRange(rig.Player.WidthRange, 1.9f, 2.1f);
            }
            rig.Step();
            n++;
        }
        Assert.InRange(n, frames - 1, frames + 1);
        Assert.Equal(both ? 3f : 1f, rig.Bot.WidthRange, 5);
        // The blend stops once approximately there, and writes nothing more.
        float w = rig.Player.WidthRange;
        rig.Step(60);
        Assert.Equal(w, rig.Player.WidthRange);
        Assert.Equal(3f, w, 5);
    }

    [Fact]
    public void ALaterRunnerBlendsOverTimeToo()
    {
        var rig = new RunnerRig();
        rig.PathTrigger("Straight 1", new Vector3(0, 0, 10), Points(rig, "A", 10, 2), widthRange: 2f);
        Parked(rig);
        // 120 frames outlast the 75-frame blend, so the player's blend is over before the bot
        // enters and cannot shorten the bot's.
        MoveTo(rig, rig.Player, 10, 120);
        Assert.Equal(2f, rig.Player.WidthRange, 5);

        rig.Bot.WidthRange = 3f;
        // Ten of 75 frames take the width from 3 towards 2 by about 0.13, to 2.87. A trigger that
        // set later runners at once would already show 2.
        MoveTo(rig, rig.Bot, 10, 10);
        Assert.InRange(rig.Bot.WidthRange, 2.8f, 2.95f);
        rig.Step(70);
        Assert.Equal(2f, rig.Bot.WidthRange, 5);
        Assert.Equal(2f, rig.Player.WidthRange, 5);
    }

    /// <summary>
    /// The second exit falls inside the cool-down begun by the first. Entering still hands over the
    /// new path, but the exit's own work is skipped: path type, index and canMove stay as they
    /// were.
    /// </summary>
    [Fact]
    public void LeavingWithinTheTwoSecondCoolDownChangesNothing()
    {
        var rig = new RunnerRig();
        SceneNode a = Points(rig, "A", 10, 3);
        SceneNode b = Points(rig, "B", 20, 2);
        SceneNode c = Points(rig, "C", 30, 4);
        rig.PathTrigger("Left 1", new Vector3(0, 0, 10), a);
        rig.PathTrigger("Right 2", new Vector3(0, 0, 20), b);
        rig.PathTrigger("Straight 3", new Vector3(0, 0, 30), c);
        Parked(rig);
        // The bot goes through the first section early, so that its own cool-down is over later.
        MoveTo(rig, rig.Bot, 10);
        MoveTo(rig, rig.Bot, 15, 2);
        Assert.Equal(SceneNames.LeftPath, rig.Bot.CurrentPathType);
        // 121 frames are just over 2 seconds, enough to end the bot's cool-down before the player
        // starts its own.
        rig.Step(121);

        MoveTo(rig, rig.Player, 10);
        MoveTo(rig, rig.Player, 15, 2);
        Assert.Equal(SceneNames.LeftPath, rig.Player.CurrentPathType);

        MoveTo(rig, rig.Player, 20);
        // Set by hand so that an exit that did run would show, since a completed exit sets canMove
        // to true.
        rig.Player.canMove = false;
        MoveTo(rig, rig.Player, 25, 2);
        Assert.Equal(SceneNames.LeftPath, rig.Player.CurrentPathType);
        Assert.Equal(RunnerRig.Children(b), rig.Player.WayPaths);
        // Still the 2 written on entering, which is the count of B's points. A completed exit
        // would have made it 1.
        Assert.Equal(2, rig.Player.WinWayPointIndex);
        Assert.False(rig.Player.canMove);

        // The bot has a cool-down of its own.
        MoveTo(rig, rig.Bot, 20);
        MoveTo(rig, rig.Bot, 25, 2);
        Assert.Equal(SceneNames.RightPath, rig.Bot.CurrentPathType);

        // Since the player's first exit there have been 3 frames for B, 3 for the bot and these
        // 120, which is more than the 2 seconds needed. The next exit therefore takes full effect.
        rig.Step(120);
        Assert.False(rig.Player.cooldown);
        MoveTo(rig, rig.Player, 30);
        MoveTo(rig, rig.Player, 35, 2);
        Assert.Equal(SceneNames.StraightPath, rig.Player.CurrentPathType);
        Assert.True(rig.Player.canMove);
        Assert.Equal(3, rig.Player.WinWayPointIndex);
    }

    /// <summary>
    /// The name is searched for Left, then Right, then Straight, with case respected, and the first
    /// hit wins wherever it stands: "Right then Left" gives left and "StraightRight" gives right.
    /// With no hit, or with a section of no points, the old type stays. The index still becomes the
    /// count less one, so -1 for the empty section.
    /// </summary>
    [Theory]
    [InlineData("Left 1", 2, SceneNames.LeftPath)]
    [InlineData("Right 2", 2, SceneNames.RightPath)]
    [InlineData("Straight 3", 2, SceneNames.StraightPath)]
    [InlineData("Right then Left", 2, SceneNames.LeftPath)]
    [InlineData("LeftRight", 2, SceneNames.LeftPath)]
    [InlineData("StraightRight", 2, SceneNames.RightPath)]
    [InlineData("left 1", 2, "Custom")]
    [InlineData("Curve", 2, "Custom")]
    [InlineData("Left 0", 0, "Custom")]
    public void LeavingRecordsThePathTypeFromTheTriggersName(string name, int points, string expected)
    {
        var rig = new RunnerRig();
        rig.PathTrigger(name, new Vector3(0, 0, 10), Points(rig, "A", 10, points));
        Parked(rig);
        rig.Player.CurrentPathType = "Custom";
        MoveTo(rig, rig.Player, 10);
        MoveTo(rig, rig.Player, 20, 2);
        Assert.Equal(expected, rig.Player.CurrentPathType);
        Assert.Equal(points - 1, rig.Player.WinWayPointIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingASectionAfterEnteringTheNextAppendsItsMissingPoints(bool firstIsWinLine)
    {
        var rig = new RunnerRig();
        SceneNode a = Points(rig, "A", 10, 3);
        SceneNode b = Points(rig, "B", 12, 2);
        // A win line steps 5 back at its first frame.
        rig.PathTrigger("Straight 1", new Vector3(0, 0, firstIsWinLine ? 15 : 10), a, isWinLine: firstIsWinLine);
        rig.PathTrigger("Straight 2", new Vector3(0, 0, 12), b, depth: 3f);
        Parked(rig);

        // Both cases have the first trigger at z 10 by now, reaching to 10.5, where the second
        // begins. At 10 the bot's body ends at 10.4 and touches only the first; at 11 it starts at
        // 10.6 and is inside only the second.
        MoveTo(rig, rig.Bot, 10);
        Assert.Equal(RunnerRig.Children(a), rig.Bot.WayPaths);
        MoveTo(rig, rig.Bot, 11);
        Assert.Equal(RunnerRig.Children(b), rig.Bot.WayPaths);
        // The exit from the first section is handled in this step, one after the entry into the
        // second. That order is what makes the exit find its own points missing from the path.
        rig.Step();

        // The points of the section being left go behind the new ones, so the five make the last
        // index 4. Leaving a win line appends too but does not touch the index, which keeps B's
        // count of 2.
        var combined = new List<SceneObject>(RunnerRig.Children(b));
        combined.AddRange(RunnerRig.Children(a));
        Assert.Equal(combined, rig.Bot.WayPaths);
        Assert.Equal(firstIsWinLine ? 2 : 4, rig.Bot.WinWayPointIndex);
        Assert.True(rig.Bot.canMove);
    }

    /// <summary>
    /// For a bot the win line only halts the runner: it still hands over its waypoints, but it
    /// stays active for the player and does not end the race.
    /// </summary>
    [Fact]
    public void ABotAtTheWinLineStopsInIdleAndLeavesTheLineStanding()
    {
        var rig = new RunnerRig();
        SceneNode after = Points(rig, "After", 30, 3);
        TriggerHandler line = rig.PathTrigger("Straight WinLine", new Vector3(1, 0, 35), after, isWinLine: true);
        Parked(rig);
        Assert.Equal(new Vector3(1, 0, 30), line.Node.Position);

        MoveTo(rig, rig.Bot, 30);
        Assert.False(rig.Bot.canMove);
        Assert.False(rig.Bot.isParenRotate);
        Assert.Equal(1, rig.Bot.animator.CountFired(RunnerAnimator.Idle));
        Assert.Equal(RunnerRig.Children(after), rig.Bot.WayPaths);
        Assert.True(line.GameObject.ActiveSelf);
        Assert.False(GamesManager.isGameOver);
    }

    /// <summary>
    /// Null waypoints are reported in the first frame only, not in each of the three, and the list
    /// filled beforehand is not cleared.
    /// </summary>
    [Fact]
    public void ATriggerWithoutWaypointsSaysSoOnceAndKeepsWhatItHeld()
    {
        var rig = new RunnerRig();
        TriggerHandler t = rig.PathTrigger("Straight 1", new Vector3(0, 0, 10), null);
        SceneObject kept = rig.Engine.CreateObject("Kept");
        t.TotalWayPoints.Add(kept);
        rig.Step(3);
        Assert.Equal(["<color=red>! Please Attach WayPoints Transform !</color>"], rig.Log.Lines);
        Assert.Equal([kept], t.TotalWayPoints);
    }

    /// <summary>
    /// Entering sets the speed to 2 and leaving sets 5.7 for a bot or 6 for the player. The earlier
    /// speed is not restored, which is why the test starts from 9. A body without the player tag
    /// passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, true, 5.7f)]
    [InlineData(false, true, 6.0f)]
    [InlineData(false, false, 9.0f)]
    public void ASlowZoneSlowsTheRunnerAndSetsAFixedSpeedOnLeaving(bool bot, bool tagged, float leaveSpeed)
    {
        var rig = new RunnerRig();
        SceneObject zone = rig.Engine.CreateObject("SlowZone");
        zone.Node.Position = new Vector3(0, 0, 10);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 3, 6), Center = new Vector3(0, 1.5f, 0) });
        zone.AddComponent(new SlowMotion());
        Parked(rig);
        PlayerManager runner = bot ? rig.Bot : rig.Player;
        PlayerManager other = bot ? rig.Player : rig.Bot;
        if (!tagged)
        {
            runner.PlayerBody.Tag = "Untagged";
        }
        runner.Speed = 9f;
        // A value the zone never sets, so any change to the runner outside it would show.
        other.Speed = 4f;

        MoveTo(rig, runner, 10);
        Assert.Equal(tagged ? 2.0f : 9.0f, runner.Speed);
        Assert.Equal(4f, other.Speed);
        MoveTo(rig, runner, 30, 2);
        Assert.Equal(leaveSpeed, runner.Speed);
        Assert.Equal(4f, other.Speed);
    }

    [Fact]
    public void ThePlayerAtTheWinLineTakesItDownAndHasTheRaceDecided()
    {
        using LevelFolder folder = LevelFolder.OfPlain(1);
        var h = new GameHarness(options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        h.Gm.PlayGame();
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        TriggerHandler line = FindWinLine(h);
        Assert.Equal(34f, line.Node.Position.Z, 3);

        // isParenRotate turning false marks the arrival at the line. For the bot it must stay true
        // below: the bot is halted with the race, not by touching the line.
        Assert.True(h.StepUntil(() => !h.Player.isParenRotate, 10f), "the player never reached the win line");
        Assert.False(line.GameObject.ActiveSelf);
        Assert.False(h.Player.canMove);
        Assert.False(h.Bot.canMove);
        Assert.True(h.Bot.isParenRotate, "the bot met a win line that was already down");
        Assert.DoesNotContain("Bot Score is High", h.Log.Lines);
        Assert.True(h.Gm.WinAreaConfetti.ActiveSelf);
        Assert.False(GamesManager.isGameOver);
    }

    [Fact]
    public void ABotFirstAtTheWinLineWaitsThereAndThePlayerDecidesTheRaceLater()
    {
        using LevelFolder folder = LevelFolder.OfPlain(1);
        var h = new GameHarness(options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step();
        h.Gm.PlayGame();
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        TriggerHandler line = FindWinLine(h);
        // Slowing the player lets the bot arrive first, and the 500 gives it the higher score that
        // the log line reports once the player finishes.
        h.Player.Speed = 2f;
        h.Bot.MyValuation = 500;

        Assert.True(h.StepUntil(() => !h.Bot.isParenRotate, 10f), "the bot never reached the win line");
        Assert.False(h.Bot.canMove);
        Assert.True(h.Bot.animator.CountFired(RunnerAnimator.Idle) >= 1);
        Assert.True(line.GameObject.ActiveSelf);
        Assert.False(GamesManager.isGameOver);
        Assert.True(h.Player.isParenRotate);

        // The race is decided only when the player reaches the line that the bot left standing, so
        // the player is sped up again to get there within the 10 seconds.
        h.Player.Speed = 6f;
        Assert.True(h.StepUntil(() => GamesManager.isGameOver, 10f));
        Assert.False(line.GameObject.ActiveSelf);
        Assert.Contains("Bot Score is High", h.Log.Lines);
        Assert.True(h.StepUntil(() => h.Gm.GameOver.ActiveSelf, 1.5f));
    }

    /// <summary>
    /// Throws when no trigger is a win line, so a test stops at the lookup and not later on a null.
    /// </summary>
    private static TriggerHandler FindWinLine(GameHarness h)
    {
        foreach (TriggerHandler t in h.Engine.FindAll<TriggerHandler>())
        {
            if (t.isWinLine)
            {
                return t;
            }
        }
        throw new InvalidOperationException("no win line in the level");
    }
}
