using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A thief patrolling across the track; touching a runner, it takes the topmost loaded carrier away.
/// With a <see cref="Clock"/>, the patrol sleeps while no runner is within <see cref="WakeDistance"/>
/// (beyond the fog's end and the autoplay's look-ahead, so nobody sees it stand still) and, as it
/// wakes, runs the frames it slept through with their own frame times and the same sums, so it
/// stands exactly where it would have had it run all along.
/// </summary>
public sealed class ThiefBehaviour : Component
{
    public SceneNode? CrossSprite;
    public SceneNode startPoint = null!;
    public SceneNode endPoint = null!;
    public SceneObject? ObstacleHitParticle;

    /// <summary>The level's frame times; without it the patrol never sleeps.</summary>
    public PatrolClock? Clock;

    /// <summary>False keeps the patrol awake all race, as it was before it could sleep.</summary>
    public bool SleepsWhenFar = true;

    /// <summary>How near a runner wakes the patrol: past the fog's end (120) from the runner, with room.</summary>
    public const float WakeDistance = 160f;

    // Asleep once no runner is this much farther than the wake distance, so it does not flicker at the edge.
    private const float SleepMargin = 8f;

    // A thief always faces back down the track.
    private static readonly Quaternion Facing = MathX.Euler(0f, 180f, 0f);

    private Animator? animator;
    // The parent's turn and the local turn the facing last gave: under the same parent turn the
    // same facing gives the same local turn, so it is set again only when either changed.
    private Quaternion facedUnder;
    private Quaternion facedLocal;
    private bool faced;
    // The clock's entry from which the frames slept through start (-1: awake, nothing missed).
    private int missedFrom = -1;
    private bool isRightMove = true;
    private bool isLeftMove;
    private bool isAnimationPlay = true;
    private bool isShowTarget;
    private readonly float runSpeed = 3.0f;
    // How long the pause at a leg's start shows (the animator's Wait state).
    private const float WaitPose = 0.6f;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0052", Justification = "The thief keeps its target with its record; the patrol itself never aims at it.")]
    private SceneNode? targetPosition;

