using Spree.Platform;

namespace Spree.Game;

/// <summary>One level of the catalogue: its start path, its target and the total of its shop prices.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    public SceneNode StartPath = null!;
    public int WinWayPointIndex;
    public int TotalValuOfLevel;
    public int MinimumScore;

    /// <summary>How far along the track the win line is (the race progress bar's full length).</summary>
    public float WinDistance;

    /// <summary>Which finale a won race ends on.</summary>
    public FinaleKind Finale = FinaleKind.Stair;

    /// <summary>Which camera films the race.</summary>
    public CameraKind Camera = CameraKind.Director;

    /// <summary>The level file's name, for the log and the report.</summary>
    public string SourceName = "";

    public static void ResetStatics() => Instance = null;

    public void SumbitMyValue(int value) => TotalValuOfLevel = Tally.Add(TotalValuOfLevel, value);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        PlayerManager[] runners = GamesManager.Instance!._Player;
        int c = StartPath.ChildCount;
        for (int i = 0; i < c; i++)
        {
            SceneObject waypoint = StartPath.GetChild(i).Object;
            runners[0].WayPaths.Add(waypoint);
            runners[1].WayPaths.Add(waypoint);
        }
        runners[0].WinWayPointIndex = c - 1;
        runners[1].WinWayPointIndex = c - 1;
        WinWayPointIndex = c;
    }
}
