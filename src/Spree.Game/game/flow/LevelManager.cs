using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// One level of the catalogue: its start path, its target and the total of its shop prices. A scene
/// holds one per level, but builds the track under it only for the level it activates.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance;

    public SceneNode StartPath = null!;
    public int WinWayPointIndex;
    public int TotalValuOfLevel;
    public int MinimumScore;

    /// <summary>How far along the track the win line is (the race progress bar's full length).</summary>
    public float WinDistance;

    /// <summary>The score the level asks for, from its file.</summary>
    public int Target;

    /// <summary>Which finale a won race ends on.</summary>
    public FinaleKind Finale = FinaleKind.Stair;

    /// <summary>Which camera films the race.</summary>
    public CameraKind Camera = CameraKind.Director;

    /// <summary>The level's name in its file, for the log and the report (these four are set as the track is built).</summary>
    public string SourceName = "";

    /// <summary>The level's file, as the report names it: "level05.json" for a built-in one.</summary>
    public string FileName = "";

    /// <summary>True when the file is one of a level folder's (--levels), so the pause panel names it.</summary>
    public bool FromFolder;

    private Action? contentBuilder;

    /// <summary>True once the track under this level's object is built (or there was none to build).</summary>
    public bool IsBuilt => contentBuilder is null;

    public static void ResetStatics() => Instance = null;

    /// <summary>What builds the track under this level's object, run by <see cref="BuildContent"/>.</summary>
    public void BuildContentWith(Action build) => contentBuilder = build;

    /// <summary>Builds the level's track now if it is not built yet; a built level is left as it is.</summary>
    public void BuildContent()
    {
        Action? build = contentBuilder;
        contentBuilder = null;
        build?.Invoke();
    }

    /// <summary>Builds the level's track if need be, then activates it, so it wakes whole.</summary>
    public void Activate()
    {
        BuildContent();
        GameObject.SetActive(true);
    }

    public void SumbitMyValue(int value) => TotalValuOfLevel = Tally.Add(TotalValuOfLevel, value);

    protected override void Awake()
    {
        // Activated some other way than Activate: the track is built now, its parts waking as they come.
        BuildContent();
        Instance = this;
    }

    protected override void Start()
    {
        PlayerManager[] runners = GamesManager.Instance!._Player;
        int c = StartPath.ChildCount;
        // A runner's path never holds a waypoint twice: room for every one of the track's, so
        // the sections it passes later make no garbage.
        int room = c + WayPointsUnder(Node);
        runners[0].WayPaths.EnsureCapacity(room);
        runners[1].WayPaths.EnsureCapacity(room);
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

    private static int WayPointsUnder(SceneNode n)
    {
        int count = n.Object.GetComponent<TriggerHandler>()?.WayPoints?.ChildCount ?? 0;
        for (int i = 0; i < n.ChildCount; i++)
        {
            count += WayPointsUnder(n.GetChild(i));
        }
        return count;
    }
}
