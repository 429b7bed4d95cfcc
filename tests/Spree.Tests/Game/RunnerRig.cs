using System.Globalization;
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

/// <summary>
/// Two bare runners on an empty engine, with a game controller that only holds the runner
/// array (never woken): enough for the runner's own step and the track triggers, without a scene.
/// </summary>
public sealed class RunnerRig
{
    public const float Dt = 1f / 60f;

    public RunnerRig(int seed = 1)
    {
        GameStatics.ResetAll();
        Engine = new Engine(new EngineServices { Log = Log, Prefs = new MemoryPreferences() }, seed);
        Bot = MakeRunner("Bot", isBot: true);
        Player = MakeRunner(SceneNames.Player, isBot: false);
        GamesManager.Instance = new GamesManager { _Player = [Player, Bot] };
    }

    public Engine Engine { get; }

    public MemoryLog Log { get; } = new();

    public PlayerManager Player { get; }

    public PlayerManager Bot { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Dt);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; true if it came.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            if (done())
            {
                return true;
            }
            Step();
        }
        return done();
    }

    public static float Blend(PlayerManager runner) => runner.animator.GetFloat(RunnerAnimator.Blend);

    public static float BodyX(PlayerManager runner) => runner.PlayerBody.Node.LocalPosition.X;

    public static void SetBodyX(PlayerManager runner, float x) =>
        runner.PlayerBody.Node.LocalPosition = runner.PlayerBody.Node.LocalPosition with { X = x };

    /// <summary>Waypoint objects under a fresh holder, in the order given.</summary>
    public SceneNode Waypoints(string name, params Vector3[] points)
    {
        SceneObject holder = Engine.CreateObject(name);
        foreach (Vector3 p in points)
        {
            SceneObject wp = Engine.CreateObject("WayPoint", holder.Node);
            wp.Node.Position = p;
        }
        return holder.Node;
    }

    public static List<SceneObject> Children(SceneNode holder)
    {
        var list = new List<SceneObject>();
        foreach (SceneNode c in holder.Children)
        {
            list.Add(c.Object);
        }
        return list;
    }

    /// <summary>A path trigger across the track at <paramref name="at"/>, 1 deep along z, with its own waypoints.</summary>
    public TriggerHandler PathTrigger(string name, Vector3 at, SceneNode? waypoints, float widthRange = 3f, bool isWinLine = false, float depth = 1f)
    {
        SceneObject t = Engine.CreateObject(name);
        t.Node.Position = at;
        t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10f, 4f, depth), Center = new Vector3(0, 1.5f, 0) });
        return t.AddComponent(new TriggerHandler { WayPoints = waypoints, widthRange = widthRange, isWinLine = isWinLine });
    }

    /// <summary>Puts a runner's root at <paramref name="p"/>; its body is swept from where it was at the last step.</summary>
    public static void Place(PlayerManager runner, Vector3 p) => runner.Node.Position = p;

    private PlayerManager MakeRunner(string name, bool isBot)
    {
        SceneObject root = Engine.CreateObject(name);
        SceneObject body = Engine.CreateObject(SceneNames.PlayerBody, root.Node);
        body.Tag = SceneNames.PlayerTag;
        body.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.8f, 0.8f), Center = new Vector3(0, 0.9f, 0) });
        body.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // The cash sensor sits under the body, as in the game's runners.
        SceneObject girl = Engine.CreateObject(SceneNames.Girl, body.Node);
        girl.AddComponent(new SphereCollider { Radius = 0.6f, Center = new Vector3(0, 0.9f, 0) });
        SceneObject model = Engine.CreateObject("Model", body.Node);
        Animator animator = model.AddComponent(new Animator());
        animator.SetFloat(RunnerAnimator.Blend, 0.5f);
        SceneObject head = Engine.CreateObject("HeadCanvas", body.Node);
        head.SetActive(false);
        SceneObject labels = Engine.CreateObject("Labels", root.Node);
        return root.AddComponent(new PlayerManager
        {
            isBot = isBot,
            WidthRange = 3f,
            Speed = isBot ? 5.7f : 6f,
            animator = animator,
            HeadCanvas = head,
            PlayerBody = body,
            MyValuationText = labels.AddComponent(new Label()),
            WolrdScore = labels.AddComponent(new Label()),
            AmountCollectedText = labels.AddComponent(new Label()),
        });
    }
}

/// <summary>A folder of level files in the temp area, removed when disposed.</summary>
public sealed class LevelFolder : IDisposable
{
    /// <summary>A short valid level: one straight, nothing on it.</summary>
    public const string Plain = """{"name": "Plain", "target": 100, "segments": [{"kind": "straight", "length": 40}]}""";

    public LevelFolder(params (string File, string Json)[] files)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spree-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        foreach ((string file, string json) in files)
        {
            File.WriteAllText(System.IO.Path.Combine(Path, file), json);
        }
    }

    public string Path { get; }

    /// <summary>
    /// The eight levels the game first shipped with, kept as fixtures (classic01 to classic08) so
    /// that tests of long tracks, turns and finales do not move when the built-in campaign is tuned.
    /// </summary>
    public static string Classic(int number)
    {
        var store = new ResourceStore(typeof(LevelFolder).Assembly, "SpreeTests.");
        return store.LoadText($"classic-levels/classic{number:00}.json");
    }

    /// <summary>A folder of the eight classic levels, in their first order.</summary>
    public static LevelFolder OfClassics() => new(Enumerable.Range(1, 8).Select(n => ($"classic{n:00}.json", Classic(n))).ToArray());

    /// <summary>A folder of <paramref name="count"/> plain levels, named so that they sort in play order.</summary>
    public static LevelFolder OfPlain(int count)
    {
        var files = new (string, string)[count];
        for (int i = 0; i < count; i++)
        {
            files[i] = ($"level{i + 1:00}.json", Plain);
        }
        return new LevelFolder(files);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Pins the current culture for the labels' number patterns, and puts it back.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    public CultureScope(string groupSeparator = ",", string decimalSeparator = ".")
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberGroupSeparator = groupSeparator;
        c.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        CultureInfo.CurrentCulture = c;
    }

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
