/*
 * Holds, for each kind of track item, the drawing functions the level preview uses, looked up
 * through Of. LevelPreview first runs the Label functions, which only choose text and places, then
 * for each column of the picture runs the Band functions, and later the Mark functions of items
 * that start in that column; the chosen labels are painted last, over everything. The functions
 * keep no state: distances and lanes are in track units and the pen turns them into picture
 * points, while mark radii and line widths are in pixels.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spree.Game;
using static Spree.Desktop.Preview.LabelPen;

namespace Spree.Desktop.Preview;

/// <summary>
/// The preview's painter of every kind of track item (<see cref="ItemTable"/>'s rows); a test fails
/// for a kind without one.
/// </summary>
public static class ItemPainters
{
    public static readonly Color ShopColour = new(214, 84, 170, 255);
    public static readonly Color CashColour = new(255, 204, 40, 255);
    public static readonly Color ObstacleColour = new(226, 60, 48, 255);
    public static readonly Color ThiefColour = new(24, 20, 28, 255);
    public static readonly Color PatrolColour = new(250, 250, 250, 255);
    /// <summary>
    /// Partly transparent, like the boost and wind bands, so that the road's section colour shows
    /// through; the label reuses this colour with full alpha.
    /// </summary>
    public static readonly Color SlowColour = new(90, 220, 255, 120);
    public static readonly Color BoostColour = new(255, 120, 20, 170);
    public static readonly Color BoostArrowColour = new(255, 236, 60, 255);
    public static readonly Color GateColour = new(40, 210, 120, 255);
    public static readonly Color WindColour = new(235, 245, 255, 90);
    public static readonly Color WindStreakColour = new(245, 250, 255, 255);

    /// <summary>Shop prices: pink like the shops, never the colour of the distances.</summary>
    public static readonly Color PriceColour = new(255, 176, 226, 255);

    /// <summary>
    /// The functions read LevelPreview.Ink only when they run. LevelPreview's static fields take
    /// PriceColour from this class, so reading Ink directly in an initializer here would make each
    /// class's set-up depend on the other's.
    /// </summary>
    public static readonly IReadOnlyDictionary<ItemKind, ItemPainter> ByKind = new Dictionary<ItemKind, ItemPainter>
    {
        [ItemKind.Shop] = new()
        {
            Mark = (pen, item) =>
            {
                Vector2 p = pen.At(item.At, item.Lane);
                float r = pen.MarkRadius;
                // DrawRectangleV takes the top left corner, so the radius is subtracted to centre
                // the square: a radius of 5 gives a 10 pixel square.
                Raylib.DrawRectangleV(p - new Vector2(r), new Vector2(2 * r), ShopColour);
                Raylib.DrawRectangleLinesEx(new Rectangle(p - new Vector2(r), new Vector2(2 * r)), 1f, LevelPreview.Ink);
            },
            Label = (pen, item) =>
            {
                (Vector2 side, Vector2 other) = Sides(item);
                // The order of the sides is the order of preference: the first free place wins,
                // and a price with none is left out. It starts on the side of the road the shop
                // stands on, with the opposite side as the last resort.
                pen.Place(item.Price.ToString(CultureInfo.InvariantCulture), 11, PriceColour, item.At, item.Lane, side, Up, Down, side + Up, side + Down, other);
            },
        },
        [ItemKind.Cash] = new()
        {
            Mark = (pen, item) => Raylib.DrawCircleV(pen.At(item.At, item.Lane), pen.MarkRadius * 0.8f, CashColour),
            Label = (pen, item) =>
            {
                (Vector2 side, Vector2 other) = Sides(item);
                pen.Place("+" + item.Amount.ToString(CultureInfo.InvariantCulture), 11, CashColour, item.At, item.Lane, Up, side, Down, other);
            },
        },
        [ItemKind.Obstacle] = new()
        {
            Mark = (pen, item) =>
            {
                float r = pen.MarkRadius;
                // The rectangle's position is where its origin lands, and the origin (r, r) is its
                // own centre, so the 45 degree turn makes a diamond centred on the item.
                Raylib.DrawRectanglePro(new Rectangle(pen.At(item.At, item.Lane), new Vector2(2 * r)), new Vector2(r), 45f, ObstacleColour);
            },
            Label = (pen, item) =>
            {
                (Vector2 side, Vector2 other) = Sides(item);
                string look = item.Style switch { ObstacleStyle.Cones => "cones", ObstacleStyle.Barrels => "barrels", ObstacleStyle.Crates => "crates", _ => "obstacle" };
                pen.Place(look, 10, ObstacleColour, item.At, item.Lane, Down, side, Up, other);
            },
        },
        [ItemKind.Thief] = new()
        {
            Mark = (pen, item) =>
            {
                // The patrol's ends, Span to either side of the lane: lane 1 with span 2 runs from
                // -1 to 3.
                Vector2 a = pen.At(item.At, item.Lane - item.Span);
                Vector2 b = pen.At(item.At, item.Lane + item.Span);
                Vector2 p = pen.At(item.At, item.Lane);
                Raylib.DrawLineEx(a, b, 2f, PatrolColour);
                Raylib.DrawCircleV(a, 2.5f, PatrolColour);
                Raylib.DrawCircleV(b, 2.5f, PatrolColour);
                // Drawn after the patrol line so that the disc covers it; the pale outline keeps
                // the dark disc visible on a dark ground.
                Raylib.DrawCircleV(p, pen.MarkRadius, ThiefColour);
                Raylib.DrawCircleLinesV(p, pen.MarkRadius, PatrolColour);
            },
            Label = (pen, item) => pen.Place("thief", 11, LevelPreview.Ink, item.At, item.Lane + item.Span + 0.8f, Right, UpRight, DownRight, Up, Down),
        },
        [ItemKind.Slow] = new()
        {
            Band = (pen, item) => pen.Band(item.At, item.At + item.Length, SlowColour, d => new Vector2(-pen.HalfWidthAt(d), pen.HalfWidthAt(d))),
            Label = (pen, item) =>
            {
                // The middle also decides the column: a zone from 40 with length 20 is labelled at
                // 50, in whichever column holds 50.
                float mid = item.At + (item.Length / 2f);
                pen.Place("SLOW", 14, SlowColour with { A = 255 }, mid, pen.HalfWidthAt(item.At) + 1.2f, Right, UpRight, DownRight, Left);
            },
        },
        [ItemKind.Boost] = new()
        {
            // An orange strip on its lane with yellow arrows pointing ahead, as on the road.
            Band = (pen, item) =>
            {
                float half = (float)LevelLimits.BoostHalfWidth;
                pen.Band(item.At, item.At + item.Length, BoostColour, _ => new Vector2(item.Lane - half, item.Lane + half));
                // Arrows start 1 unit in and repeat every 2, so a strip 6 long gets them at 1, 3
                // and 5.
                for (float d = item.At + 1f; d < item.At + item.Length; d += 2f)
                {
                    // Bands run for every column, whichever one the item starts in, so arrows
                    // outside this column's stretch must be skipped. The end is exclusive, so an
                    // arrow exactly on a cut is drawn in the later column only.
                    if (d >= pen.From && d < pen.To)
                    {
                        Vector2 tip = pen.At(d + 0.6f, item.Lane);
                        Raylib.DrawLineEx(pen.At(d, item.Lane - (half * 0.7f)), tip, 2f, BoostArrowColour);
                        Raylib.DrawLineEx(pen.At(d, item.Lane + (half * 0.7f)), tip, 2f, BoostArrowColour);
                    }
                }
            },
            Label = (pen, item) =>
            {
                (Vector2 side, Vector2 other) = Sides(item);
                float mid = item.At + (item.Length / 2f);
                // The label's point moves 1.6 units outward from the lane, to the side Sides
                // prefers; lane 0 counts as right in both. A factor of 1.50 reads "x1.5" and 2
                // reads "x2".
                pen.Place("BOOST x" + item.Factor.ToString("0.##", CultureInfo.InvariantCulture), 12, BoostArrowColour, mid, item.Lane + (item.Lane < 0 ? -1.6f : 1.6f), side, side + Up, side + Down, other);
            },
        },
        [ItemKind.Sweeper] = new()
        {
            // Its rail across the road, yellow stops at the ends, and the obstacle's diamond halfway, where it passes in turn.
            Mark = (pen, item) =>
            {
                Vector2 a = pen.At(item.At, item.Lane - item.Span);
                Vector2 b = pen.At(item.At, item.Lane + item.Span);
                float r = pen.MarkRadius;
                Raylib.DrawLineEx(a, b, 3f, ThiefColour);
                Raylib.DrawCircleV(a, 2.5f, BoostArrowColour);
                Raylib.DrawCircleV(b, 2.5f, BoostArrowColour);
                Raylib.DrawRectanglePro(new Rectangle(pen.At(item.At, item.Lane), new Vector2(2 * r)), new Vector2(r), 45f, ObstacleColour);
                // Offset in picture pixels, not along the lane, so this stroke stays horizontal
                // even where the road turns.
                Raylib.DrawLineEx(pen.At(item.At, item.Lane) - new Vector2(r * 1.6f, 0), pen.At(item.At, item.Lane) + new Vector2(r * 1.6f, 0), 1f, LevelPreview.Ink);
            },
            Label = (pen, item) =>
            {
                // At most one decimal, with none for a whole number: 2.5 gives "2.5" and 3 gives
                // "3".
                string every = item.Period.ToString("0.#", CultureInfo.InvariantCulture);
                pen.Place($"sweeper {every} s", 10, ObstacleColour, item.At, item.Lane + item.Span + 0.8f, Right, UpRight, DownRight, Up, Down);
            },
        },
        [ItemKind.Wind] = new()
        {
            // A pale wash over the road with arrows across it, pointing the way it blows.
            Band = (pen, item) =>
            {
                pen.Band(item.At, item.At + item.Length, WindColour, d => new Vector2(-pen.HalfWidthAt(d), pen.HalfWidthAt(d)));
                // Only the direction of the push is drawn, not its strength; a negative push
                // points to the negative lanes, the left of the road.
                float way = MathF.Sign(item.Push);
                for (float d = item.At + 1.5f; d < item.At + item.Length; d += 3f)
                {
                    if (d >= pen.From && d < pen.To)
                    {
                        // Arrows span 70% of the road's width at their own distance. With a
                        // half-width of 4 and a push to the left, the shaft runs from 2.8 to -2.8,
                        // and the two barbs start at -2.4, 0.4 before and after it along the
                        // track.
                        float hw = pen.HalfWidthAt(d) * 0.7f;
                        Vector2 tip = pen.At(d, way * hw);
                        Raylib.DrawLineEx(pen.At(d, -way * hw), tip, 2f, WindStreakColour);
                        Raylib.DrawLineEx(pen.At(d - 0.4f, way * (hw - 0.4f)), tip, 2f, WindStreakColour);
                        Raylib.DrawLineEx(pen.At(d + 0.4f, way * (hw - 0.4f)), tip, 2f, WindStreakColour);
                    }
                }
            },
            Label = (pen, item) =>
            {
                float mid = item.At + (item.Length / 2f);
                string text = item.Push < 0 ? "< WIND" : "WIND >";
                pen.Place(text, 14, WindStreakColour, mid, pen.HalfWidthAt(item.At) + 1.2f, Right, UpRight, DownRight, Left);
            },
        },
        [ItemKind.Gate] = new()
        {
            // The arch across its lane, seen from above, with its middle marked.
            Mark = (pen, item) =>
            {
                float half = (float)LevelLimits.GateHalfWidth;
                // The width follows the lane limit in track units, but the thickness is in pixels
                // and never under 4, so the arch still reads at small scales.
                Raylib.DrawLineEx(pen.At(item.At, item.Lane - half), pen.At(item.At, item.Lane + half), MathF.Max(4f, pen.MarkRadius), GateColour);
                // Drawn after the arch, which would otherwise cover it.
                Raylib.DrawCircleV(pen.At(item.At, item.Lane), pen.MarkRadius * 0.6f, LevelPreview.Ink);
            },
            Label = (pen, item) =>
            {
                (Vector2 side, Vector2 other) = Sides(item);
                pen.Place("x2", 14, GateColour, item.At, item.Lane, Up, side, Down, other);
            },
        },
    };

    /// <summary>The painter of a kind.</summary>
    public static ItemPainter Of(ItemKind kind) => ByKind.TryGetValue(kind, out ItemPainter? p) ? p : throw new KeyNotFoundException($"the preview has no painter for item kind {kind}");
}
