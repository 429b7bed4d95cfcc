/*
 * Lays out the race's progress bar under the race view: a dark strip, a flag at its right end and
 * two dots anchored at its left end. Build hands the dots' nodes and the strip's width to a
 * RaceProgress component on the view, and Dot makes each marker.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A bar across the top of the race screen: the level from start to win line, a dot for each runner.</summary>
public static class RaceProgressBuilder
{
    /// <summary>
    /// Serves both as the strip's drawn width and as the Span given to RaceProgress, so the dots'
    /// range cannot drift from the bar.
    /// </summary>
    public const float Width = 440f;

    public static RaceProgress Build(Engine e, SceneObject view)
    {
        SceneObject bar = UiFactory.Rect(e, view, "RaceProgress", UiFactory.Top, new Vector2(0, -200), new Vector2(Width, 18));
        bar.AddComponent(new Image { Color = new Rgba(0f, 0f, 0f, 0.3f), CornerRadius = 0.5f });
        SceneObject flag = UiFactory.Rect(e, bar, "ProgressFinish", new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(34, 34));
        flag.AddComponent(new Image { Color = Rgba.White, Sprite = new Sprite("flag", Rgba.White, Pictures.Flag, 0), CornerRadius = 0.1f });
        // Made before the player's, so the larger player dot is drawn on top where the two
        // overlap.
        RectNode bot = Dot(e, bar, "ProgressBot", Palette.BotRed, 30f);
        RectNode player = Dot(e, bar, "ProgressPlayer", Palette.PlayerBlue, 38f);
        return view.AddComponent(new RaceProgress { PlayerDot = player, BotDot = bot, Span = Width });
    }

    private static RectNode Dot(Engine e, SceneObject bar, string name, Rgba color, float size)
    {
        SceneObject dot = UiFactory.Rect(e, bar, name, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size, size));
        dot.AddComponent(new Image { Color = color, CornerRadius = 0.5f });
        // A child of the dot, so it moves along with it; at 0.45 of the size, the player's 38
        // gives 17.1.
        SceneObject ring = UiFactory.Rect(e, dot, name + "Ring", UiFactory.Center, Vector2.Zero, new Vector2(size * 0.45f, size * 0.45f));
        ring.AddComponent(new Image { Color = Rgba.White, CornerRadius = 0.5f });
        return dot.GetComponent<RectNode>()!;
    }
}
