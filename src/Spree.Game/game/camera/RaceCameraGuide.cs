using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Leads the race camera round the track's turns. The camera follows <see cref="Guide"/> and
/// looks at <see cref="Look"/>; this places both every frame, after the runners have moved:
/// the guide on the player's place, turned to the track's heading a little ahead, the look
/// point on the road ahead. Both headings are smoothed. In a turn, with the rival close by,
/// the look point leans towards the pair's middle and the rig pulls back so both stay in view.
/// On a straight both headings are the straight's own, which is the runner's, and nothing
/// leans, so the camera sees exactly what it saw when it followed the runner itself. When the
/// race is lost it frames both runners, and then the places where they stood.
/// </summary>
public sealed class RaceCameraGuide : Component
{
    public PlayerManager Runner = null!;
    public PlayerManager? Rival;
    public SceneNode Guide = null!;
    public SceneNode Look = null!;

    /// <summary>The race camera: the pair framing aims from its place and pulls its rig back.</summary>
    public VirtualCamera Camera = null!;

    /// <summary>Where the camera looks, in the frame of the look heading: up and ahead of the runner.</summary>
    public Vector3 LookOffset = new(0f, 1.2f, 7f);

    /// <summary>How far ahead of the runner the track's heading turns the rig.</summary>
    public float HeadingAhead = 4f;

    /// <summary>How far ahead along the track the look heading points.</summary>
    public float LookAhead = 10f;

    /// <summary>Seconds for the headings to close 99% of a change.</summary>
    public float HeadingDamping = 0.8f;

    /// <summary>Within this distance of the player the rival is framed with it, in a turn; the framing fades out over <see cref="PairFade"/> beyond.</summary>
    public float PairDistance = 6f;

    public float PairFade = 2f;

    /// <summary>How far the rig pulls back when it frames the pair.</summary>
    public float PullBack = 4f;

    /// <summary>The stretch of track, behind and ahead of the player, in which a turn counts as near.</summary>
    public float TurnBehind = 8f;

    public float TurnAhead = 15f;

    /// <summary>Seconds for the pair framing to close 99% of a change.</summary>
    public float PairDamping = 0.6f;

    /// <summary>Seconds for the lost race's framing to close 99% of the change.</summary>
    public float LostDamping = 0.5f;

    /// <summary>When a lost race frames both runners, the rig pulls back this much further than the rival trails the player.</summary>
    public float LostMargin = 3f;

    /// <summary>The most the rig pulls back to frame a lost race.</summary>
    public float LostMostPullBack = 24f;

    private TrackLine? line;
    private float pair;
    private float lost;
    private int hint;
    private bool placed;
    private float heading;
    private float lookHeading;

    protected override void Start()
    {
        Rival ??= GamesManager.Instance?._Player[1];
        line = LineOf(GamesManager.LevelManagerInstance, Runner.Node.Position);
    }

    protected override void LateUpdate()
    {
        Vector3 root = Runner.Node.Position;
        if (line is null)
        {
            Guide.Position = root;
            Guide.Rotation = Runner.Node.Rotation;
            Look.Position = Runner.Node.TransformPoint(LookOffset);
            return;
        }

        float s = line.Project(root, ref hint);
        float wantHeading = line.HeadingAt(s + HeadingAhead);
        Vector3 ahead = line.PointAt(s + LookAhead) - root;
        float wantLook = MathF.Atan2(ahead.X, ahead.Z) * MathX.Rad2Deg;
        float dt = Engine.DeltaTime;
        if (!placed)
        {
            heading = wantHeading;
            lookHeading = wantLook;
            placed = true;
        }
        else
        {
            heading += CameraBrain.Damp(TrackLine.DeltaAngle(heading, wantHeading), HeadingDamping, dt);
            lookHeading += CameraBrain.Damp(TrackLine.DeltaAngle(lookHeading, wantLook), HeadingDamping, dt);
        }

        // On a straight the pair weight stays exactly 0, so nothing below moves the camera there.
        float wantPair = line.TurnWithin(s - TurnBehind, s + TurnAhead) > 1f ? Closeness() : 0f;
        pair += CameraBrain.Damp(wantPair - pair, PairDamping, dt);
        lost += CameraBrain.Damp((RaceLost() ? 1f : 0f) - lost, LostDamping, dt);
        float pullBack = PullBack * pair;

        Guide.Position = root;
        Guide.Rotation = YawRotation(heading);
        Vector3 look = root + Vector3.Transform(LookOffset, YawRotation(lookHeading));
        look = pair > 0f ? TowardsPair(look) : look;
        if (lost > 0f && Rival is not null)
        {
            FrameTheLoss(ref look, ref pullBack);
        }
        Camera.ThirdPerson!.CameraDistance = pullBack;
        Look.Position = look;
    }

