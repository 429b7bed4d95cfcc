using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A stack carrier: a little character trotting after its runner with a pile of up to six boxes.</summary>
public sealed class Stacker : Component
{
    public bool isLeft;
    public SceneNode TargetTransform = null!;
    public Vector3 offset;
    public SceneNode LeftHandParent = null!;
    public SceneNode RightHandParent = null!;
    public SceneObject[] GiftBox = [];

    private static readonly Vector3 CameraBackOnShow = new(0f, 0.5f, -0.5f);
    private static readonly Vector3 CameraInOnHide = new(0f, -1f, 1f);

    private readonly float speed = 2.15f;
    private int boxNumber;
    private Animator? animator;
    private readonly float BoxForce = 2.0f;
    private Vector3 startPosition;
    private PlayerManager? playerManager;
    // Tumbles made with the carrier and started again; a second one only for a carrier taken twice within a tumble.
    private readonly List<CarrierFall> falls = new(2);

    public Stacker() => falls.Add(new CarrierFall(this));

    /// <summary>Boxes shown; also the slot the next box goes into.</summary>
    public int BoxNumber => boxNumber;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        playerManager = GetComponentInParent<PlayerManager>();
        // A copy's list came from its template: its tumbles are made for it.
        for (int i = 0; i < falls.Count; i++)
        {
            if (!falls[i].Moves(this))
            {
                falls[i] = new CarrierFall(this);
            }
        }
    }

    protected override void OnEnable()
    {
        animator?.SetBool(CarrierAnimator.IsRunning, true);
        // Each new carrier of the player pulls the race camera back a little, so the stack stays in view.
        if (playerManager is { isBot: false })
        {
            CameraManager.Instance?.BackRigcam(CameraBackOnShow);
        }
    }

    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            // Switched off, its tumbles are over even if they had not finished.
            foreach (CarrierFall f in falls)
            {
                f.Abandon();
            }
        }
        if (playerManager is { isBot: false })
        {
            CameraManager.Instance?.BackRigcam(CameraInOnHide);
        }
    }

    protected override void Start()
    {
        startPosition = Node.LocalPosition;
        animator?.SetBool(CarrierAnimator.IsRunning, true);
    }

    protected override void Update()
    {
        float dt = Engine.DeltaTime;
        Vector3 g = TargetTransform.LocalPosition + offset;
        Node.LocalPosition = MathX.MoveTowards(Node.LocalPosition, g, speed * dt);
        Vector3 d = TargetTransform.LocalPosition - Node.LocalPosition;
        Node.Rotation = MathX.Slerp(Node.Rotation, MathX.LookRotation(d, Vector3.UnitY), 3.5f * dt);
    }

    public void BoxEnable()
    {
        if (boxNumber <= 5 && boxNumber < GiftBox.Length)
        {
            GiftBox[boxNumber].SetActive(true);
            boxNumber++;
        }
    }

    /// <summary>Starts throwing the top box; the throw animation then calls <see cref="BoxInHand"/> and <see cref="BoxThrow"/>.</summary>
    public void BoxDisable()
    {
        if (boxNumber <= 0)
        {
            // Nothing to throw.
            return;
        }
        if (boxNumber < GiftBox.Length)
        {
            GiftBox[boxNumber].SetActive(false);
        }
        animator?.SetTrigger(isLeft ? CarrierAnimator.Left : CarrierAnimator.Right);
        boxNumber--;
    }

    public void BoxInHand()
    {
        SceneObject? b = TopBox();
        if (b is null)
        {
            return;
        }
        b.Node.SetParent(isLeft ? LeftHandParent : RightHandParent, keepWorld: true);
        b.Node.LocalPosition = Vector3.Zero;
        b.Node.LocalEulerAngles = Vector3.Zero;
    }

    public void BoxThrow()
    {
        SceneObject? b = TopBox();
        if (b is null)
        {
            return;
        }
        b.Node.DetachFromParent();
        Rigidbody? body = b.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.AddForce(new Vector3(isLeft ? -1f : 1f, 2f, 3f) * BoxForce, ForceMode.Impulse);
        }
        b.GetComponent<GiftBox>()?.DisableThisBox();
        isLeft = !isLeft;

        GamesManager? gm = GamesManager.Instance;
        if (gm is null || gm._Player.Length < 2)
        {
            return;
        }
        PlayerManager owner = Node.Parent?.Name == SceneNames.Player ? gm._Player[0] : gm._Player[1];
        if (owner.CollectedItemCounter > 0)
        {
            owner.DecreaseGiftOnStacker();
        }
    }

    /// <summary>A thief takes this carrier: every box it holds takes the runner's most recent purchase with it.</summary>
    public void DisableBoxAndInactive()
    {
        PlayerManager? r = playerManager;
        for (int i = 0; i < boxNumber && i < GiftBox.Length; i++)
        {
            GiftBox[i].SetActive(false);
            if (r is not null && r.AmountCollected >= 1)
            {
                // Cash pickups raise the count without recording a price, so the count can outrun the
                // list: take the newest price while there is one, and lower the count regardless.
                List<int> prices = r.CollectedValues;
                if (prices.Count > 0)
                {
                    r.MyValuation = Math.Max(0, Tally.Add(r.MyValuation, -prices[^1]));
                    prices.RemoveAt(prices.Count - 1);
                }
                string prefix = r.isBot ? GamesManager.Instance?.BotPrefix ?? GamesManager.BotName + " " : "YOU ";
                Formats.ShowPlain(r.MyValuationText, prefix, Tally.Add(1000000, -r.MyValuation));
                r.AmountCollected--;
            }
        }
        boxNumber = 0;
        if (!IsActiveAndEnabled)
        {
            // Already put away: no tumble to play, and it is still at home under its runner.
            return;
        }
        Node.DetachFromParent();
        StartCoroutine(FreeFall().Begin());
    }

    /// <summary>The tumble's start: the fall animation.</summary>
    internal void StartFall() => animator?.SetTrigger(CarrierAnimator.Fall);

    /// <summary>The tumble's end: the carrier is put away at home under its runner.</summary>
    internal void PutAwayAfterFall()
    {
        GameObject.SetActive(false);
        if (playerManager is not null)
        {
            Node.SetParent(playerManager.Node, keepWorld: false);
        }
        Node.LocalPosition = startPosition;
    }

    private CarrierFall FreeFall()
    {
        foreach (CarrierFall f in falls)
        {
            if (!f.Running)
            {
                return f;
            }
        }
        var made = new CarrierFall(this);
        falls.Add(made);
        return made;
    }

    /// <summary>The box the throw works on, if the carrier still holds one there (a thrown box is gone for good).</summary>
    private SceneObject? TopBox()
    {
        if (boxNumber < 0 || boxNumber >= GiftBox.Length || !GiftBox[boxNumber].ActiveSelf)
        {
            return null;
        }
        for (SceneNode? n = GiftBox[boxNumber].Node.Parent; n is not null; n = n.Parent)
        {
            if (n == Node)
            {
                return GiftBox[boxNumber];
            }
        }
        return null;
    }
}
