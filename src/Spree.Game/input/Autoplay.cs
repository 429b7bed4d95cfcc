using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The built-in player. It presses the screens' buttons through the UI model, as a click would,
/// and steers only by feeding a touch to the input layer: it drags toward the best shop or
/// pickup ahead and away from hazards. <see cref="Skill"/> 0..1 sets how well it plays: at 0 it
/// steers at random, swerving somewhere new after a human pause of a quarter to three quarters of
/// a second; from <see cref="DefaultSkill"/> up it always aims; in between it does either, the
/// random swerves fewer the higher the skill.
/// </summary>
public sealed class Autoplay
{
    private readonly Random rng;
    private readonly List<SceneObject> targets = new();
    private readonly List<Collider> colliders = new();
    private int scanCountdown;
    private int roomForLoad = -1;
    private bool touching;
    private float screenWait;
    private float aimLane;
    private float reactionTimer;

    public Autoplay(int seed, float skill)
    {
        // Its own generator, so that the player's choices do not shift the game's draws.
        rng = new Random(seed ^ 0x5eed);
        Skill = Math.Clamp(skill, 0f, 1f);
    }

    /// <summary>The skill a run gets unless it asks for another.</summary>
    public const float DefaultSkill = 0.85f;

    /// <summary>Seconds either side of the runner's arrival at which a moving hazard is looked for.</summary>
    private const float MoverWindow = 0.3f;

    public float Skill { get; }

    /// <summary>The share of looks that end in a random swerve: 1 at skill 0, none from the default skill up.</summary>
    public float WanderShare => Math.Max(0f, 1f - (Skill / DefaultSkill));

    /// <summary>Reads the scene and writes this frame's input; called before every frame.</summary>
    public void BeforeFrame(Engine e)
    {
        GamesManager? gm = GamesManager.Instance;
        if (gm is null || gm.IsDestroyed)
        {
            return;
        }
        if (roomForLoad != e.SceneLoads)
        {
            // The scans' lists get room for every collider of a new scene, switched on or not, before it
            // races, and as many again for those its objects add as they start (an obstacle's pieces,
            // the finales' copies).
            roomForLoad = e.SceneLoads;
            e.FindAll(colliders, includeInactive: true);
            int room = (colliders.Count * 2) + 256;
            colliders.EnsureCapacity(room);
            targets.EnsureCapacity(room);
            colliders.Clear();
            // What it aimed at is gone with the last scene; held on to, it would keep that scene alive.
            targets.Clear();
        }
        // The last frame's time stands in for this one's, which the host has not measured yet.
        float dt = e.DeltaTime > 0f ? e.DeltaTime : 1f / 60f;
        if (e.Paused)
        {
            // It never pauses. Settings it closes, as everywhere; a pause someone else made is
            // theirs to lift, and meanwhile its input stays as it was, so the race goes on as it would have.
            if (gm.Panels.Top is { AutoplayWaits: false } panel)
            {
                Press(e.Ui, panel, dt);
            }
            return;
        }
        if (PressScreens(e, gm, dt))
        {
            Release(e);
            return;
        }
        if (GamesManager.isGameStart && !GamesManager.isGameOver)
        {
            Steer(e, gm._Player[0], dt);
        }
        else
        {
            Release(e);
        }
    }

    // The panel on top says what to press on it and when; the race and the pause it leaves alone.
    private bool PressScreens(Engine e, GamesManager gm, float dt)
    {
        if (gm.Panels.Top is { AutoplayWaits: false } panel)
        {
            return Press(e.Ui, panel, dt);
        }
        screenWait = 0f;
        return false;
    }

    private bool Press(UiSystem ui, StackedPanel panel, float dt)
    {
        // Give each screen a moment, as a person would.
        screenWait += dt;
        if (screenWait >= panel.AutoplayAfter)
        {
            screenWait = 0f;
            if (panel.AutoplayPress() is { } button)
            {
                ui.ClickNamed(button);
            }
        }
        return true;
    }

