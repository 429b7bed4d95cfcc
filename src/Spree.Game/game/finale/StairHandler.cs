using System.Collections;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The stair finale of a won race: the player's gifts become a column of boxes that lifts the
/// runner, then the column rides forward through the win markers, each of which takes up to
/// five boxes and a share of the score, until the last box is gone and the level is won.
/// </summary>
public sealed class StairHandler : Component
{
    public static StairHandler? Instance;

    // REF
    public VirtualCamera? virtualCamera;
    public SceneObject[] StairBox = [];

    // SETTINGS
    public float giftYOffset = 0.25f;

    /// <summary>The most boxes a runner can bring to this finale (purchases and cash).</summary>
    public int MostBoxes = PlayerManager.MostBought;

    public float forwardSpeed = 20.0f;
    public Queue<SceneNode> GiftCollection = new();
    public SceneNode? playerTransform;
    public Vector3 startPosition;
    public int stairCount;
    public bool isHorizontalMove;
    public bool isMoveForward = true;
    public Vector3 endPosition = new(0f, 0f, 500f);
    public SceneNode? box;
    public bool isTransition = true;
    public float Score;
    public float currentScore;
    public float lastScore;
    public bool isFirst = true;
    public bool isOneTime = true;
    public bool isComplete;
    private BoxPool? boxes;

    // The thrown gifts, copied at level load and thrown in turn: two at each marker while more
    // than five boxes are left, so a column of the most boxes bought never runs out of them.
    private readonly List<ThrownGift> gifts = new();
    private int nextGift;

    // The throws at the markers, made at level load and started again at each marker.
    private readonly List<GiftThrow> throws = new();

    // The score's count-up, made once: one owner object and one update for every marker.
    private SceneObject? scoreOwner;
    private Action<float>? showScore;
    // The climb's waits, taken as the handler is made: a duration's first wait is made once per run.
    private readonly object settleWait = Wait.Seconds(0.5f);
    private readonly object boxWait = Wait.Seconds(0.084f);
    private readonly object walkWait = Wait.Seconds(0.8f);
    private IEnumerator? climb;
    private IEnumerator? rise;
    private IEnumerator? forward;
    private Action? arrived;
    private Label? scoreText;
    private int scoreShown;
    private int markersPassed;

    /// <summary>The multiplier of the last win marker the stair entered (markers count x1, x2, ... in the order they are met); 0 before the first.</summary>
    public int MarkersReached => markersPassed;

