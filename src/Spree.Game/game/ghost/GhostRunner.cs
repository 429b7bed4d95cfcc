using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The level's best run, raced again beside the player: a see-through runner under a "BEST"
/// banner that goes where the player's body went in that race, at the same race time. It is
/// drawn only: it has no collider and takes part in nothing. A level without a best run, the
/// settings' switch off, or a damaged or missing ghost file leaves it away (the file's trouble
/// costs one log line).
/// </summary>
public sealed class GhostRunner : Component
{
    /// <summary>How solid the ghost is drawn.</summary>
    public const float Opacity = 0.45f;

    public PlayerManager Player = null!;
    public SceneObject Look = null!;
    public CharacterModel Model = null!;
    public Animator Animator = null!;

    private readonly GhostPath path = new(16);
    private bool loaded;
    private bool running;
    private float t;
    private Vector3 last;

    /// <summary>The settings' switch: off hides the ghost at once and keeps it away.</summary>
    public bool Shown { get; set; } = true;

    /// <summary>True when this level's best run was read and is raced against.</summary>
    public bool HasRun => loaded;

    protected override void Start()
    {
        Look.SetActive(false);
        Shown = GhostsOn(Engine.Prefs);
        loaded = Load();
    }

    /// <summary>The settings' switch as stored: on unless set to 0.</summary>
    public static bool GhostsOn(IPreferences prefs) => !prefs.HasKey(PrefKeys.GhostRunner) || prefs.GetInt(PrefKeys.GhostRunner) != 0;

    protected override void Update()
    {
        if (!loaded)
        {
            return;
        }
        bool racing = GamesManager.isGameStart && !GamesManager.isGameOver && GamesManager.Instance?.RaceDecided != true;
        if (!racing || !Shown || !path.At(t, out Vector3 place, out float heading))
        {
            // Past the end of its run (it reached the line), or the race over: gone for this race.
            if (Look.ActiveSelf)
            {
                Look.SetActive(false);
            }
            if (racing)
            {
                t += Engine.DeltaTime;
            }
            return;
        }
        if (!Look.ActiveSelf)
        {
            DressLike(Player);
            Look.SetActive(true);
            last = place;
        }
        Node.Position = place;
        Node.Rotation = MathX.Euler(0f, heading, 0f);
        bool moving = Vector3.DistanceSquared(place, last) > 1e-6f;
        if (moving != running)
        {
            running = moving;
            Animator.SetTrigger(moving ? RunnerAnimator.Walk : RunnerAnimator.Idle);
        }
        last = place;
        t += Engine.DeltaTime;
    }

    private bool Load()
    {
        string level = BestRuns.LevelName(GamesManager.LevelManagerInstance?.FileName ?? "");
        if (!Shown || BestRuns.Get(Engine.Prefs, level) is null)
        {
            return false;
        }
        string file = BestRuns.GhostFile(level);
        byte[]? bytes = Engine.Services.Files.Read(file, GhostPath.MostBytes, out string? problem);
        if (bytes is null)
        {
            Engine.Log.Log($"ghost: no best run to race on {level} ({file}: {problem})");
            return false;
        }
        if (!GhostPath.TryRead(bytes, path, out problem))
        {
            Engine.Log.Log($"ghost: {file} is damaged ({problem}); racing without it");
            return false;
        }
        return true;
    }

    // In the player's own outfit, as it was raced in.
    private void DressLike(PlayerManager runner)
    {
        if (runner.animator?.GameObject.GetComponent<CharacterModel>() is not { } m)
        {
            return;
        }
        Model.Body = m.Body;
        Model.Legs = m.Legs;
        Model.Hat = m.Hat;
        Model.HatColor = m.HatColor;
        Model.Hair = m.Hair;
        Model.Skin = m.Skin;
    }
}