    private void Steer(Engine e, PlayerManager player, float dt)
    {
        if (--scanCountdown <= 0)
        {
            scanCountdown = 30;
            Scan(e);
        }
        reactionTimer -= dt;
        if (reactionTimer <= 0f)
        {
            float wander = WanderShare;
            // No draw at all when it never wanders, so the default player's choices stay as they were.
            if (wander > 0f && rng.NextDouble() < wander)
            {
                // A careless player glances, takes a human moment, and swerves anywhere on the band.
                reactionTimer = 0.25f + ((float)rng.NextDouble() * 0.5f);
                aimLane = ((float)rng.NextDouble() * 2f - 1f) * player.WidthRange * 0.9f;
            }
            else
            {
                // A weaker player looks again less often, aims less well, and now and then does not bother.
                reactionTimer = 0.15f + (1f - Skill) * 1.0f;
                bool careless = rng.NextDouble() < (1f - Skill) * 0.7f;
                aimLane = careless ? player.PlayerBody.Node.LocalPosition.X : ChooseLane(player);
            }
        }
        float x = player.PlayerBody.Node.LocalPosition.X;
        float gap = aimLane - x;
        if (MathF.Abs(gap) < 0.12f)
        {
            Release(e);
            return;
        }
        // Pixels this frame that move the body by most of the gap (x += dx · Sesitivety · dt).
        float dx = Math.Clamp(gap * 0.6f / (player.Sesitivety * dt), -60f, 60f);
        var touch = new Touch
        {
            FingerId = 0,
            Phase = touching ? TouchPhase.Moved : TouchPhase.Began,
            DeltaPosition = new Vector2(dx, 0f),
            Position = new Vector2(540f, 1400f),
            TapCount = 1,
            Type = TouchType.Direct,
            DeltaTime = dt,
        };
        e.Input.SetTouch(touch);
        touching = true;
    }

    private void Release(Engine e)
    {
        if (touching)
        {
            e.Input.SetTouch(new Touch { Phase = TouchPhase.Ended, Position = new Vector2(540f, 1400f) });
            touching = false;
        }
        else
        {
            e.Input.ClearTouches();
        }
    }

    private void Scan(Engine e)
    {
        targets.Clear();
        e.FindAll(colliders);
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger && Value(c.GameObject) != 0f)
            {
                targets.Add(c.GameObject);
            }
        }
        // Only the targets are kept between scans.
        colliders.Clear();
    }

    /// <summary>What a thing on the track is worth to the player, by its kind's row: shops and cash attract, hazards repel.</summary>
    private static float Value(SceneObject o) => RowOf(o)?.Worth ?? 0f;

    /// <summary>The row of the kind that built a thing, told by what the thing does, not by what it is called.</summary>
    private static ItemKindRow? RowOf(SceneObject o)
    {
        // By index: a scan must make no garbage.
        IReadOnlyList<ItemKindRow> rows = ItemTable.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Built(o))
            {
                return rows[i];
            }
        }
        return null;
    }

    private float ChooseLane(PlayerManager player)
    {
        SceneNode root = player.Node;
        float width = player.WidthRange;
        float bestScore = float.NegativeInfinity;
        float bestLane = 0f;
        for (float lane = -width; lane <= width + 1e-3f; lane += width / 4f)
        {
            float score = -0.05f * MathF.Abs(lane - player.PlayerBody.Node.LocalPosition.X);
            foreach (SceneObject t in targets)
            {
                if (!t.ActiveInHierarchy)
                {
                    continue;
                }
                Vector3 local = root.InverseTransformPoint(t.Node.Position);
                ItemKindRow? row = RowOf(t);
                float value = row?.Worth ?? 0f;
                // Hazards are watched from further off and given a wider berth.
                float reach = value < 0f ? 18f : 14f;
                if (local.Z < -0.5f || local.Z > reach)
                {
                    continue;
                }
                float near = 1f - MathF.Max(local.Z, 0f) / reach;
                float side = MathF.Abs(local.X - lane);
                if (row?.Ahead is { } ahead)
                {
                    // A thing that moves is judged where it will be as the runner gets there, a moment either side.
                    float arrive = MathF.Max(local.Z, 0f) / MathF.Max(player.Speed, 1f);
                    side = float.PositiveInfinity;
                    for (float early = -MoverWindow; early <= MoverWindow + 1e-3f; early += MoverWindow)
                    {
                        side = MathF.Min(side, MathF.Abs(root.InverseTransformPoint(ahead(t, arrive + early)).X - lane));
                    }
                }
                if (side < (value < 0f ? 1.4f : 1.0f))
                {
                    score += value * (0.5f + near);
                }
            }
            // A less skilled player misjudges the lanes.
            score += (float)(rng.NextDouble() - 0.5) * (1f - Skill) * 4f;
            if (score > bestScore)
            {
                bestScore = score;
                bestLane = lane;
            }
        }
        return Math.Clamp(bestLane, -width * 0.9f, width * 0.9f);
    }
}
