/*
 * Steps a player and a bot through a rig frame by frame and checks how they steer, run, turn and
 * stand still. Racing gives both runners a distant waypoint and sets the static start flag; a test
 * then changes a field or puts a finger down, steps the rig and reads the result. A step is a
 * sixtieth of a second, so expected distances are speed times frames / 60. The root node travels
 * along the waypoints while the body node shifts sideways relative to it, and the tests check the
 * two separately.
 */
using System.Numerics;
using System.Reflection;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// These tests write static fields of GamesManager, so they share an xUnit collection, whose
/// classes do not run in parallel with one another.
/// </summary>
[Collection(GameStateCollection.Name)]
public class RunnerTests
{
    /// <summary>
    /// The waypoint lies 200 units ahead, about 35 seconds away at the bot's 5.7 units a second. A
    /// test with its own path must clear WayPaths first, because this one is already in the list.
    /// </summary>
    private static RunnerRig Racing(int seed = 1)
    {
        var rig = new RunnerRig(seed);
        SceneNode path = rig.Waypoints("Path", new Vector3(0, 0, 200));
        rig.Player.WayPaths.AddRange(RunnerRig.Children(path));
        rig.Bot.WayPaths.AddRange(RunnerRig.Children(path));
        GamesManager.isGameStart = true;
        return rig;
    }

    /// <summary>
    /// The touch stays down with the same delta until it is replaced or cleared, so stepping
    /// several frames repeats the drag.
    /// </summary>
    private static void Touch(RunnerRig rig, float dx, TouchPhase phase = TouchPhase.Moved) =>
        rig.Engine.Input.SetTouch(new Touch { DeltaPosition = new Vector2(dx, 0), Phase = phase });

    // The bot's decision timer is private; reading it tells the frames in which the bot decided.
    private static readonly FieldInfo TimerField = typeof(PlayerManager).GetField("timeRemaining", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>
    /// The field is looked up by its name as text: renaming it still compiles, but leaves
    /// TimerField null and makes this read throw.
    /// </summary>
    private static float Timer(PlayerManager bot) => (float)TimerField.GetValue(bot)!;

    [Fact]
    public void AFingerRestingOnTheScreenLeansLeftAndLeavesTheBodyWhereItIs()
    {
        RunnerRig rig = Racing();
        RunnerRig.SetBodyX(rig.Player, 0.7f);
        Touch(rig, 0f, TouchPhase.Stationary);
        float last = RunnerRig.Blend(rig.Player);
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            Assert.Equal(0.7f, RunnerRig.BodyX(rig.Player));
            Assert.True(RunnerRig.Blend(rig.Player) <= last);
            last = RunnerRig.Blend(rig.Player);
        }
        // One second under a resting finger need only bring the blend within 0.01 of the full left
        // lean, 0.25; the ten frames after it must land there exactly.
        Assert.InRange(last, 0.25f, 0.26f);
        rig.Engine.Input.ClearTouches();
        rig.Step(10);
        Assert.Equal(0.25f, RunnerRig.Blend(rig.Player));
    }

    /// <summary>
    /// A frame moves the body by delta * 5 / 60, so 12 gives 1.0 and two frames give 2.0. Four
    /// frames would give 4.0, which WidthRange cuts to 2.5.
    /// </summary>
    [Theory]
    [InlineData(12f, 1, 1.0f)]
    [InlineData(12f, 2, 2.0f)]
    [InlineData(-12f, 2, -2.0f)]
    [InlineData(12f, 4, 2.5f)]
    [InlineData(1000f, 1, 2.5f)]
    [InlineData(-1000f, 1, -2.5f)]
    public void TheBodyMovesByTheDragAndStopsExactlyAtTheEdge(float dx, int frames, float expected)
    {
        RunnerRig rig = Racing();
        rig.Player.WidthRange = 2.5f;
        Touch(rig, dx);
        rig.Step(frames);
        Assert.Equal(expected, RunnerRig.BodyX(rig.Player), 4);
        Assert.Equal(0f, rig.Player.Node.Position.X);
    }

