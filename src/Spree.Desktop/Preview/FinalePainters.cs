using System.Numerics;
using Raylib_cs;
using Spree.Game;

namespace Spree.Desktop.Preview;

/// <summary>The preview's painter of every finale (<see cref="FinaleTable"/>'s rows); a test fails for a finale without one.</summary>
public static class FinalePainters
{
    public static readonly IReadOnlyDictionary<FinaleKind, FinalePainter> ByKind = new Dictionary<FinaleKind, FinalePainter>
    {
        // Rungs across the runway, the stair's win markers.
        [FinaleKind.Stair] = new(18f, new Color(160, 110, 220, 255))
        {
            Draw = (pen, me, end, hw) =>
            {
                for (int i = 1; i <= 6; i++)
                {
                    float d = end + (i * me.Depth / 7f);
                    Raylib.DrawLineEx(pen.At(d, -hw), pen.At(d, hw), 2f, me.Colour);
                }
            },
        },
        // A row of dots, the stake's steps.
        [FinaleKind.Stake] = new(24f, new Color(230, 170, 40, 255))
        {
            Draw = (pen, me, end, hw) =>
            {
                Vector2 from = pen.At(end, 0f);
                Vector2 to = pen.At(end + me.Depth, 0f);
                for (int i = 1; i <= 5; i++)
                {
                    Raylib.DrawCircleV(Vector2.Lerp(from, to, i / 6f), pen.MarkRadius, me.Colour);
                }
            },
        },
    };

    public static FinalePainter Of(FinaleKind kind) => ByKind.TryGetValue(kind, out FinalePainter? p) ? p : throw new KeyNotFoundException($"the preview has no painter for the {kind} finale");
}