    /// <summary>True while the thief stands waiting for the player.</summary>
    public bool IsWaiting => isShowTarget;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        int r = Engine.Random.Range(0, 2);
        isRightMove = r == 0;
        isLeftMove = r != 0;
        targetPosition = GamesManager.Instance?._Player[0].PlayerBody.Node;
    }

    protected override void Start()
    {
        if (CrossSprite is not null && PlayerManager.Instance is not null)
        {
            CrossSprite.LookAt(PlayerManager.Instance.Node);
        }
    }

    protected override void Update()
    {
        if (missedFrom >= 0)
        {
            RunMissedFrames();
        }
        if (isRightMove)
        {
            Leg(endPoint, towardEnd: true, "Right");
        }
        else if (isLeftMove)
        {
            Leg(startPoint, towardEnd: false, "Left");
        }
        Face();
        // Whether to sleep is asked every eighth frame: when it sleeps does not change where it is.
        if (Clock is not null && SleepsWhenFar && !isShowTarget && Node.Parent is not null && (Engine.FrameCount & 7) == 0)
        {
            Vector3 centre = Node.Parent.Position;
            float radius = WakeDistance + PatrolReach(centre);
            if (!Engine.Nearby.AnyWatchedWithin(centre, radius + SleepMargin))
            {
                missedFrom = Clock.Count;
                SleepUntilNear(centre, radius);
            }
        }
    }

    // The patrol stays within reach of its centre: the farther of its two ends.
    private float PatrolReach(Vector3 centre) =>
        MathF.Max(Vector3.Distance(centre, startPoint.Position), Vector3.Distance(centre, endPoint.Position));

    /// <summary>
    /// The frames slept through, as <see cref="Update"/> would have run them: the place set back
    /// through the parents and read again each frame, exactly as setting and reading the node does.
    /// </summary>
    private void RunMissedFrames()
    {
        PatrolClock clock = Clock!;
        int from = missedFrom;
        missedFrom = -1;
        SceneNode? parent = Node.Parent;
        if (parent is null)
        {
            return;
        }
        Vector3 local = Node.LocalPosition;
        Vector3 world = Node.Position;
        bool moved = false;
        float sinceLegStart = float.PositiveInfinity;
        for (int i = from; i < clock.Count && clock.FrameAt(i) < Engine.FrameCount; i++)
        {
            float dt = clock.TimeAt(i);
            sinceLegStart += dt;
            SceneNode goal;
            bool towardEnd;
            if (isRightMove)
            {
                (goal, towardEnd) = (endPoint, true);
            }
            else if (isLeftMove)
            {
                (goal, towardEnd) = (startPoint, false);
            }
            else
            {
                continue;
            }
            if (isAnimationPlay)
            {
                Engine.Log.Log(towardEnd ? "Right" : "Left");
                isAnimationPlay = false;
                sinceLegStart = 0f;
            }
            Vector3 target = goal.Position;
            local = parent.InverseTransformPoint(MathX.MoveTowards(world, target, runSpeed * dt));
            world = parent.TransformPoint(local);
            moved = true;
            if (Vector3.Distance(world, target) < 0.1f)
            {
                isRightMove = !towardEnd;
                isLeftMove = towardEnd;
                isAnimationPlay = true;
            }
        }
        if (moved)
        {
            Node.LocalPosition = local;
        }
        // A leg that started in the last moments still shows its pause.
        if (sinceLegStart < WaitPose)
        {
            animator?.SetTrigger(ThiefAnimator.Wait);
        }
    }

    private void Face()
    {
        Quaternion under = Node.Parent?.Rotation ?? Quaternion.Identity;
        if (faced && SameBits(under, facedUnder) && SameBits(Node.LocalRotation, facedLocal))
        {
            return;
        }
        Node.Rotation = Facing;
        facedUnder = under;
        facedLocal = Node.LocalRotation;
        faced = true;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void Leg(SceneNode goal, bool towardEnd, string direction)
    {
        if (isAnimationPlay)
        {
            // Said once per leg rather than every frame, which would flood the log.
            Engine.Log.Log(direction);
            animator?.SetTrigger(ThiefAnimator.Wait);
            isAnimationPlay = false;
        }
        Node.Position = MathX.MoveTowards(Node.Position, goal.Position, runSpeed * Engine.DeltaTime);
        // Arrival counts within 0.1 units, so the thief turns round just short of the goal or on
        // it.
        if (Vector3.Distance(Node.Position, goal.Position) < 0.1f)
        {
            isRightMove = !towardEnd;
            isLeftMove = towardEnd;
            isAnimationPlay = true;
        }
    }

    /// <summary>Stops and waits for the player, then runs on 3 to 6 s later.</summary>
    public void WaitForPlayer()
    {
        isShowTarget = true;
        isRightMove = false;
        isLeftMove = false;
        animator?.SetBool(ThiefAnimator.IsRunning, false);
        animator?.SetTrigger(ThiefAnimator.Wait);
        // Scheduled by method name; until it fires both move flags stay false and Update only sets
        // the rotation.
        Invoke(nameof(RunPlayer), Engine.Random.Range(3.0f, 6.0f));
    }

    [DelayedCall]
    public void RunPlayer()
    {
        float d1 = Vector3.Distance(Node.Position, startPoint.Position);
        float d2 = Vector3.Distance(Node.Position, endPoint.Position);
        isAnimationPlay = true;
        isShowTarget = false;
        // True when the start is the nearer end or on a tie, so the thief sets off for the farther
        // one: with d1 = 2 and d2 = 5 it runs toward endPoint.
        if (d1 == MathF.Min(d1, d2))
        {
            isRightMove = true;
        }
        else
        {
            isLeftMove = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(SceneNames.PlayerTag))
        {
            return;
        }
        PlayerManager? runner = other.GetComponentInParent<PlayerManager>();
        if (runner is null || GamesManager.Instance is { RaceDecided: true })
        {
            // After the decision nobody is robbed: what the runners hold is the result.
            return;
        }
        for (int i = Math.Min(4, runner.StakerPlayer.Length - 1); i >= 0; i--)
        {
            SceneObject carrier = runner.StakerPlayer[i];
            if (carrier.ActiveInHierarchy)
            {
                carrier.GetComponent<Stacker>()?.DisableBoxAndInactive();
                break;
            }
        }
        if (other.Node.SiblingIndex == runner.ReturnLastStakerNum() + 1)
        {
            animator?.SetTrigger(ThiefAnimator.Catch);
            GamesManager.Instance!.PlaySounds(Sounds.Obstacle);
            ObstacleHitParticle?.SetActive(true);
        }
    }
}