    [Fact]
    public void AHeldPlayerStillSteersWhileTheRootStandsAndAHeldBotDoesNotMoveAtAll()
    {
        RunnerRig rig = Racing();
        rig.Step();
        rig.Player.canMove = false;
        rig.Bot.canMove = false;
        Vector3 playerRoot = rig.Player.Node.Position;
        Vector3 botRoot = rig.Bot.Node.Position;
        float botX = RunnerRig.BodyX(rig.Bot);

        Touch(rig, 6f);
        rig.Step(6);
        Assert.Equal(6 * 6f * 5f / 60f, RunnerRig.BodyX(rig.Player), 4);
        Assert.Equal(playerRoot, rig.Player.Node.Position);

        // Five seconds outlast the bot's three straight ones, so a held bot that still made
        // decisions would have time to steer.
        rig.Step(300);
        Assert.Equal(botX, RunnerRig.BodyX(rig.Bot));
        Assert.Equal(botRoot, rig.Bot.Node.Position);
        Assert.Equal(0.5f, RunnerRig.Blend(rig.Bot));

        // With both switches off the finger does nothing either.
        rig.Player.isLeftRight = false;
        float x = RunnerRig.BodyX(rig.Player);
        rig.Step(10);
        Assert.Equal(x, RunnerRig.BodyX(rig.Player));
    }

