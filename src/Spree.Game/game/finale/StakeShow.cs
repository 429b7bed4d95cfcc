using System.Globalization;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// What the staircase finale shows and sounds while it climbs: the camera rises so that it looks
/// down the steps instead of at the back of one column, and tilts down with it so the runner stays
/// in the middle of the picture; a score over the runner counts the gifts and the step reached,
/// a coin sounds for every box and the crowd shouts at every second step column.
/// </summary>
public sealed class StakeShow : Component
{
    /// <summary>Boxes to a step column, as the staircase builds them.</summary>
    public const int BoxesPerStep = 5;

    /// <summary>How far above its follow offset the finale camera rides while the staircase climbs.</summary>
    public static readonly Vector3 RaisedView = new(0f, 7f, 0f);

    /// <summary>How far over the runner's feet the middle of the picture lies while the staircase climbs.</summary>
    public const float FramedHeight = 2.2f;

    public StakeHandler Stake = null!;
    public WorldLabel Score = null!;
    public VirtualCamera? Camera;

    /// <summary>The point the finale camera aims at while the staircase climbs (it aims at the runner otherwise).</summary>
    public SceneNode? Aim;

    private int shown = -1;

    protected override void LateUpdate()
    {
        SceneNode? runner = Stake.playerTransform;
        if (!Stake.Climbing || runner is null)
        {
            return;
        }
        if (shown < 0)
        {
            shown = 0;
            Score.GameObject.SetActive(true);
            if (Camera?.CameraOffset is { } side)
            {
                side.Offset = RaisedView;
                if (Aim is not null)
                {
                    PlaceAim(runner);
                    Camera.LookAt = Aim;
                }
            }
        }
        if (Aim is not null && Camera?.LookAt == Aim)
        {
            PlaceAim(runner);
        }
        Score.Node.Position = runner.Position + new Vector3(0f, 3.7f, 0f);
        int placed = Stake.BoxesPlaced;
        if (placed == shown)
        {
            return;
        }
        shown = placed;
        Span<char> text = stackalloc char[64];
        Score.SetText(text[..ScoreText(placed, text)]);
        GamesManager? gm = GamesManager.Instance;
        // A shout at every second step column: the crowd keeps up with the climb without drowning it.
        if (placed % (2 * BoxesPerStep) == 0)
        {
            gm?.PlayCue(Sounds.StakeCheer);
        }
        else
        {
            gm?.PlaySounds(Sounds.CoinCollect);
        }
    }

    /// <summary>
    /// The camera aims from its rig's place and is then lifted by <see cref="RaisedView"/> along its
    /// own up, which alone would leave the runner low in the picture, half off its bottom edge
    /// early in the climb. So it aims a little lower: along the line from the rig's place that passes
    /// the framed point (over the runner) at the lift's distance, the line the lifted camera then
    /// looks along straight through that point.
    /// </summary>
    private void PlaceAim(SceneNode runner)
    {
        Vector3 target = runner.Position + new Vector3(0f, FramedHeight, 0f);
        CameraPose pose = Camera!.State;
        Vector3 rig = pose.Position - Vector3.Transform(RaisedView, pose.Rotation);
        Vector3 w = target - rig;
        float flat = MathF.Sqrt(w.X * w.X + w.Z * w.Z);
        float length = w.Length();
        if (flat < 0.01f || length <= RaisedView.Y + 0.5f)
        {
            Aim!.Position = target;
            return;
        }
        float down = MathF.Asin(RaisedView.Y / length) - MathF.Atan2(w.Y, flat);
        Vector3 ahead = new Vector3(w.X, 0f, w.Z) / flat;
        Aim!.Position = rig + (ahead * MathF.Cos(down) - Vector3.UnitY * MathF.Sin(down)) * length;
    }

    /// <summary>The score over the runner after <paramref name="placed"/> boxes: the gifts and the step's multiplier.</summary>
    public static string ScoreText(int placed) =>
        Formats.Plain(placed) + " GIFTS  x" + Formats.Plain(Step(placed));

    /// <summary>The step's multiplier after <paramref name="placed"/> boxes: x1 for the first column, one more for each column climbed.</summary>
    public static int Step(int placed) => placed / BoxesPerStep + 1;

    /// <summary>The same score as <see cref="ScoreText(int)"/> written into <paramref name="into"/>; returns its length.</summary>
    /// <remarks>
    /// Written piece by piece: an interpolated write formats its numbers through a generic method
    /// that boxes them for as long as the runtime still runs it unoptimised, which in a busy process
    /// can be the whole first race.
    /// </remarks>
    public static int ScoreText(int placed, Span<char> into)
    {
        const string Gifts = " GIFTS  x";
        if (!placed.TryFormat(into, out int n, default, CultureInfo.InvariantCulture) || !Gifts.AsSpan().TryCopyTo(into[n..]))
        {
            return 0;
        }
        n += Gifts.Length;
        return Step(placed).TryFormat(into[n..], out int step, default, CultureInfo.InvariantCulture) ? n + step : 0;
    }
}
