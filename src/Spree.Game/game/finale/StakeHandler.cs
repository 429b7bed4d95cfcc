using System.Collections;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The staircase finale, which a level may choose instead of the stair: the runner is lifted
/// onto one new box at a time, and after every fifth box it walks on to start the next step
/// column, while the camera pulls back half a unit per box. The level is won 0.8 s after the
/// last box.
/// </summary>
public sealed class StakeHandler : Component
{
    public static StakeHandler? Instance;

    // REF
    public VirtualCamera? virtualCamera;
    public SceneObject[] StakeBox = [];

    // SETTINGS
    public float giftYOffset = 0.25f;

    /// <summary>The most boxes a runner can bring to this finale (purchases and cash).</summary>
    public int MostBoxes = PlayerManager.MostBought;
    public float playerYOffset = 0.5f;
    public float forwardZOffset = 5.0f;
    public float forwardSpeed = 10.0f;

    public Queue<SceneNode> GiftCollection = new();
    public Action? EndFunction;
    public SceneNode? playerTransform;
    public Vector3 startPosition;
    public int stairCount;
    public float startP;
    public float endP;
    public float tvalue;
    public float offSetValue;
    public bool isTimeUpdate;
    private BoxPool? boxes;
    // A box's lift and a column's walk, made once and started again for every box and column.
    private StakeLift? lift;
    private StakeWalk? walk;
    // The climb's waits, taken as the handler is made: a duration's first wait is made once per run.
    private readonly object boxWait = Wait.Seconds(0.01f);
    private readonly object winWait = Wait.Seconds(0.8f);
    private IEnumerator? climb;
    private IEnumerator? follow;
    private IEnumerator? zoomOut;

    /// <summary>The staircase has started (for what the scene shows over it).</summary>
    public bool Climbing { get; private set; }

    /// <summary>Boxes placed so far.</summary>
    public int BoxesPlaced { get; private set; }