    /// <summary>The pitch of the tick for box <paramref name="i"/> of <paramref name="count"/>: a semitone at a time up to two octaves over the whole column.</summary>
    public static float TickPitch(int i, int count) => MathF.Pow(2f, MathF.Round(24f * i / Math.Max(1, count - 1)) / 12f);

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
        Node.Position += new Vector3(0f, 0f, -5f);
        startPosition = Node.Position;
        boxes = new BoxPool(Engine, StairBox, MostBoxes);
        // The column's boxes are children of the handler and queued: room for all of them now.
        GiftCollection.EnsureCapacity(MostBoxes);
        Node.ReserveChildren(Node.ChildCount + MostBoxes);
        SceneObject[] props = GamesManager.Instance?.PropObjects ?? [];
        for (int i = 0; props.Length > 0 && i < 2 * (PlayerManager.MostBought / 5); i++)
        {
            SceneObject copy = Engine.Instantiate(props[0], Vector3.Zero, Quaternion.Identity);
            copy.SetActive(false);
            gifts.Add(copy.AddComponent(new ThrownGift()));
        }
        for (int i = 0; i < 2; i++)
        {
            throws.Add(new GiftThrow(this));
        }
        scoreOwner = Engine.CreateObject("score count");
        showScore = ShowScore;
        // The finale's sequences and its arrival are made now, so its start makes no garbage.
        climb = SetStairPosition();
        rise = PlayerTransition();
        forward = MoveForward();
        arrived = Arrived;
        if (virtualCamera?.CameraOffset is { } extension)
        {
            extension.Offset = new Vector3(0f, 2.5f, 0f);
        }
    }

    protected override void Update()
    {
        if (isHorizontalMove && playerTransform is not null)
        {
            Vector3 p = Node.Position;
            Node.Position = new Vector3(playerTransform.Position.X, p.Y, p.Z);
        }
    }

    /// <summary>Starts the finale with <paramref name="count"/> boxes under the runner whose body is <paramref name="playerT"/>.</summary>
    public void ActiveStair(int count, SceneNode playerT)
    {
        GamesManager gm = GamesManager.Instance!;
        gm._Player[0].HeadCanvas.SetActive(false);
        gm._Player[1].HeadCanvas.SetActive(false);
        PlayerManager.Instance!.DisableStakers();
        playerTransform = playerT;
        Engine.Tweens.Move(playerT.Object, Node.Position, 0.2f).SetOnComplete(arrived ??= Arrived);
        CameraManager.Instance?.SwitchToCamV2();
        PlayerManager.Instance.isLeftRight = false;
        stairCount = count;
        StartCoroutine(Once(ref climb) ?? SetStairPosition());
    }

    private void Arrived() => GamesManager.Instance!._Player[0].animator.SetTrigger(RunnerAnimator.Idle);

    // A sequence made at the start, used by the first finale; one started again is made anew.
    private static IEnumerator? Once(ref IEnumerator? made)
    {
        IEnumerator? e = made;
        made = null;
        return e;
    }

    public IEnumerator SetStairPosition()
    {
        yield return settleWait;
        StartCoroutine(Once(ref rise) ?? PlayerTransition());
        isHorizontalMove = true;
        float offset = 0f;
        int i = 0;
        while (i < stairCount)
        {
            int r = Engine.Random.Range(0, StairBox.Length);
            box = boxes!.Take(r, startPosition, Quaternion.Identity).Node;
            box.SetParent(Node, keepWorld: true);
            box.LocalPosition = new Vector3(0f, box.LocalPosition.Y + offset, 0f);
            offset += giftYOffset;
            GiftCollection.Enqueue(box);
            Engine.Services.Haptics.LightImpact();
            GamesManager.Instance?.PlayCue(Sounds.StairTick, TickPitch(i, stairCount));
            if (i == stairCount - 1)
            {
                isTransition = false;
            }
            yield return boxWait;
            i++;
        }
        yield return walkWait;
        StartCoroutine(Once(ref forward) ?? MoveForward());
    }

    /// <summary>The climb: the runner rises with the growing column, then rides its top box.</summary>
    public IEnumerator PlayerTransition()
    {
        SceneNode runner = playerTransform!;
        GamesManager.Instance!._Player[0].DisableStakers();
        Node.Rotation = Quaternion.Identity;
        float velocity = 12.0f;
        Vector3 pos = runner.Position;
        while (true)
        {
            if (box is not null)
            {
                Vector3 p = runner.Position;
                var to = new Vector3(p.X, box.Position.Y + 2f * giftYOffset, pos.Z);
                runner.Position = MathX.MoveTowards(p, to, velocity * Engine.DeltaTime);
            }
            if (!isTransition)
            {
                runner.Position = box!.Position + new Vector3(0f, giftYOffset, 0f);
            }
            yield return null;
        }
    }

    /// <summary>The forward move through the win markers, behind the race camera again.</summary>
    public IEnumerator MoveForward()
    {
        CameraManager.Instance?.SwitchToCamV1();
        SceneNode runner = playerTransform!;
        while (true)
        {
            if (!isMoveForward)
            {
                yield break;
            }
            float z = Node.Position.Z + forwardSpeed * Engine.DeltaTime;
            Vector3 rp = runner.Position;
            runner.Position = new Vector3(rp.X, rp.Y, z);
            Node.Position = new Vector3(rp.X, Node.Position.Y, z);
            if (Node.Position.Z > endPosition.Z)
            {
                Engine.Log.Log("Break");
                if (GiftCollection.Count > 0)
                {
                    // Past the last marker with boxes left: the level is won all the same, not left hanging.
                    isHorizontalMove = false;
                    PlayerManager.Instance!.animator.SetTrigger(RunnerAnimator.Win);
                    GamesManager.Instance!.GameCompleteCall();
                }
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Two gifts thrown up out of the stair, spinning (a throw still going keeps its own object).</summary>
    public IEnumerator GiftFire()
    {
        foreach (GiftThrow t in throws)
        {
            if (!t.Running)
            {
                return t.Begin();
            }
        }
        var made = new GiftThrow(this);
        throws.Add(made);
        return made.Begin();
    }

    /// <summary>One gift of a throw: up out of the stair, spinning.</summary>
    internal void ThrowOneGift()
    {
        SceneObject[] props = GamesManager.Instance!.PropObjects;
        int r = Engine.Random.Range(0, props.Length);
        int z = Engine.Random.Range(-60, 60);
        SceneObject gift = Throw(props, r, playerTransform!.Position + new Vector3(0f, 2.75f, 0f), MathX.Euler(0f, 180f, z));
        // The shop gifts may already carry a resting body; a second one would move the gift twice.
        Rigidbody body = gift.GetComponent<Rigidbody>() ?? gift.AddComponent(new Rigidbody());
        body.IsKinematic = false;
        body.UseGravity = true;
        int m = Engine.Random.Range(700, 1000);
        body.AddForce(gift.Node.Up * m, ForceMode.Force);
        int a = Engine.Random.Range(0, 360);
        int b = Engine.Random.Range(0, 360);
        int c = Engine.Random.Range(0, 360);
        body.AddTorque(new Vector3(a, b, c), ForceMode.Force);
    }

    /// <summary>The next gift of the ring in the look of <paramref name="props"/>[<paramref name="look"/>], still, shown for 3 s; a new copy if there is none.</summary>
    private SceneObject Throw(SceneObject[] props, int look, Vector3 position, Quaternion rotation)
    {
        if (gifts.Count == 0)
        {
            SceneObject made = Engine.Instantiate(props[look], position, rotation);
            made.SetActive(true);
            Engine.Destroy(made, 3f);
            return made;
        }
        ThrownGift next = gifts[nextGift];
        nextGift = (nextGift + 1) % gifts.Count;
        SceneObject gift = next.GameObject;
        gift.SetActive(false);
        BoxPool.CopyColours(props[look].Node, gift.Node);
        if (gift.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        gift.Node.Position = position;
        gift.Node.Rotation = rotation;
        gift.SetActive(true);
        next.ShowFor(3f);
        return gift;
    }

    // A new text only when the whole number changes, not on every frame of the count.
    private void ShowScore(float v)
    {
        if ((int)v != scoreShown && scoreText is not null)
        {
            scoreShown = (int)v;
            Formats.ShowPlain(scoreText, "YOU ", scoreShown);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(SceneNames.WinTag))
        {
            return;
        }
        // Each marker counts once.
        Collider? marker = other.GameObject.GetComponent<Collider>();
        if (marker is not null)
        {
            marker.Enabled = false;
        }
        GamesManager.Instance?.PlayCue(Sounds.MarkerTick, MathF.Pow(2f, 2f * Math.Min(markersPassed++, 12) / 12f));
        if (isFirst)
        {
            float s = 1000000 - GamesManager.Instance!._Player[0].MyValuation;
            Score = s;
            currentScore = s;
            isFirst = false;
            int q = GiftCollection.Count / 5;
            lastScore = s / q;
            Score = s - lastScore;
        }
        else
        {
            Score -= lastScore;
        }
        // Fewer than five boxes leave no share to take (0/0 included): the score is simply gone.
        if (Score < 0f || float.IsNaN(Score))
        {
            Score = 0f;
        }
        scoreText = GamesManager.Instance!._Player[0].MyValuationText;
        scoreShown = int.MinValue;
        // A marker's count takes over from the last one's (markers are one count apart).
        Engine.Tweens.Cancel(scoreOwner!);
        Engine.Tweens.Value(scoreOwner!, currentScore, Score, 0.6f, showScore!);
        Deque(other);
    }

    /// <summary>Up to five of the lowest boxes fly into the marker; the last one ends the finale.</summary>
    public void Deque(Collider other)
    {
        SceneNode runner = playerTransform!;
        if (isOneTime)
        {
            isComplete = GiftCollection.Count == 50;
            isOneTime = false;
        }
        if (GiftCollection.Count > 5)
        {
            PlayerManager.Instance!.animator.SetTrigger(RunnerAnimator.Spin);
            StartCoroutine(GiftFire());
        }
        SceneNode markerNode = other.Node;
        for (int k = 0; k < 5; k++)
        {
            if (GiftCollection.Count == 1)
            {
                Vector3 r = runner.Position;
                float y = markerNode.Position.Y;
                Vector3 target = isComplete ? new Vector3(r.X, y + 5f, r.Z + 4f) : new Vector3(r.X, y, r.Z);
                Engine.Tweens.Move(runner.Object, target, 0.65f).SetDelay(0.5f).SetEase(Ease.OutQuint);
            }
            if (GiftCollection.Count == 0)
            {
                isHorizontalMove = false;
                StopAllCoroutines();
                PlayerManager.Instance!.animator.SetTrigger(RunnerAnimator.Win);
                GamesManager.Instance!.PlaySounds(Sounds.Cheer);
                GamesManager.Instance.GameCompleteCall();
                Engine.Services.Haptics.LightImpact();
                return;
            }
            SceneNode t = GiftCollection.Dequeue();
            t.SetParent(null, keepWorld: true);
            Vector3 landing = markerNode.GetChild(0).Position + new Vector3(0f, 2f, 0f);
            float delay = 1.0f - 0.2f * k;
            Engine.Tweens.Move(t.Object, landing, 0.2f).SetDelay(delay);
            Engine.Tweens.Scale(t.Object, Vector3.Zero, 0.2f).SetDelay(delay);
            if (k == 4)
            {
                Burst(t);
            }
            if (GiftCollection.Count == 0)
            {
                Burst(t);
                StopAllCoroutines();
                GamesManager.Instance!.GameCompleteCall();
                Engine.Services.Haptics.LightImpact();
                return;
            }
        }
    }

    private void Burst(SceneNode at)
    {
        PlayerManager.Instance?.GiftBursts?.Fire(at.Position);
    }
}
