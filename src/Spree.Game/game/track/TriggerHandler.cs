using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A path trigger at the start of a track section: hands entering runners the section's
/// waypoints, blends their lateral band to the section's width, records the path type when
/// they leave, and, on the win line, stops them and has the race decided.
/// </summary>
public sealed class TriggerHandler : Component
{
    public bool isWinLine;
    public SceneNode? WayPoints;
    public List<SceneObject> TotalWayPoints = new();
    public float widthRange = 3.0f;

    /// <summary>Restart the width blend on every entry (the first entry always starts from 0).</summary>
    public bool RestartBlendOnEntry = true;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0052", Justification = "Kept with the trigger's record of who entered last; the width blend picks its runner by index.")]
    private PlayerManager? playerManager;
    private float t;
    private float startValue;
    private bool isbot;
    private bool isplayer;

    protected override void Start()
    {
        // Nothing to blend until a runner comes through.
        Sleep();
        if (isWinLine)
        {
            // This shift happens once, before the waypoint check, so a win line without waypoints
            // still moves 5 units back along Z.
            Node.Position -= new System.Numerics.Vector3(0f, 0f, 5.0f);
        }
        if (WayPoints is null)
        {
            Engine.Log.Log("<color=red>! Please Attach WayPoints Transform !</color>");
            return;
        }
        for (int i = 0; i < WayPoints.ChildCount; i++)
        {
            TotalWayPoints.Add(WayPoints.GetChild(i).Object);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(SceneNames.PlayerTag))
        {
            return;
        }
        PlayerManager? runner = other.GetComponentInParent<PlayerManager>();
        if (runner is null)
        {
            return;
        }
        playerManager = runner;
        if (runner.isBot)
        {
            isbot = true;
        }
        else
        {
            isplayer = true;
        }
        Wake();
        startValue = runner.WidthRange;
        // Without a restart t keeps its old value, so an entry after t has passed 1 puts the band
        // at widthRange on the next Update.
        if (RestartBlendOnEntry)
        {
            t = 0f;
        }
        runner.CurrentWayPointNum = 0;
        // One past the last index: 4 waypoints give 4 here, while leaving an ordinary section sets
        // the last index, 3 for the same route.
        runner.WinWayPointIndex = TotalWayPoints.Count;
        runner.WayPaths.Clear();
        runner.WayPaths.AddRange(TotalWayPoints);
        if (!isWinLine)
        {
            return;
        }
        runner.SetStackerIdel();
        runner.canMove = false;
        runner.isParenRotate = false;
        if (runner.isBot)
        {
            runner.animator.SetTrigger(RunnerAnimator.Idle);
        }
        else
        {
            // Only the player's arrival switches the trigger off; a bot that gets here first goes
            // idle and leaves it active for the player.
            GameObject.SetActive(false);
            runner.CheckScoreForPlayer();
            runner.DisableStakers();
        }
    }

    protected override void Update()
    {
        PlayerManager[] runners = GamesManager.Instance!._Player;
        if (isplayer)
        {
            isplayer = !Blend(runners[0]);
        }
        if (isbot)
        {
            isbot = !Blend(runners[1]);
        }
        if (!isplayer && !isbot)
        {
            Sleep();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name != SceneNames.PlayerBody)
        {
            return;
        }
        PlayerManager? leaving = other.Node.Parent?.Object.GetComponentInParent<PlayerManager>();
        if (leaving is null)
        {
            return;
        }
        PlayerManager[] runners = GamesManager.Instance!._Player;
        PlayerManager r = leaving.isBot ? runners[1] : runners[0];
        if (r.cooldown)
        {
            return;
        }
        r.ActiveCoolDown();
        r.canMove = false;
        string name = GameObject.Name;
        for (int j = 0; j < TotalWayPoints.Count; j++)
        {
            if (name.Contains(SceneNames.LeftPath, StringComparison.Ordinal))
            {
                r.CurrentPathType = SceneNames.LeftPath;
            }
            else if (name.Contains(SceneNames.RightPath, StringComparison.Ordinal))
            {
                r.CurrentPathType = SceneNames.RightPath;
            }
            else if (name.Contains(SceneNames.StraightPath, StringComparison.Ordinal))
            {
                r.CurrentPathType = SceneNames.StraightPath;
            }
            if (!r.WayPaths.Contains(TotalWayPoints[j]))
            {
                r.WayPaths.Add(TotalWayPoints[j]);
            }
        }
        if (!isWinLine)
        {
            r.WinWayPointIndex = r.WayPaths.Count - 1;
        }
        // A runner the race's result has stopped is not sent on again.
        r.canMove = !r.HeldByResult;
    }

    /// <summary>One blend step; true once the band has arrived at the section's width.</summary>
    private bool Blend(PlayerManager runner)
    {
        t += 0.8f * Engine.DeltaTime;
        // The clamp holds the band at widthRange once t passes 1. From 2 to 3, t = 0.5 gives 2.5;
        // a single runner's blend from t = 0 lasts 1 / 0.8 = 1.25 seconds.
        float w = startValue + (widthRange - startValue) * MathX.Clamp01(t);
        runner.WidthRange = w;
        return MathX.Approximately(w, widthRange);
    }
}