    public static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    // A level with the other finale makes no handler of this kind: the last one must not keep its
    // scene alive after it (nor be started from a scene it is not in).
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        startPosition = Node.Position;
        playerTransform = PlayerManager.Instance?.PlayerBody.Node;
        boxes = new BoxPool(Engine, StakeBox, MostBoxes);
        GiftCollection.EnsureCapacity(MostBoxes);
        Node.ReserveChildren(Node.ChildCount + MostBoxes);
        lift = new StakeLift(this);
        walk = new StakeWalk(this);
        // The finale's sequences are made now, so its start makes no garbage.
        climb = SetStairPosition();
        follow = FollowPlayerPos();
        zoomOut = CameraZoomOut();
    }

    protected override void Update()
    {
        if (isTimeUpdate)
        {
            offSetValue = startP + (endP - startP) * MathX.Clamp01(tvalue);
        }
    }

    /// <summary>Starts the staircase with <paramref name="count"/> boxes for the runner whose body is <paramref name="playerPosition"/>.</summary>
    public void ActiveStair(int count, SceneNode playerPosition)
    {
        Node.Position = playerPosition.Position;
        stairCount = count;
        Climbing = true;
        StartCoroutine(Once(ref climb) ?? SetStairPosition());
        StartCoroutine(Once(ref follow) ?? FollowPlayerPos());
        StartCoroutine(Once(ref zoomOut) ?? CameraZoomOut());
    }

    // A sequence made at the start, used by the first finale; one started again is made anew.
    private static IEnumerator? Once(ref IEnumerator? made)
    {
        IEnumerator? e = made;
        made = null;
        return e;
    }

    public IEnumerator SetStairPosition()
    {
        SceneNode runner = playerTransform!;
        int currentForwarOffset = 4;
        float giftPosOffset = 0f;
        runner.Position = startPosition;
        int i = 0;
        while (i < stairCount)
        {
            int r = Engine.Random.Range(0, StakeBox.Length);
            SceneNode currentGiftBox = boxes!.Take(r, startPosition, Quaternion.Identity).Node;
            Vector3 here = Node.Position;
            currentGiftBox.Position = new Vector3(here.X, giftPosOffset, here.Z);
            currentGiftBox.SetParent(Node, keepWorld: true);
            Vector3 p = currentGiftBox.Position;
            giftPosOffset += giftYOffset;
            yield return StartCoroutine(PlayerTransitionStep(p));
            GiftCollection.Enqueue(currentGiftBox);
            BoxesPlaced = i + 1;
            if (i == currentForwarOffset)
            {
                // The five oldest boxes stay behind as a step column.
                for (int k = 0; k < 5; k++)
                {
                    if (GiftCollection.Count > 0)
                    {
                        GiftCollection.Dequeue().SetParent(null, keepWorld: true);
                    }
                }
                currentForwarOffset += 5;
                yield return StartCoroutine(MoveForwardStep());
            }
            else
            {
                yield return boxWait;
            }
            i++;
        }
        yield return winWait;
        GamesManager.Instance!.GameCompleteCall();
    }

    /// <summary>Puts the runner on a new box and lifts it one unit (one lift at a time: the object is reused).</summary>
    public IEnumerator PlayerTransitionStep(Vector3 start) => (lift ??= new StakeLift(this)).Begin(start);

    /// <summary>Walks the runner on to the place of the next step column (one walk at a time: the object is reused).</summary>
    public IEnumerator MoveForwardStep() => (walk ??= new StakeWalk(this)).Begin();

    /// <summary>Keeps the handler under the runner, on the ground.</summary>
    public IEnumerator FollowPlayerPos()
    {
        SceneNode runner = playerTransform!;
        while (true)
        {
            Node.Position = new Vector3(runner.Position.X, 0f, Node.Position.Z);
            yield return null;
        }
    }

    /// <summary>Pulls the camera back half a unit per box over five seconds.</summary>
    public IEnumerator CameraZoomOut() => Zoom(0f, 0.2f, relative: true, byStairs: true);

    /// <summary>Brings the camera in to a depth of 10 over ten seconds.</summary>
    public IEnumerator CameraZoomIn() => Zoom(-10f, 0.1f, relative: false);

    /// <summary>The runner rises to the top of a staircase of <see cref="stairCount"/> steps.</summary>
    public IEnumerator PlayerTransition()
    {
        SceneNode runner = playerTransform!;
        Vector3 winTarget = startPosition + new Vector3(0f, playerYOffset * stairCount - playerYOffset, 0f);
        while (true)
        {
            float y0 = runner.Position.Y;
            runner.Position = MathX.MoveTowards(runner.Position, winTarget, 10f * Engine.DeltaTime);
            if (MathX.Approximately(y0, winTarget.Y))
            {
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Walks on without stopping, leaving five boxes behind every <see cref="forwardZOffset"/> units.</summary>
    public IEnumerator MoveForward()
    {
        SceneNode runner = playerTransform!;
        float offset = 0f;
        while (true)
        {
            Vector3 l = Node.LocalPosition;
            float z = l.Z + forwardSpeed * Engine.DeltaTime;
            Vector3 rp = runner.Position;
            runner.Position = new Vector3(rp.X, rp.Y, z);
            Node.LocalPosition = new Vector3(rp.X, l.Y, z);
            if (Node.Position.Z >= startPosition.Z + offset)
            {
                offset += forwardZOffset;
                for (int k = 0; k < 5; k++)
                {
                    if (GiftCollection.Count == 0)
                    {
                        EndFunction?.Invoke();
                        yield break;
                    }
                    GiftCollection.Dequeue().SetParent(null, keepWorld: true);
                }
            }
            yield return null;
        }
    }

    // By stairs: the end is half a unit per box, counted when the zoom starts (it may be made before the count is known).
    private IEnumerator Zoom(float end, float camSpeed, bool relative, bool byStairs = false)
    {
        if (byStairs)
        {
            end = stairCount * (-10) * 0.05f;
        }
        FollowStage? cineTransposer = virtualCamera?.Transposer;
        if (cineTransposer is null)
        {
            yield break;
        }
        isTimeUpdate = true;
        tvalue = 0f;
        startP = cineTransposer.FollowOffset.Z;
        offSetValue = startP;
        endP = relative ? startP + end : end;
        while (true)
        {
            tvalue += camSpeed * Engine.DeltaTime;
            cineTransposer.FollowOffset = new Vector3(0f, 5f, offSetValue);
            if (tvalue >= 1f)
            {
                isTimeUpdate = false;
                yield break;
            }
            yield return null;
        }
    }
}
