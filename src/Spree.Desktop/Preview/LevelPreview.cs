/*
 * Fits a level's track into a picture and paints it with raylib, all through one world-to-picture
 * mapping. The constructor does the layout: it builds the path, measures its bounds, then derives
 * the scale, the picture's size and the origin, none of which change later. Render needs that
 * layout and an open window; it loads the font, then paints from the road up to the header and
 * scale bar. The drawing methods place things by distance along the track and offset across it,
 * which the path turns into world points and ToPicture into pixels. Unload releases the font,
 * while the texture Render returns is left to the caller.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Preview;

/// <summary>
/// A level's whole track seen from above, drawn from its file and the track path: the road
/// coloured by section kind, shops with their prices, cash, obstacles, thieves with their patrols,
/// slow zones, the start, the win line and the finale, distance marks and a scale. North is the
/// start's heading (+z up the picture, +x to the right, as a runner sees it).
/// </summary>
public sealed class LevelPreview
{
    public static readonly Color Background = new(34, 58, 40, 255);
    public static readonly Color RoadStraight = new(120, 124, 136, 255);
    public static readonly Color RoadLeft = new(86, 126, 190, 255);
    public static readonly Color RoadRight = new(196, 134, 70, 255);
    public static readonly Color ShopColour = new(214, 84, 170, 255);
    public static readonly Color CashColour = new(255, 204, 40, 255);
    public static readonly Color ObstacleColour = new(226, 60, 48, 255);
    public static readonly Color ThiefColour = new(24, 20, 28, 255);
    public static readonly Color PatrolColour = new(250, 250, 250, 255);
    /// <summary>
    /// Alpha 120 lets the colour of the road section show through the zone painted over it.
    /// </summary>
    public static readonly Color SlowColour = new(90, 220, 255, 120);
    public static readonly Color Ink = new(245, 240, 228, 255);

    /// <summary>
    /// Layout sizes in pixels: the margin surrounds the track's box, with the header added above it
    /// and the footer below.
    /// </summary>
    private const int Margin = 70;
    private const int Header = 110;
    private const int Footer = 90;
    /// <summary>
    /// The longest side the scale aims for. MinScale wins over it: a box 4000 units long is drawn
    /// at 1 pixel per unit, making the picture 4340 pixels high.
    /// </summary>
    private const float MaxSide = 3200f;
    private const float MaxScale = 10f;
    private const float MinScale = 1f;

    private readonly LevelData level;
    private readonly TrackPath path;
    private readonly float scale;
    private readonly Vector2 origin;
    /// <summary>
    /// Stays at its default, which raylib reports as not valid, until Render loads it; Text and
    /// Measure then use raylib's built-in font.
    /// </summary>
    private Font font;

    public LevelPreview(LevelData level)
    {
        this.level = level;
        // Must come before Bounds, which walks this path and reads the level's segments.
        path = new TrackPath(level.Segments);
        (Vector2 min, Vector2 max) = Bounds();
        Vector2 size = max - min;
        // The tighter of the two directions sets the scale. For a box 20 by 400 units, across
        // gives 3060 / 20 = 153 and along gives 2860 / 400 = 7.15, so the scale is 7.15 and the
        // height comes to about 3200. The floor of 1 unit under each size prevents a division by
        // zero.
        scale = Math.Clamp(MathF.Min((MaxSide - 2 * Margin) / MathF.Max(size.X, 1f), (MaxSide - 2 * Margin - Header - Footer) / MathF.Max(size.Y, 1f)), MinScale, MaxScale);
        // The same box is only 143 pixels wide at that scale, 283 with margins, so the floor of
        // 900 applies and the origin below, which needs Width, centres the track in it.
        Width = Math.Max(900, (int)MathF.Ceiling(size.X * scale) + 2 * Margin);
        Height = (int)MathF.Ceiling(size.Y * scale) + 2 * Margin + Header + Footer;
        // Picture x = world x, picture y = −world z; the track's box is centred across.
        origin = new Vector2((Width - size.X * scale) / 2f - min.X * scale, Header + Margin + max.Y * scale);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per unit of track.</summary>
    public float Scale => scale;

    /// <summary>Where a world point lands in the picture.</summary>
    public Vector2 ToPicture(Vector3 world) => new(origin.X + world.X * scale, origin.Y - world.Z * scale);

    /// <summary>Draws the picture into a render texture, to be saved or shown; needs an open window.</summary>
    public RenderTexture2D Render(ResourceStore resources)
    {
        // Loaded before any drawing because labels are measured with it to be placed.
        font = LoadFont(resources);
        RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        // Later calls paint over earlier ones: the road has to lie under the translucent slow
        // zones, and the items on top of both.
        DrawRoad();
        DrawSlowZones();
        DrawDistanceMarks();
        DrawStartAndEnd();
        DrawItems();
        DrawHeader();
        DrawScale();
        Raylib.EndTextureMode();
        // The caller owns this texture and must unload it. raylib keeps render textures bottom row
        // first, so pixels read back from it come out upside down.
        return target;
    }

    public void Unload()
    {
        // The check makes this harmless when Render never ran or found no font file. Otherwise it
        // needs the window still open, since the font holds a texture.
        if (Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>
    /// Samples both road edges every half unit, since a bend can reach further out than its ends
    /// do. X of the result is world x and Y is world z.
    /// </summary>
    private (Vector2 Min, Vector2 Max) Bounds()
    {
        // Inverted extremes, so the first point added replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector3 p)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        // The 0.01 allows for rounding in the length: at 99.995 the sample at 100 is still taken.
        for (float d = 0f; d <= path.Length + 0.01f; d += 0.5f)
        {
            // The extra 1.5 units on each side leave space for what is drawn just off the road,
            // such as distance ticks.
            float hw = LevelFile.SegmentAt(level.Segments, d).HalfWidth + 1.5f;
            Add(path.At(d, -hw));
            Add(path.At(d, hw));
        }
        // The finale stands past the end of the track.
        Add(path.At(path.Length + FinaleDepth, 0f));
        return (min, max);
    }

    /// <summary>
    /// How far the finale reaches past the track's end, in track units. Bounds and DrawStartAndEnd
    /// share it, so the picture grows with the finale drawn.
    /// </summary>
    private float FinaleDepth => level.Finale == FinaleKind.Stake ? 24f : 18f;

    private void DrawRoad()
    {
        const float step = 0.5f;
        for (float d = 0f; d < path.Length; d += step)
        {
            // Cuts the last piece at the track's end: with a length of 100.3 it runs from 100 to
            // 100.3.
            float e = MathF.Min(d + step, path.Length);
            // Looked up at the middle of the piece, so one that straddles two sections takes the
            // kind and width found at its centre rather than at its edge.
            SegmentData s = LevelFile.SegmentAt(level.Segments, (d + e) / 2f);
            Color c = s.Kind switch
            {
                SegmentKind.Left => RoadLeft,
                SegmentKind.Right => RoadRight,
                _ => RoadStraight,
            };
            // The 0.05 overlap into the next piece hides hairline gaps between neighbouring quads.
            Quad(path.At(d, -s.HalfWidth), path.At(d, s.HalfWidth), path.At(e + 0.05f, s.HalfWidth), path.At(e + 0.05f, -s.HalfWidth), c);
        }
        // The kerbs and a dashed centre line.
        for (float d = 0f; d < path.Length; d += step)
        {
            float e = MathF.Min(d + step, path.Length);
            float hw = LevelFile.SegmentAt(level.Segments, d).HalfWidth;
            Line(path.At(d, -hw), path.At(e, -hw), 2f, Ink);
            Line(path.At(d, hw), path.At(e, hw), 2f, Ink);
            // Dashes are 2 units long with gaps of 2: d from 0 to 2 gives 0 and is drawn, 2 to 4
            // gives 1 and is skipped.
            if ((int)(d / 2f) % 2 == 0)
            {
                Line(path.At(d, 0f), path.At(e, 0f), 1.5f, new Color(240, 240, 240, 150));
            }
        }
    }

    private void DrawSlowZones()
    {
        foreach (ItemData item in level.Items.Where(i => i.Kind == ItemKind.Slow))
        {
            // The zone starts at the item's distance and runs forward. At 10 with length 1.2 it is
            // painted as 10 to 10.5, 10.5 to 11 and 11 to 11.2, bending with the road.
            for (float d = item.At; d < item.At + item.Length; d += 0.5f)
            {
                float e = MathF.Min(d + 0.5f, item.At + item.Length);
                float hw = LevelFile.SegmentAt(level.Segments, d).HalfWidth;
                Quad(path.At(d, -hw), path.At(d, hw), path.At(e, hw), path.At(e, -hw), SlowColour);
            }
            Label("SLOW", ToPicture(path.At(item.At + item.Length / 2f, HalfWidthAt(item.At) + 1.2f)), 14, SlowColour with { A = 255 }, left: true);
        }
    }

    private void DrawDistanceMarks()
    {
        // Marks begin one interval in and stop short of the end: a track of 600 gets 50 to 550,
        // one of 700 gets 100 to 600.
        int every = path.Length > 600 ? 100 : 50;
        for (int d = every; d < path.Length; d += every)
        {
            float hw = HalfWidthAt(d);
            Line(path.At(d, -hw - 0.8f), path.At(d, -hw), 2f, Ink);
            Label(d.ToString(CultureInfo.InvariantCulture), ToPicture(path.At(d, -hw - 1.2f)), 14, Ink, right: true);
        }
    }

    private void DrawStartAndEnd()
    {
        float hw0 = HalfWidthAt(0f);
        Line(path.At(0f, -hw0), path.At(0f, hw0), 4f, new Color(60, 220, 110, 255));
        Label("START", ToPicture(path.At(-1.5f, 0f)), 16, Ink);

        // The win line, checkered.
        float win = path.Length - LevelData.WinLineFromEnd;
        float hw = HalfWidthAt(win);
        // Squares are about half a unit wide, at least 4, and then stretched to fill the road
        // exactly: a half width of 3.2 gives 12 squares of 0.53.
        int squares = Math.Max(4, (int)(hw * 2f / 0.5f));
        for (int i = 0; i < squares; i++)
        {
            float a = -hw + i * 2f * hw / squares;
            float b = a + 2f * hw / squares;
            Quad(path.At(win, a), path.At(win, b), path.At(win + 0.6f, b), path.At(win + 0.6f, a), i % 2 == 0 ? Color.White : Color.Black);
            // The second row tests the opposite parity, which makes the checker pattern.
            Quad(path.At(win + 0.6f, a), path.At(win + 0.6f, b), path.At(win + 1.2f, b), path.At(win + 1.2f, a), i % 2 == 1 ? Color.White : Color.Black);
        }
        Label("WIN", ToPicture(path.At(win + 0.6f, hw + 1.2f)), 16, Ink, left: true);

        // The finale past the end.
        Vector2 end = ToPicture(path.At(path.Length, 0f));
        Vector2 far = ToPicture(path.At(path.Length + FinaleDepth, 0f));
        string what = level.Finale == FinaleKind.Stake ? "STAKE FINALE" : "STAIR FINALE";
        Color fc = level.Finale == FinaleKind.Stake ? new Color(230, 170, 40, 255) : new Color(160, 110, 220, 255);
        // Drawn as one straight thick line, as wide as the road at the win line.
        Raylib.DrawLineEx(end, far, MathF.Max(6f, 2f * hw * scale), fc with { A = 140 });
        if (level.Finale == FinaleKind.Stake)
        {
            for (int i = 1; i <= 5; i++)
            {
                // Sixths of the depth keep the discs off both ends: with 24 units they stand 4, 8,
                // 12, 16 and 20 past the track.
                Raylib.DrawCircleV(Vector2.Lerp(end, far, i / 6f), MathF.Max(3f, 0.5f * scale), fc);
            }
        }
        else
        {
            for (int i = 1; i <= 6; i++)
            {
                Line(path.At(path.Length + i * FinaleDepth / 7f, -hw), path.At(path.Length + i * FinaleDepth / 7f, hw), 2f, fc);
            }
        }
        Label(what, far + new Vector2(0, -12), 18, Ink);
    }

    private void DrawItems()
    {
        foreach (ItemData item in level.Items)
        {
            Vector2 p = ToPicture(path.At(item.At, item.Lane));
            // Half a unit, but never under 3 pixels, so items stay visible once the scale drops
            // below 6.
            float r = MathF.Max(3f, 0.5f * scale);
            switch (item.Kind)
            {
                case ItemKind.Shop:
                    Raylib.DrawRectangleV(p - new Vector2(r), new Vector2(2 * r), ShopColour);
                    Raylib.DrawRectangleLinesEx(new Rectangle(p - new Vector2(r), new Vector2(2 * r)), 1f, Ink);
                    // Shops stand three abreast: the side ones' prices go outside them.
                    string price = item.Price.ToString(CultureInfo.InvariantCulture);
                    if (item.Lane < -0.5f)
                    {
                        Label(price, ToPicture(path.At(item.At, item.Lane - 0.7f)), 11, Ink, right: true);
                    }
                    else if (item.Lane > 0.5f)
                    {
                        Label(price, ToPicture(path.At(item.At, item.Lane + 0.7f)), 11, Ink, left: true);
                    }
                    else
                    {
                        Label(price, p + new Vector2(0, -r - 7), 11, Ink);
                    }
                    break;
                case ItemKind.Cash:
                    Raylib.DrawCircleV(p, r * 0.8f, CashColour);
                    Label("+" + item.Amount.ToString(CultureInfo.InvariantCulture), p + new Vector2(0, -r - 6), 11, CashColour);
                    break;
                case ItemKind.Obstacle:
                    // With an origin of half the size, the square is centred on p and turns about
                    // its middle into a diamond.
                    Raylib.DrawRectanglePro(new Rectangle(p, new Vector2(2 * r)), new Vector2(r), 45f, ObstacleColour);
                    Label(item.Style switch { ObstacleStyle.Cones => "cones", ObstacleStyle.Barrels => "barrels", ObstacleStyle.Crates => "crates", _ => "obstacle" }, p + new Vector2(0, r + 7), 10, ObstacleColour);
                    break;
                case ItemKind.Thief:
                    // The patrol reaches Span to either side of the lane: lane 1 with span 2 runs
                    // from -1 to 3. The thief is drawn after the line to sit on top of it.
                    Vector2 a = ToPicture(path.At(item.At, item.Lane - item.Span));
                    Vector2 b = ToPicture(path.At(item.At, item.Lane + item.Span));
                    Raylib.DrawLineEx(a, b, 2f, PatrolColour);
                    Raylib.DrawCircleV(a, 2.5f, PatrolColour);
                    Raylib.DrawCircleV(b, 2.5f, PatrolColour);
                    Raylib.DrawCircleV(p, r, ThiefColour);
                    Raylib.DrawCircleLinesV(p, r, PatrolColour);
                    Label("thief", ToPicture(path.At(item.At, item.Lane + item.Span + 0.8f)), 11, Ink, left: true);
                    break;
                // Already painted by DrawSlowZones, beneath the items.
                case ItemKind.Slow:
                    break;
            }
        }
    }

    private void DrawHeader()
    {
        Raylib.DrawRectangle(0, 0, Width, Header, new Color(20, 30, 24, 230));
        Text(level.Name, new Vector2(Margin / 2f, 14), 34, Ink);
        int shops = level.Items.Count(i => i.Kind == ItemKind.Shop);
        string facts = string.Create(CultureInfo.InvariantCulture,
            $"target {level.Target:N0}   track {path.Length:0} long   {shops} shops   {level.Items.Count - shops} other items   {(level.Finale == FinaleKind.Stake ? "stake" : "stair")} finale");
        Text(facts, new Vector2(Margin / 2f, 58), 18, Ink);
        Text("road: straight / left turn / right turn", new Vector2(Margin / 2f, 84), 14, Ink);
        // Measured at the size the legend was drawn with, so the swatches start 12 pixels after
        // it; their order follows the words.
        float x = Margin / 2f + Measure("road: straight / left turn / right turn", 14) + 12;
        foreach (Color c in new[] { RoadStraight, RoadLeft, RoadRight })
        {
            Raylib.DrawRectangle((int)x, 84, 26, 14, c);
            x += 32;
        }
    }

    private void DrawScale()
    {
        // Picks a round length that stays between 40 and 200 pixels over the allowed scales: 10
        // units at scale 7.15 is about 72 pixels, 50 units at scale 2 is 100.
        float units = scale >= 4f ? 10f : scale >= 1.5f ? 50f : 100f;
        var a = new Vector2(Margin / 2f, Height - Footer / 2f);
        var b = a + new Vector2(units * scale, 0);
        Raylib.DrawLineEx(a, b, 4f, Ink);
        Raylib.DrawLineEx(a - new Vector2(0, 8), a + new Vector2(0, 8), 2f, Ink);
        Raylib.DrawLineEx(b - new Vector2(0, 8), b + new Vector2(0, 8), 2f, Ink);
        Text(units.ToString(CultureInfo.InvariantCulture) + " units", b + new Vector2(12, -10), 18, Ink);
    }

    /// <summary>
    /// Clamped so that a distance off the track, such as the win line of a very short one, takes
    /// the width at the nearest end.
    /// </summary>
    private float HalfWidthAt(float d) => LevelFile.SegmentAt(level.Segments, Math.Clamp(d, 0f, path.Length)).HalfWidth;

    /// <summary>
    /// The corners must follow the outline in order, because the two triangles share the diagonal
    /// from a to c.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Vector2 pa = ToPicture(a), pb = ToPicture(b), pc = ToPicture(c), pd = ToPicture(d);
        // raylib fills counter-clockwise triangles; draw both windings so either way shows.
        Raylib.DrawTriangle(pa, pb, pc, colour);
        Raylib.DrawTriangle(pa, pc, pb, colour);
        Raylib.DrawTriangle(pa, pc, pd, colour);
        Raylib.DrawTriangle(pa, pd, pc, colour);
    }

    private void Line(Vector3 a, Vector3 b, float thick, Color colour) => Raylib.DrawLineEx(ToPicture(a), ToPicture(b), thick, colour);

    /// <summary>
    /// Centres the text vertically on the point. Text 30 pixels wide at x = 100 starts at 100 with
    /// left, 70 with right and 85 with neither; left wins if both are set.
    /// </summary>
    private void Label(string text, Vector2 at, float size, Color colour, bool left = false, bool right = false)
    {
        float w = Measure(text, size);
        float x = left ? at.X : right ? at.X - w : at.X - w / 2f;
        Text(text, new Vector2(x, at.Y - size / 2f), size, colour);
    }

    private void Text(string text, Vector2 at, float size, Color colour)
    {
        if (Raylib.IsFontValid(font))
        {
            Raylib.DrawTextEx(font, text, at, size, 0.5f, colour);
        }
        else
        {
            Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, colour);
        }
    }

    /// <summary>
    /// Must match Text in font choice, size and the 0.5 spacing, or aligned labels would drift from
    /// their points.
    /// </summary>
    private float Measure(string text, float size) =>
        Raylib.IsFontValid(font) ? Raylib.MeasureTextEx(font, text, size, 0.5f).X : Raylib.MeasureText(text, (int)size);

    private static Font LoadFont(ResourceStore resources)
    {
        try
        {
            byte[] ttf = resources.LoadBytes(Rendering.TextPainter.FontResource);
            // Rasterised at 48 pixels, above the sizes drawn here, so text is scaled down and the
            // bilinear filter smooths it. Null and 0 ask for raylib's default character set.
            Font f = Raylib.LoadFontFromMemory(".ttf", ttf, 48, null!, 0);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            return f;
        }
        catch (FileNotFoundException)
        {
            // A missing font file is not an error: the default value fails IsFontValid and the
            // built-in font is used. Other exceptions pass through to Render's caller.
            return default;
        }
    }
}
