using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A thief patrolling across the track; touching a runner, it takes the topmost loaded carrier away.</summary>
public sealed class ThiefBehaviour : Component
{
    public SceneNode? CrossSprite;
    public SceneNode startPoint = null!;
    public SceneNode endPoint = null!;
    public SceneObject? ObstacleHitParticle;

    // A thief always faces back down the track.
    private static readonly Quaternion Facing = MathX.Euler(0f, 180f, 0f);

    private Animator? animator;
    // The parent's turn and the local turn the facing last gave: under the same parent turn the
    // same facing gives the same local turn, so it is set again only when either changed.
    private Quaternion facedUnder;
    private Quaternion facedLocal;
    private bool faced;
    private bool isRightMove = true;
    private bool isLeftMove;
    private bool isAnimationPlay = true;
    private bool isShowTarget;
    private readonly float runSpeed = 3.0f;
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
        if (isRightMove)
        {
            Leg(endPoint, towardEnd: true, "Right");
        }
        else if (isLeftMove)
        {
            Leg(startPoint, towardEnd: false, "Left");
        }
        Face();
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
        Invoke(nameof(RunPlayer), Engine.Random.Range(3.0f, 6.0f));
    }

    [DelayedCall]
    public void RunPlayer()
    {
        float d1 = Vector3.Distance(Node.Position, startPoint.Position);
        float d2 = Vector3.Distance(Node.Position, endPoint.Position);
        isAnimationPlay = true;
        isShowTarget = false;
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
