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

    private float speed = 2.15f;
    private int boxNumber;
    private Animator? animator;
    private Vector3 startPosition;
    private PlayerManager? playerManager;

    public int BoxNumber => boxNumber;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        playerManager = GetComponentInParent<PlayerManager>();
    }

    protected override void Start()
    {
        startPosition = Node.LocalPosition;
        animator?.SetBool("run", true);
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
}
