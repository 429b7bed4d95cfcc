using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A racer: the player runner (steered by dragging) or the bot (steering itself). The root
/// follows the waypoints; only the body slides sideways, within ±<see cref="WidthRange"/>.
/// Stack bookkeeping, falls and thefts live in the partial files beside this one.
/// </summary>
public sealed partial class PlayerManager : Component
{
    /// <summary>Written by every runner at creation; the scene creates the player last so it names the player.</summary>
    public static PlayerManager? Instance;

    /// <summary>The steering gain a runner comes with.</summary>
    public const float DefaultSesitivety = 5.0f;

    public bool isBot;
    public float Sesitivety = DefaultSesitivety;
    public float WidthRange;
    public float Speed;
    public Animator animator = null!;
    public SceneObject HeadCanvas = null!;
    public SceneObject PlayerBody = null!;
    public SceneObject VFXObject = null!;
    public SceneObject VFXObject2 = null!;

    /// <summary>The player's purchase and gift bursts, fired in turn (none for the bot, which borrows the player's).</summary>
    public BurstRing? PurchaseBursts;
    public BurstRing? GiftBursts;
    public SceneObject Crwon = null!;
    public int CurrentWayPointNum;
    public List<SceneObject> WayPaths = new();
    public SceneObject[] StakerPlayer = [];
    public RectNode ValuationBox = null!;
    public Label MyValuationText = null!;
    public Label WolrdScore = null!;
    public Label AmountCollectedText = null!;
    public int AmountCollected;
    public int CollectedItemCounter;
    public int MyValuation;
    public int WinWayPointIndex;
    // Sized for the most a runner buys, so a purchase during the race makes no garbage.
    public List<int> CollectedValues = new(2 * MostBought);
    public bool cooldown;
    public bool canMove = true;

    /// <summary>
    /// Set when the race's result stops this runner (the rival when the player wins, both when the
    /// player loses): neither a get-up nor a path trigger sets it moving again.
    /// </summary>
    public bool HeldByResult;
    public bool isLeftRight = true;
    public bool isParenRotate = true;
    public string CurrentPathType = SceneNames.StraightPath;
    public int StackLimit = 6;

