/*
 * Plays short races on small one-straight tracks and checks what obstacles and thieves do to the
 * runners. Each test writes its level into a temporary folder, gets a started race from Race,
 * moves runners or thieves by setting node positions, then steps frames and reads positions,
 * animator counts, sounds and flags. Patrol runs the same race with the thief's sleeping on or off
 * so that the two recordings can be compared frame by frame. The race state includes the static
 * GamesManager, so the class joins the shared collection, whose tests xUnit does not run in
 * parallel.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class HazardTests
{
    /// <summary>
    /// The win line of an 80-long track stands at 74 and items must end by 69, so the obstacle at
    /// 20 and the thief at 45 both fit. The thief's span of 2 around lane 0 stays inside the
    /// half-width of 3.
    /// </summary>
    private const string Level = """
        {"name": "Hazards", "target": 100, "segments": [{"kind": "straight", "length": 80, "halfWidth": 3}],
         "items": [{"kind": "obstacle", "at": 20, "lane": 0, "style": "crates"},
                   {"kind": "thief", "at": 45, "lane": 0, "span": 2}]}
        """;

    /// <summary>
    /// The two frames come before the clicks, and Okay is clicked before Play. The start is awaited
    /// rather than assumed, so a caller gets a running race or a failed assertion. The fixed seed
    /// lets two calls be compared.
    /// </summary>
    private static GameHarness Race(LevelFolder folder)
    {
        var h = new GameHarness(seed: 4, options: new GameOptions { LevelsDirectory = folder.Path });
        h.Step(2);
        h.Click(ButtonNames.OkayName);
        h.Click(ButtonNames.Play);
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 5f));
        return h;
    }

    [Fact]
    public void TheFirstRunnerToTouchAnObstacleFallsAndThePiecesComeLoose()
    {
        using var folder = new LevelFolder(("a.json", Level));
        GameHarness h = Race(folder);
        Obstacle obstacle = h.Engine.FindAll<Obstacle>().Single();
        // The pieces start kinematic, so the same check turned round after the fall shows that the
        // hit released them.
        Assert.All(obstacle.ChildRigidbody, b => Assert.True(b.IsKinematic));
        Assert.Equal(3, obstacle.ChildMeshColliders.Length);

        // Either runner may arrive first, so both are watched. The wait looks for a fall to the
        // left; a fall to the right would not end it.
        Assert.True(h.StepUntil(() => h.Player.animator.CountFired(RunnerAnimator.FallLeft) > 0 || h.Bot.animator.CountFired(RunnerAnimator.FallLeft) > 0, 10f));
        PlayerManager faller = h.Player.animator.CountFired(RunnerAnimator.FallLeft) > 0 ? h.Player : h.Bot;
        Assert.False(faller.canMove);
        Assert.All(obstacle.ChildRigidbody, b => Assert.False(b.IsKinematic));
        Assert.Contains(h.Audio.Played, p => p.Clip == Sounds.Obstacle);
        // Kept from just after the hit, to show at the end that the loosened piece has really
        // moved.
        float pieceY = obstacle.ChildRigidbody[2].Node.Position.Y;

        // Spent: the other runner passes through with no fall and no sound.
        int sounds = h.Audio.Played.Count(p => p.Clip == Sounds.Obstacle);
        PlayerManager other = faller == h.Player ? h.Bot : h.Player;
        // Starting 1.5 short of the obstacle, with the body centred on its node, the second runner
        // crosses it within the next second.
        other.Node.Position = obstacle.Node.Position - new Vector3(0, 0, 1.5f);
        other.PlayerBody.Node.LocalPosition = Vector3.Zero;
        h.Seconds(1f);
        Assert.Equal(0, other.animator.CountFired(RunnerAnimator.FallLeft) + other.animator.CountFired(RunnerAnimator.FallRight));
        Assert.Equal(sounds, h.Audio.Played.Count(p => p.Clip == Sounds.Obstacle));

        // With the second already played this makes 3.2 s since the fall, just past the 3 s the
        // runner stays down.
        h.Seconds(2.2f);
        Assert.True(faller.canMove, "the runner gets up 3 s after the fall");
        Assert.NotEqual(pieceY, obstacle.ChildRigidbody[2].Node.Position.Y);
    }

    [Fact]
    public void AKnockedDownPlayersBannerLiesOverTheFallenHeadAndTheViewJolts()
    {
        using var folder = new LevelFolder(("a.json", Level));
        GameHarness h = Race(folder);
        Obstacle obstacle = h.Engine.FindAll<Obstacle>().Single();
        h.Player.Node.Position = obstacle.Node.Position - new Vector3(0, 0, 1.5f);
        h.Player.PlayerBody.Node.LocalPosition = Vector3.Zero;
        // The bot goes 15 back, ten times the player's distance, so that the player is the one to
        // reach the obstacle and spend it.
        h.Bot.Node.Position = obstacle.Node.Position - new Vector3(0, 0, 15f);
        SceneNode banner = h.Player.HeadCanvas.Node;
        Assert.True(h.StepUntil(() => h.Player.animator.CountFired(RunnerAnimator.FallLeft) > 0, 10f));
        // The shake is sampled 0.05 ahead of the engine's clock without stepping a frame; the
        // flash is read at the present time.
        Assert.NotEqual(Vector2.Zero, h.Engine.Render.Kick.ShakeOffset(h.Engine.Time + 0.05));
        Assert.True(h.Engine.Render.Kick.FlashAlpha(h.Engine.Time) > 0f);

        h.Seconds(0.6f);
        // Fallen to the left (the top towards -x): the banner hangs just over the head by the ground.
        Vector3 fallen = banner.LocalPosition;
        Assert.InRange(fallen.X, -1.7f, -1.3f);
        Assert.InRange(fallen.Y, 1.0f, 1.5f);
        Assert.Equal(Vector2.Zero, h.Engine.Render.Kick.ShakeOffset(h.Engine.Time));

        // 0.6 s and 2.8 s add up to 3.4 s, beyond the 3 s recovery, and by then the banner must be
        // back at exactly its standing place.
        h.Seconds(2.8f);
        Assert.True(h.Player.canMove);
        Assert.Equal(new Vector3(0f, BannerFollow.StandingHeight, 0f), banner.LocalPosition);
    }

    [Fact]
    public void AFarThiefAmbushSleepsUntilThePlayerIsNearAndStillStopsTheThiefAsThePlayerComesWithinReach()
    {
        using var folder = new LevelFolder(("a.json", """
            {"name": "Far thief", "target": 100, "segments": [{"kind": "straight", "length": 200, "halfWidth": 3}],
             "items": [{"kind": "thief", "at": 150, "lane": 0, "span": 2}]}
            """));
        GameHarness h = Race(folder);
        ThiefAmbush ambush = h.Engine.FindAll<ThiefAmbush>().Single();
        ThiefBehaviour thief = ambush.Thief;
        h.Step(1);
        Assert.True(ambush.IsSleeping);

        bool sleptUntilNear = false;
        float distance = float.MaxValue;
        // The condition runs again as the race is stepped, so the assertion inside it checks the
        // sleeping rule all along the approach and not just at the end.
        Assert.True(h.StepUntil(() =>
        {
            distance = Vector3.Distance(h.Player.Node.Position, thief.Node.Position);
            // Asleep, it would have done nothing: the player is not yet within its reach.
            Assert.True(!ambush.IsSleeping || thief.IsWaiting || distance >= ambush.Distance, $"asleep with the player {distance} away");
            // Latches once the ambush is seen asleep less than 10 beyond its reach. Without it the
            // test would also pass if the ambush had woken far too early.
            sleptUntilNear |= ambush.IsSleeping && distance < ambush.Distance + 10f;
            return thief.IsWaiting;
        }, 60f));
        Assert.True(sleptUntilNear);
        // It stopped the thief in the frame the player came within reach, as it always did.
        Assert.InRange(distance, ambush.Distance - 0.5f, ambush.Distance);
    }

    [Fact]
    public void AThiefTakesTheTopmostActiveCarrierAndHeadsForTheFartherEndWhenReleased()
    {
        using var folder = new LevelFolder(("a.json", Level));
        GameHarness h = Race(folder);
        ThiefBehaviour thief = h.Engine.FindAll<ThiefBehaviour>().Single();
        PlayerManager p = h.Player;
        // List, valuation and count are raised together before the stacker is told, so they agree:
        // 14 gifts of 4000 make 56,000, enough to bring out the carrier at index 2.
        for (int i = 0; i < 14; i++)
        {
            p.AddValuetoList(4000);
            p.MyValuation += 4000;
            p.AmountCollected++;
            p.IncreaseGiftOnStacker();
        }
        Assert.True(p.StakerPlayer[2].ActiveSelf);

        // Straight into the thief, wherever it is on its patrol.
        p.Node.Position = thief.Node.Position - new Vector3(0, 0, 0.3f);
        // This sets the body's world position, not its local one, so the body is on the thief
        // while the runner's node stays 0.3 behind.
        p.PlayerBody.Node.Position = thief.Node.Position;
        h.Step(2);
        // Two of the 14 gifts go with the carrier at index 2, leaving 12 and a valuation of
        // 48,000.
        Assert.Equal(12, p.AmountCollected);
        Assert.Equal(12 * 4000, p.MyValuation);
        Assert.Equal(1, p.StakerPlayer[2].GetComponent<Animator>()!.CountFired(CarrierAnimator.Fall));
        Assert.Equal(1, thief.GetComponent<Animator>()!.CountFired(ThiefAnimator.Catch));
        Assert.Equal(MathX.Euler(0, 180, 0), thief.Node.Rotation);

        // Released from halfway, it runs for the end point.
        thief.WaitForPlayer();
        Assert.True(thief.IsWaiting);
        // Halfway, both ends are equally far, so this pins down how the tie is settled: the thief
        // must close in on the end point.
        thief.Node.Position = (thief.startPoint.Position + thief.endPoint.Position) / 2f;
        thief.RunPlayer();
        Vector3 before = thief.Node.Position;
        h.Step(5);
        Assert.True(Vector3.Distance(thief.Node.Position, thief.endPoint.Position) < Vector3.Distance(before, thief.endPoint.Position));
    }

    [Fact]
    public void ARunnerWithNoLoadedCarrierLosesNothingToAThief()
    {
        using var folder = new LevelFolder(("a.json", Level));
        GameHarness h = Race(folder);
        ThiefBehaviour thief = h.Engine.FindAll<ThiefBehaviour>().Single();
        h.Player.Node.Position = thief.Node.Position - new Vector3(0, 0, 0.3f);
        h.Player.PlayerBody.Node.Position = thief.Node.Position;
        h.Step(2);
        Assert.Equal(0, h.Player.AmountCollected);
        // With no gifts collected no carrier is active, so the thief has nothing to take and the
        // count stays at 0, not below.
        Assert.All(h.Player.StakerPlayer, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void APatrolThatSleptWhileNobodyWasNearStandsBitForBitWhereOneAwakeAllRaceStands()
    {
        // Far beyond the wake distance from the start line, so the patrol sleeps, then the runners come.
        using var folder = new LevelFolder(("a.json", """
            {"name": "Far patrol", "target": 100, "segments": [{"kind": "straight", "length": 520, "halfWidth": 3}],
             "items": [{"kind": "thief", "at": 400, "lane": 0.5, "span": 2.2}]}
            """));
        (List<(int, int, int)?> asleepAtTimes, bool slept) = Patrol(folder, sleeps: true);
        (List<(int, int, int)?> awake, _) = Patrol(folder, sleeps: false);

        Assert.True(slept);
        // Equal counts mean both races ended on the same frame, so index f stands for the same
        // moment in both lists.
        Assert.Equal(awake.Count, asleepAtTimes.Count);
        int compared = 0;
        for (int f = 0; f < awake.Count; f++)
        {
            // While asleep it stands still; every frame it runs it must be where the other one is.
            if (asleepAtTimes[f] is { } p)
            {
                Assert.True(p == awake[f], $"frame {f}: {p} against {awake[f]}");
                compared++;
            }
        }
        // Guards against a hollow pass: had the thief slept nearly all race, hardly a frame would
        // have been compared.
        Assert.True(compared > 60, $"{compared} frames awake");
    }

    private static (List<(int, int, int)?> Places, bool Slept) Patrol(LevelFolder folder, bool sleeps)
    {
        GameHarness h = Race(folder);
        ThiefBehaviour thief = h.Engine.FindAll<ThiefBehaviour>().Single();
        thief.SleepsWhenFar = sleeps;
        // Race has already stepped frames, so the thief may be asleep by now; waking it after the
        // switch is set starts both runs alike.
        thief.Wake();
        var places = new List<(int, int, int)?>();
        bool slept = false;
        float passed = float.MaxValue;
        // Runs until the player is more than 3 past the thief, or for 3,600 frames at most. The
        // huge starting value lets the first turn in.
        for (int i = 0; i < 60 * 60 && passed > -3f; i++)
        {
            h.Step(1);
            slept |= thief.IsSleeping;
            Vector3 p = thief.Node.Position;
            // Taking the bits of the floats makes the comparison exact, with no tolerance. A
            // sleeping frame is stored as null and skipped by the caller.
            places.Add(thief.IsSleeping ? null : (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z)));
            passed = p.Z - h.Player.Node.Position.Z;
        }
        return (places, slept);
    }
}
