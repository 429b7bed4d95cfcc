using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Moves the progress bar's dots to how far each runner has come along its path to the win line.</summary>
public sealed class RaceProgress : Component
{
    public RectNode PlayerDot = null!;
    public RectNode BotDot = null!;
    public float Span;

    protected override void LateUpdate()
    {
        GamesManager? gm = GamesManager.Instance;
        if (gm is null || gm._Player.Length < 2)
        {
            return;
        }
        PlayerDot.AnchoredPosition = new Vector2(Span * Along(gm._Player[0]), 0f);
        BotDot.AnchoredPosition = new Vector2(Span * Along(gm._Player[1]), 0f);
    }

    /// <summary>0 at the start, 1 at the win line: waypoints passed plus the share of the leg under way.</summary>
    public static float Along(PlayerManager runner)
    {
        List<SceneObject> path = runner.WayPaths;
        int last = runner.WinWayPointIndex;
        int i = runner.CurrentWayPointNum;
        if (path.Count < 2 || last <= 0 || i <= 0 || i >= path.Count)
        {
            return 0f;
        }
        Vector3 from = path[i - 1].Node.Position;
        Vector3 to = path[i].Node.Position;
        float leg = Vector3.Distance(from, to);
        float share = leg > 0.001f ? 1f - MathX.Clamp01(Vector3.Distance(runner.Node.Position, to) / leg) : 1f;
        return MathX.Clamp01((i - 1 + share) / last);
    }
}
