using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The flag and name over a runner's head. A banner given a <see cref="Rival"/> rises above it
/// while the two would cover each other on screen, as at the start line, and settles back
/// once the runners draw apart.
/// </summary>
public sealed class HeadBanner : Component
{
    public Image FlagImg = null!;
    public Label Name = null!;
    public bool isBot;

    /// <summary>The banner to keep clear of; only one of a pair has it, so one rises and one stays.</summary>
    public HeadBanner? Rival;

    /// <summary>How far it rises, in world units: a banner's height and a gap.</summary>
    public float Lift = 0.7f;

    /// <summary>World units a second while rising or settling.</summary>
    public float LiftSpeed = 2.5f;

    private Vector3 rest;
    private float lift;

    /// <summary>Where the banner sits under its runner before any lift; <see cref="BannerFollow"/> moves it with the head.</summary>
    public Vector3 Rest
    {
        get => rest;
        set => rest = value;
    }

    /// <summary>How far the banner has risen now.</summary>
    public float CurrentLift => lift;

    protected override void Awake() => rest = Node.LocalPosition;

    protected override void OnEnable()
    {
        GamesManager gm = GamesManager.Instance!;
        if (isBot)
        {
            Name.Text = GamesManager.BotName ?? "";
            FlagImg.Sprite = gm.FlagImages[GamesManager.BotCountry];
        }
        else
        {
            Name.Text = GamesManager.PlayerName ?? "";
            FlagImg.Sprite = gm.FlagImages[GamesManager.PlayerCountry];
        }
        // Appear already clear of the rival rather than slide out of it.
        SetLift(Rival is not null && Covers(Rival) ? Lift : 0f);
    }

    protected override void LateUpdate()
    {
        Node.LocalPosition = rest + new Vector3(0f, lift, 0f);
        if (Rival is null)
        {
            return;
        }
        float target = Covers(Rival) ? Lift : 0f;
        SetLift(MathX.MoveTowards(lift, target, LiftSpeed * Engine.DeltaTime));
    }

    private void SetLift(float value)
    {
        lift = value;
        Node.LocalPosition = rest + new Vector3(0f, lift, 0f);
    }

    /// <summary>
    /// Whether this banner at its resting height and the other one overlap as the camera sees
    /// them: world canvases face the camera and shrink with depth.
    /// </summary>
    private bool Covers(HeadBanner other)
    {
        Canvas? mine = GameObject.GetComponent<Canvas>();
        Canvas? theirs = other.GameObject.GetComponent<Canvas>();
        if (mine is null || theirs is null)
        {
            return false;
        }
        CameraPose cam = Engine.Cameras.Pose;
        Vector3 forward = MathX.Forward(cam.Rotation);
        Vector3 right = MathX.Right(cam.Rotation);
        Vector3 up = MathX.Up(cam.Rotation);
        Vector3 a = Node.Position - new Vector3(0f, lift, 0f) - cam.Position;
        Vector3 b = other.Node.Position - cam.Position;
        float za = Vector3.Dot(a, forward);
        float zb = Vector3.Dot(b, forward);
        if (za <= 0.1f || zb <= 0.1f)
        {
            return false;
        }
        // On a screen one unit away: centres and half sizes, with a little room between.
        const float room = 1.1f;
        Vector2 half(Canvas c, float z) => c.WorldSize / c.PixelsPerUnit * (0.5f * room / z);
        Vector2 ha = half(mine, za);
        Vector2 hb = half(theirs, zb);
        float dx = Vector3.Dot(a, right) / za - Vector3.Dot(b, right) / zb;
        float dy = Vector3.Dot(a, up) / za - Vector3.Dot(b, up) / zb;
        return MathF.Abs(dx) < ha.X + hb.X && MathF.Abs(dy) < ha.Y + hb.Y;
    }
}
