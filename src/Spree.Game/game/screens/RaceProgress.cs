using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Moves the progress bar's dots to how far each runner has run towards the win line.</summary>
public sealed class RaceProgress : Component
{
    public RectNode PlayerDot = null!;
    public RectNode BotDot = null!;
    public float Span;

    private readonly float[] run = new float[2];
    private readonly Vector3[] last = new Vector3[2];

    protected override void LateUpdate()
    {
        GamesManager? gm = GamesManager.Instance;
        if (gm is null || gm._Player.Length < 2)
        {
            return;
        }
        float length = GamesManager.LevelManagerInstance?.WinDistance ?? 0f;
        for (int i = 0; i < 2; i++)
        {
            Vector3 p = gm._Player[i].Node.Position;
            if (!GamesManager.isGameStart)
            {
                run[i] = 0f;
            }
            else
            {
                Vector3 d = p - last[i];
                // A runner moves along the ground; a jump of the root (a scene load) is no running.
                float step = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                run[i] += step < 5f ? step : 0f;
            }
            last[i] = p;
        }
        PlayerDot.AnchoredPosition = new Vector2(Span * Share(run[0], length), 0f);
        BotDot.AnchoredPosition = new Vector2(Span * Share(run[1], length), 0f);
    }

    /// <summary>The share of the way to the win line that <paramref name="run"/> units cover.</summary>
    public static float Share(float run, float length) => length > 0f ? MathX.Clamp01(run / length) : 0f;
}
