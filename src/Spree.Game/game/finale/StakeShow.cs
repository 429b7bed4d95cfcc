using System.Globalization;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// What the staircase finale shows and sounds while it climbs: the camera rises so that it looks
/// down the steps instead of at the back of one column, a score over the runner counts the gifts
/// and the step reached, a coin sounds for every box and the crowd shouts at every second step column.
/// </summary>
public sealed class StakeShow : Component
{
    /// <summary>Boxes to a step column, as the staircase builds them.</summary>
    public const int BoxesPerStep = 5;

    /// <summary>How far above its follow offset the finale camera rides while the staircase climbs.</summary>
    public static readonly Vector3 RaisedView = new(0f, 7f, 0f);

    public StakeHandler Stake = null!;
    public WorldLabel Score = null!;
    public VirtualCamera? Camera;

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
            }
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

    /// <summary>The score over the runner after <paramref name="placed"/> boxes: the gifts and the step's multiplier.</summary>
    public static string ScoreText(int placed) =>
        Formats.Plain(placed) + " GIFTS  x" + Formats.Plain(placed / BoxesPerStep + 1);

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
        return (placed / BoxesPerStep + 1).TryFormat(into[n..], out int step, default, CultureInfo.InvariantCulture) ? n + step : 0;
    }
}
