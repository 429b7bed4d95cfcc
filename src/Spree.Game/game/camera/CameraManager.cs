using System.Collections;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The camera director: the race camera follows the player's sideways offset and glides its
/// shoulder offset as carriers come and go; the finale camera frames the stair by stack size.
/// </summary>
public sealed class CameraManager : Component
{
    public static CameraManager? Instance;

    public VirtualCamera virtualCamera1 = null!;
    public CameraOffsetExtension CameraOffset = null!;
    public VirtualCamera virtualCamera2 = null!;
    public ThirdPersonFollow camV1thirdPerson = null!;
    public bool isRigcamFollow;

    /// <summary>End the glide when the whole offset has arrived, not only its z (see <see cref="Update"/>).</summary>
    public bool GlideEndsOnWholeOffset = true;

    private readonly object pulseWait = Wait.Seconds(0.25f);
    private Vector3 target;
    private bool isPriory = true;

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        camV1thirdPerson = virtualCamera1.ThirdPerson!;
        camV1thirdPerson.ShoulderOffset = new Vector3(0.5f, 8.0f, -13.5f);
    }

    protected override void Start()
    {
        camV1thirdPerson.Damping = new Vector3(10000f, 10000f, 2.0f);
    }

    protected override void Update()
    {
        if (isPriory)
        {
            PlayerManager player = GamesManager.Instance!._Player[0];
            Vector3 offset = CameraOffset.Offset;
            float x = player.PlayerBody.Node.LocalPosition.X;
            float w = player.WidthRange;
            if (x > 0f)
            {
                offset.X = w == 0f ? 0f : 1.65f * MathF.Min(1f, x / w);
            }
            else if (x < 0f)
            {
                offset.X = w == 0f ? 0f : -1.65f * MathF.Min(1f, x / -w);
            }
            CameraOffset.Offset = offset;
        }
        if (isRigcamFollow)
        {
            Vector3 s = MathX.MoveTowards(camV1thirdPerson.ShoulderOffset, target, 3.0f * Engine.DeltaTime);
            camV1thirdPerson.ShoulderOffset = s;
            // Comparing z alone would stop the glide after SwitchToCamV1, whose target differs only in x.
            bool arrived = GlideEndsOnWholeOffset
                ? MathX.Approximately(s.X, target.X) && MathX.Approximately(s.Y, target.Y) && MathX.Approximately(s.Z, target.Z)
                : MathX.Approximately(s.Z, target.Z);
            if (arrived)
            {
                isRigcamFollow = false;
                Engine.Log.Log("Off");
            }
        }
    }

    /// <summary>Glides the race camera's shoulder offset by <paramref name="t"/>, from wherever it is now.</summary>
    public void BackRigcam(Vector3 t)
    {
        target = camV1thirdPerson.ShoulderOffset + t;
        isRigcamFollow = true;
    }

    /// <summary>The race camera, close behind the player, goes live again.</summary>
    public void SwitchToCamV1()
    {
        isPriory = false;
        camV1thirdPerson.Damping = Vector3.One;
        SceneNode body = GamesManager.Instance!._Player[0].PlayerBody.Node;
        virtualCamera1.Follow = body;
        virtualCamera1.LookAt = body;
        camV1thirdPerson.ShoulderOffset = new Vector3(0f, 0f, -13.5f);
        CameraOffset.Offset = new Vector3(0f, 2.5f, 0f);
        virtualCamera1.Priority = 1;
        virtualCamera2.Priority = 0;
        isRigcamFollow = true;
        target = new Vector3(0.5f, 0f, -13.5f);
    }

    /// <summary>The finale camera goes live, further back the more gifts the player carries.</summary>
    public void SwitchToCamV2()
    {
        PlayerManager.Instance?.DisableStakers();
        virtualCamera2.Transposer!.FollowOffset = FinaleOffsetFor(GamesManager.Instance!._Player[0].AmountCollected);
        virtualCamera1.Priority = 0;
        virtualCamera2.Priority = 1;
    }

    /// <summary>The finale camera's follow offset for a stack of <paramref name="n"/> gifts.</summary>
    public static Vector3 FinaleOffsetFor(int n) => n switch
    {
        >= 46 => new Vector3(0, 73, -35),
        >= 41 => new Vector3(0, 60, -30),
        >= 35 => new Vector3(0, 52, -35),
        >= 31 => new Vector3(0, 48, -28),
        >= 21 => new Vector3(0, 41, -28),
        >= 11 => new Vector3(0, 25, -18),
        _ => new Vector3(0, 20, -16),
    };

    /// <summary>A short dead-zone pulse of the race camera's aim.</summary>
    public void SetANim() => StartCoroutine(DeadZonePulse());

    private IEnumerator DeadZonePulse()
    {
        AimStage? aim = virtualCamera1.Aim;
        if (aim is not null)
        {
            aim.DeadZoneWidth = 0f;
        }
        yield return pulseWait;
        if (aim is not null)
        {
            aim.DeadZoneWidth = 1.0f;
        }
    }
}