    /// <summary>
    /// A touch starts one tween towards the side of its delta: 0.75 for a positive one, 0.25 for
    /// zero. Ended adds a second tween to 0.5 unless the blend is exactly 0.5 at that moment. Blend
    /// 0.3 with delta 0 therefore runs two tweens and finishes at 0.5, while Canceled adds none and
    /// finishes at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.25f, TouchPhase.Ended, 10f, 2, 0.5f)]
    [InlineData(0.3f, TouchPhase.Ended, 0f, 2, 0.5f)]
    [InlineData(0.25f, TouchPhase.Canceled, 10f, 1, 0.75f)]
    [InlineData(0.5f, TouchPhase.Ended, 10f, 1, 0.75f)]
    [InlineData(0.5f, TouchPhase.Ended, 0f, 1, 0.25f)]
    public void LiftingTheFingerAlsoEasesTheLeanBackToStraightUnlessItIsExactlyStraight(float blend, TouchPhase phase, float dx, int tweens, float final)
    {
        RunnerRig rig = Racing();
        rig.Step();
        rig.Player.animator.SetFloat(RunnerAnimator.Blend, blend);
        Touch(rig, dx, phase);
        rig.Step();
        Assert.Equal(tweens, rig.Engine.Tweens.ActiveCount);
        rig.Engine.Input.ClearTouches();
        rig.Step(10);
        Assert.Equal(final, RunnerRig.Blend(rig.Player));
        Assert.Equal(0, rig.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// The limit is strict. At 0.5 the waypoint is still the target and the root moves 3 / 60 =
    /// 0.05 towards it; at 0.499 the index rises first and the same step already heads for the
    /// point at x = 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.499f, 1)]
    [InlineData(0.1f, 1)]
    public void AWaypointCloserThanHalfAUnitIsPassedAndTheNextOneTakenInTheSameFrame(float distance, int index)
    {
        RunnerRig rig = Racing();
        rig.Player.Speed = 3f;
        SceneNode path = rig.Waypoints("Near", new Vector3(0, 0, distance), new Vector3(5, 0, distance));
        rig.Player.WayPaths.Clear();
        rig.Player.WayPaths.AddRange(RunnerRig.Children(path));
        rig.Step();
        Assert.Equal(index, rig.Player.CurrentWayPointNum);
        if (index == 0)
        {
            Assert.Equal(0f, rig.Player.Node.Position.X);
            Assert.Equal(0.05f, rig.Player.Node.Position.Z, 4);
        }
        else
        {
            Assert.True(rig.Player.Node.Position.X > 0.04f, $"root at {rig.Player.Node.Position}");
        }
    }

    [Fact]
    public void OneWaypointIsPassedPerFrameAndTheLastOneIsARestingPlace()
    {
        RunnerRig rig = Racing();
        SceneNode path = rig.Waypoints("Short", new Vector3(0, 0, 0.2f), new Vector3(0, 0, 0.3f), new Vector3(0, 0, 0.4f), new Vector3(0, 0, 6f));
        rig.Player.WayPaths.Clear();
        rig.Player.WayPaths.AddRange(RunnerRig.Children(path));
        // The second and third points are also within half a unit of the start, yet one step
        // raises the index by one only.
        rig.Step();
        Assert.Equal(1, rig.Player.CurrentWayPointNum);
        rig.Step();
        Assert.Equal(2, rig.Player.CurrentWayPointNum);

        // The last waypoint is not passed even at distance zero, so the index stays inside the
        // list and the root stops exactly on the point.
        rig.Step(120);
        Assert.Equal(3, rig.Player.CurrentWayPointNum);
        Assert.Equal(new Vector3(0, 0, 6f), rig.Player.Node.Position);
        rig.Step(60);
        Assert.Equal(3, rig.Player.CurrentWayPointNum);
        Assert.Equal(new Vector3(0, 0, 6f), rig.Player.Node.Position);
    }

    [Fact]
    public void TheRootTurnsToFaceItsWaypointAndTheBodyKeepsItsOffsetAcrossTheWay()
    {
        RunnerRig rig = Racing();
        SceneNode path = rig.Waypoints("East", new Vector3(100, 0, 0));
        rig.Player.WayPaths.Clear();
        rig.Player.WayPaths.AddRange(RunnerRig.Children(path));
        RunnerRig.SetBodyX(rig.Player, 1f);
        rig.Step(300);
        Vector3 forward = rig.Player.Node.Forward;
        Assert.True(forward.X > 0.99f, $"facing {forward}");
        Assert.Equal(1f, RunnerRig.BodyX(rig.Player));
        // Offset to the runner's right, which is now -z.
        Assert.Equal(-1f, rig.Player.PlayerBody.Node.Position.Z - rig.Player.Node.Position.Z, 2);
    }

    /// <summary>
    /// With isParenRotate off the root ignores its waypoint and turns from the 90 degree yaw back
    /// to +z; ten seconds leave room for a gradual turn.
    /// </summary>
    [Fact]
    public void PastTheWinLineTheRootStaysAndOnlyTurnsToWorldForward()
    {
        RunnerRig rig = Racing();
        rig.Player.isParenRotate = false;
        rig.Player.Node.Rotation = MathX.Euler(0, 90, 0);
        Vector3 at = rig.Player.Node.Position;
        rig.Step(600);
        Assert.Equal(at, rig.Player.Node.Position);
        Assert.True(rig.Player.Node.Forward.Z > 0.99f, $"facing {rig.Player.Node.Forward}");
    }

    [Fact]
    public void TheBotRunsStraightAtItsRandomOffsetForItsFirstThreeSeconds()
    {
        RunnerRig rig = Racing(seed: 4);
        rig.Step();
        float x = RunnerRig.BodyX(rig.Bot);
        Assert.InRange(x, -1.5f, 1.5f);
        Assert.NotEqual(0f, x);
        float z = rig.Bot.Node.Position.Z;
        // One step has already run, so this ends at frame 178 of the 180 that make three seconds.
        rig.Step(177);
        Assert.Equal(x, RunnerRig.BodyX(rig.Bot));
        Assert.Equal(0.5f, RunnerRig.Blend(rig.Bot));
        Assert.Equal(0, rig.Engine.Tweens.ActiveCount);
        Assert.Equal(z + 5.7f * 177 / 60f, rig.Bot.Node.Position.Z, 2);

        Assert.True(
            rig.StepUntil(() => RunnerRig.BodyX(rig.Bot) != x || RunnerRig.Blend(rig.Bot) != 0.5f, 10f),
            "the bot never steered");
    }

    [Fact]
    public void ABotReachingTheEdgeOfItsBandStraightensAndHoldsThereUntilItsNextDecision()
    {
        RunnerRig rig = Racing(seed: 11);
        rig.Bot.WidthRange = 1.2f;
        // The edge counts as reached 0.05 short of the band's limit, here at 1.15.
        float w = 1.2f - 0.05f;
        rig.Step();
        RunnerRig.SetBodyX(rig.Bot, 0f);

        int edges = 0;
        int overshoots = 0;
        int longHolds = 0;
        float? held = null;
        int holdFrames = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            float timerBefore = Timer(rig.Bot);
            rig.Step();
            float x = RunnerRig.BodyX(rig.Bot);
            // The timer counts down, so a higher value after the step means a new decision has
            // reset it.
            bool decided = Timer(rig.Bot) > timerBefore;
            Assert.InRange(x, -1.2f, 1.2f);
            // A held body must not move at all. A frame with a decision falls through instead: it
            // ends the hold, and may start another at once if the body is still at the edge.
            if (held is float h && !decided)
            {
                Assert.Equal(h, x);
                holdFrames++;
                if (holdFrames == 45)
                {
                    longHolds++;
                    Assert.InRange(RunnerRig.Blend(rig.Bot), 0.49f, 0.51f);
                }
                // Skipping the rest keeps one long hold from counting as a new edge hit in each of
                // its frames.
                continue;
            }
            held = null;
            holdFrames = 0;
            if (MathF.Abs(x) >= w)
            {
                edges++;
                held = x;
                if (MathF.Abs(x) > w + 1e-4f)
                {
                    overshoots++;
                }
            }
        }
        Assert.True(edges > 3, $"only {edges} edge hits");
        Assert.True(longHolds > 0, "no hold lasted long enough to see the bot straighten");
        // The step that crosses the edge is kept, clamped only to the band itself.
        Assert.True(overshoots > 0, "no step went past the edge");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void NothingMovesBeforeTheRaceStartsOrOnceItIsOver(bool started, bool over)
    {
        RunnerRig rig = Racing();
        GamesManager.isGameStart = started;
        GamesManager.isGameOver = over;
        rig.Step();
        float botX = RunnerRig.BodyX(rig.Bot);
        Touch(rig, 20f);
        // Four seconds exceed the bot's three straight ones, so a timer that ran while the race
        // was off would make the bot steer too early below.
        rig.Step(240);
        Assert.Equal(Vector3.Zero, rig.Player.Node.Position);
        Assert.Equal(Vector3.Zero, rig.Bot.Node.Position);
        Assert.Equal(0f, RunnerRig.BodyX(rig.Player));
        Assert.Equal(botX, RunnerRig.BodyX(rig.Bot));
        Assert.Equal(0, rig.Engine.Tweens.ActiveCount);

        // The bot's decision timer did not run meanwhile: it still has its three straight seconds.
        rig.Engine.Input.ClearTouches();
        GamesManager.isGameStart = true;
        GamesManager.isGameOver = false;
        rig.Step(175);
        Assert.Equal(botX, RunnerRig.BodyX(rig.Bot));
        Assert.True(rig.Bot.Node.Position.Z > 10f);
    }

    [Fact]
    public void EnablingARunnerAgainResetsItsCounters()
    {
        RunnerRig rig = Racing();
        rig.Step();
        rig.Player.AmountCollected = 7;
        rig.Player.CollectedItemCounter = 3;
        rig.Player.MyValuation = 500;
        rig.Player.GameObject.SetActive(false);
        // The counters are reset when the object becomes active, so it has to be switched off
        // first.
        rig.Player.GameObject.SetActive(true);
        Assert.Equal(0, rig.Player.AmountCollected);
        Assert.Equal(0, rig.Player.CollectedItemCounter);
        Assert.Equal(0, rig.Player.MyValuation);
        Assert.Equal("0", rig.Player.AmountCollectedText.Text);
        Assert.Equal("0", rig.Player.MyValuationText.Text);
        Assert.Equal(rig.Player.WayPaths.Count - 1, rig.Player.WinWayPointIndex);
    }
}