    private SceneObject animationObject = null!;
    /// <summary>
    /// Seconds until the bot's next steering choice. With side speed and axis both starting at
    /// zero, the bot runs straight for the first three seconds it may move.
    /// </summary>
    private float timeRemaining = 3.0f;
    private float botSideSpeed;
    /// <summary>
    /// Sideways direction of the bot: -1 left, 0 straight, 1 right.
    /// </summary>
    private int botHorizontalAxis;
    /// <summary>
    /// Holds one delegate for WriteBlend, so starting a lean does not allocate a new one.
    /// </summary>
    private Action<float> writeBlend = null!;

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        // Track items asleep until a runner comes near wake for this one.
        Engine.Nearby.Watch(Node);
    }

    protected override void OnEnable()
    {
        AmountCollected = 0;
        CollectedItemCounter = 0;
        AmountCollectedText.Text = Formats.Plain(AmountCollected);
        MyValuation = 0;
        MyValuationText.Text = Formats.Plain(MyValuation);
        // Last index of the path as it stands now, or -1 for an empty one; waypoints added later
        // are not counted.
        WinWayPointIndex = WayPaths.Count - 1;
    }

    protected override void Start()
    {
        animationObject = Engine.CreateObject(GameObject.Name + " lean");
        writeBlend = WriteBlend;
        // A runner built without its effects (as in a bare rig) fires none.
        if (!isBot && VFXObject is not null)
        {
            PurchaseBursts = new BurstRing(Engine, VFXObject, 8);
        }
        if (!isBot && VFXObject2 is not null)
        {
            GiftBursts = new BurstRing(Engine, VFXObject2, 4);
        }
        if (isBot)
        {
            BotRandomPosition();
        }
    }

    protected override void Update()
    {
        if (!GamesManager.isGameStart || GamesManager.isGameOver)
        {
            return;
        }
        if (isBot)
        {
            BotMovement();
        }
        else
        {
            PlayerTouchMovement();
        }
        if (canMove)
        {
            WayPointMovement();
        }
    }

    private void BotRandomPosition()
    {
        SceneNode body = PlayerBody.Node;
        // Gives the bot a varied starting lane; BotMovement later clamps it to WidthRange.
        body.LocalPosition = body.LocalPosition with { X = Engine.Random.Range(-1.5f, 1.5f) };
    }

    private void PlayerTouchMovement()
    {
        InputState input = Engine.Input;
        if (!(isLeftRight || canMove) || input.TouchCount <= 0)
        {
            return;
        }
        Touch touch = input.GetTouch(0);
        float dx = touch.DeltaPosition.X;
        if (dx > 0f)
        {
            RightLook();
        }
        else
        {
            LeftLook();
        }
        if (touch.Phase == TouchPhase.Ended)
        {
            LookForward();
        }
        SceneNode body = PlayerBody.Node;
        Vector3 p = body.LocalPosition;
        // With WidthRange 2, a body at 1.9 and a delta of 10 at sensitivity 5 over 0.02 s would
        // reach 2.9, and is held at 2.
        float x = MathX.Clamp(p.X + dx * Sesitivety * Engine.DeltaTime, -WidthRange, WidthRange);
        body.LocalPosition = p with { X = x };
    }

    private void BotMovement()
    {
        if (!canMove)
        {
            return;
        }
        float dt = Engine.DeltaTime;
        // The timer runs only while the race is on and canMove is true, so a stopped bot keeps its
        // current choice for when it moves again.
        if (timeRemaining > 0f)
        {
            timeRemaining -= dt;
        }
        else
        {
            timeRemaining = Engine.Random.Range(0.75f, 1.5f);
            botSideSpeed = Engine.Random.Range(0.5f, 1.5f);
            int r = Engine.Random.Range(0, 3);
            if (r == 2)
            {
                botHorizontalAxis = 1;
                RightLook();
            }
            else if (r == 1)
            {
                botHorizontalAxis = -1;
                LeftLook();
            }
            else
            {
                botHorizontalAxis = 0;
                LookForward();
            }
        }
        SceneNode body = PlayerBody.Node;
        Vector3 p = body.LocalPosition;
        float x = p.X + dt * (botSideSpeed * botHorizontalAxis);
        // The slide ends 0.05 short of the edge: with WidthRange 2 that is 1.95. Zeroing the speed
        // keeps the bot there, upright, until the timer picks a new speed and direction.
        float w = WidthRange - 0.05f;
        if (x <= -w || x >= w)
        {
            LookForward();
            botSideSpeed = 0f;
        }
        body.LocalPosition = p with { X = MathX.Clamp(x, -WidthRange, WidthRange) };
    }

    private void WayPointMovement()
    {
        Vector3 p = Node.Position;
        Vector3 q = WayPaths[CurrentWayPointNum].Node.Position;
        // Stops at the last index, so indexing WayPaths stays in range after the final waypoint.
        // PlayerBodyUpdate reads the target afresh, so a switch takes effect in the same frame.
        if (Vector3.Distance(p, q) < 0.5f && CurrentWayPointNum < WayPaths.Count - 1)
        {
            CurrentWayPointNum++;
        }
        if (isParenRotate)
        {
            PlayerBodyUpdate();
        }
        else
        {
            // Using the frame time as the blend factor closes a share of the remaining angle,
            // about 2% at 0.02 s, so the turn eases out.
            Node.Rotation = MathX.Slerp(Node.Rotation, MathX.LookRotation(Vector3.UnitZ, Vector3.UnitY), Engine.DeltaTime);
        }
    }

    private void PlayerBodyUpdate()
    {
        float dt = Engine.DeltaTime;
        Vector3 target = WayPaths[CurrentWayPointNum].Node.Position;
        Node.Position = MathX.MoveTowards(Node.Position, target, Speed * dt);
        // Measured after the step, so the runner faces the waypoint from its new position.
        Vector3 d = target - Node.Position;
        Quaternion look = MathX.LookRotation(d, Vector3.UnitY);
        // On the last leg the turn is applied twice a frame: at 0.02 s it closes about 3.96% of
        // the angle instead of 2%.
        if (CurrentWayPointNum == WayPaths.Count - 1)
        {
            Node.Rotation = MathX.Slerp(Node.Rotation, look, dt);
        }
        Node.Rotation = MathX.Slerp(Node.Rotation, look, dt);
    }

    private void LeftLook() => LeanTo(0.25f);

    private void RightLook() => LeanTo(0.75f);

    /// <summary>
    /// Starts no tween once the blend is exactly 0.5; a bot resting at an edge calls this every
    /// frame and would otherwise keep adding tweens.
    /// </summary>
    private void LookForward()
    {
        if (animator.GetFloat(RunnerAnimator.Blend) != 0.5f)
        {
            LeanTo(0.5f);
        }
    }

    /// <summary>
    /// Starts from the current blend, so reversing mid-lean does not jump: 0.25 is left, 0.5
    /// upright, 0.75 right. Needs animationObject and writeBlend, which Start creates.
    /// </summary>
    private void LeanTo(float target) =>
        Engine.Tweens.Value(animationObject, animator.GetFloat(RunnerAnimator.Blend), target, 0.125f, writeBlend);

    private void WriteBlend(float v) => animator.SetFloat(RunnerAnimator.Blend, v);
}