    // Lost at the line, the rival has often fallen back out of the picture behind the player: the
    // camera looks at the pair's middle and pulls back past the rival, and keeps looking at the
    // places where they stood once the game-over screen has hidden them, wherever the rig's own
    // moves take the camera.
    private void FrameTheLoss(ref Vector3 look, ref float pullBack)
    {
        Vector3 player = Runner.PlayerBody.Node.Position;
        Vector3 rival = Rival!.PlayerBody.Node.Position;
        float trails = MathF.Max(0f, Vector3.Dot(player - rival, Vector3.Transform(Vector3.UnitZ, YawRotation(heading))));
        float framed = MathF.Min(LostMostPullBack, MathF.Max(pullBack, trails + LostMargin));
        pullBack += (framed - pullBack) * lost;
        look = Vector3.Lerp(look, (player + rival) * 0.5f + new Vector3(0f, 1f, 0f), lost);
    }

    // The lost flow has begun: the game-over screen is due or showing.
    private static bool RaceLost() =>
        GamesManager.isGameOver && GamesManager.Instance is { } gm
        && (gm.IsInvoking(nameof(GamesManager.GameFailFinal)) || gm.GameOver.ActiveSelf);

    /// <summary>
    /// Swings <paramref name="look"/> round the camera's place, at its height, so that the view's
    /// middle turns by the pair weight towards the middle between the two runners' bearings.
    /// The camera aims from its rig's place and is then shifted by its offset, sideways in its
    /// own frame, so the view runs parallel to the aim, through the shifted eye.
    /// </summary>
    private Vector3 TowardsPair(Vector3 look)
    {
        CameraPose last = Camera.State;
        Vector3 eye = last.Position;
        Vector3 aimFrom = eye - Vector3.Transform(Camera.CameraOffset?.Offset ?? Vector3.Zero, last.Rotation);
        float toPlayer = Bearing(Runner.PlayerBody.Node.Position - eye);
        float toRival = Bearing(Rival!.PlayerBody.Node.Position - eye);
        float middle = toPlayer + TrackLine.DeltaAngle(toPlayer, toRival) * 0.5f;
        float turn = TrackLine.DeltaAngle(Bearing(look - aimFrom), middle) * pair;
        return aimFrom + Vector3.Transform(look - aimFrom, YawRotation(turn));
    }

    private static float Bearing(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;

    /// <summary>1 with the rival within <see cref="PairDistance"/> of the player, falling to 0 over <see cref="PairFade"/> beyond.</summary>
    private float Closeness()
    {
        if (Rival is null)
        {
            return 0f;
        }
        float d = Vector3.Distance(Runner.PlayerBody.Node.Position, Rival.PlayerBody.Node.Position);
        return MathX.Clamp01((PairDistance + PairFade - d) / PairFade);
    }

    /// <summary>The centre line of <paramref name="level"/>'s track from its path triggers' waypoints, starting at <paramref name="start"/>.</summary>
    public static TrackLine? LineOf(LevelManager? level, Vector3 start)
    {
        SceneNode? paths = level?.StartPath.Parent;
        if (paths is null)
        {
            return null;
        }
        var points = new List<Vector3> { start };
        foreach (SceneNode child in paths.Children)
        {
            // The win line's waypoints start back at the line and run on past the end; the track's own end is enough.
            TriggerHandler? trigger = child.Object.GetComponent<TriggerHandler>();
            if (trigger is null || trigger.isWinLine || trigger.WayPoints is null)
            {
                continue;
            }
            foreach (SceneNode waypoint in trigger.WayPoints.Children)
            {
                points.Add(waypoint.Position);
            }
        }
        return new TrackLine(points);
    }

    private static Quaternion YawRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);
}
