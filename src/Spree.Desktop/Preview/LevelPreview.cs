using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Preview;

/// <summary>
/// A level's whole track seen from above, drawn from its file and the track path: the road
/// coloured by section kind, every item as its kind's painter draws it (<see cref="ItemPainters"/>),
/// the start, the win line and the finale (<see cref="FinalePainters"/>), distance marks and a scale. North is the
/// start's heading (+z up the picture, +x to the right, as a runner sees it). A track too long to
/// read in one picture is cut by distance into columns side by side, each at the same scale and
/// headed by the stretch it shows; labels are placed where they cover no other label or mark, and
/// one that finds no such place is left out.
/// </summary>
public sealed class LevelPreview
{
    public static readonly Color Background = new(34, 58, 40, 255);
    public static readonly Color RoadStraight = new(120, 124, 136, 255);
    public static readonly Color RoadLeft = new(86, 126, 190, 255);
    public static readonly Color RoadRight = new(196, 134, 70, 255);
    public static readonly Color Ink = new(245, 240, 228, 255);

    /// <summary>Shop prices: pink like the shops, never the colour of the distances.</summary>
    public static readonly Color PriceColour = ItemPainters.PriceColour;

    /// <summary>Distance marks along the road.</summary>
    public static readonly Color DistanceColour = new(150, 204, 255, 255);

    /// <summary>Below this many pixels a unit, marks and labels no longer read; a longer track gets columns instead.</summary>
    public const float ReadableScale = 6f;

    /// <summary>A column is at most this tall, and the picture at most this wide (a texture's size everywhere).</summary>
    public const int MaxColumnHeight = 2400;

    public const int MaxWidth = 8000;

    private const int Margin = 60;
    private const int Header = 110;
    private const int ColumnTitle = 36;
    private const int Footer = 90;
    private const float MaxScale = 10f;
    private const int MaxColumns = 40;

    private readonly LevelData level;
    private readonly TrackPath path;
    private readonly List<Column> columns = new();
    private Font font;

    public LevelPreview(LevelData level)
    {
        this.level = level;
        path = new TrackPath(level.Segments);
        Layout();
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Pixels per unit of track.</summary>
    public float Scale { get; private set; }

    /// <summary>How many columns the track is cut into (1 when it reads whole).</summary>
    public int ColumnCount => columns.Count;

    private float FinaleDepth => FinalePainters.Of(level.Finale).Depth;

    /// <summary>Where a world point at distance <paramref name="d"/> along the track lands in the picture.</summary>
    public Vector2 ToPicture(Vector3 world, float d) => ToPicture(world, ColumnOf(d));

    /// <summary>Draws the picture into a render texture, to be saved or shown; needs an open window.</summary>
    public RenderTexture2D Render(ResourceStore resources)
    {
        font = LoadFont(resources);
        List<PlacedLabel> labels = PlaceLabels(Measure);
        RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        foreach (Column c in columns)
        {
            DrawRoad(c);
            DrawBands(c);
            DrawDistanceTicks(c);
            DrawStartAndEnd(c);
            DrawItems(c);
        }
        DrawHeader();
        DrawScale();
        foreach (PlacedLabel l in labels)
        {
            Text(l.Text, new Vector2(l.Box.X, l.Box.Y), l.Size, l.Colour);
        }
        Raylib.EndTextureMode();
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
    /// Every label of the picture with its box, none covering another or a mark (shops, cash,
    /// obstacles, thieves, the header, the column titles and the scale). Each label tries its
    /// places in turn (beside, above, below its mark, then further out) and is left out when none
    /// is free. <paramref name="measure"/> gives a text's width at a size.
    /// </summary>
    public List<PlacedLabel> PlaceLabels(Func<string, float, float> measure)
    {
        var taken = new List<Rectangle>
        {
            new(0, 0, Width, Header),
            new(0, Height - Footer, Width, Footer),
        };
        foreach (Column c in columns)
        {
            taken.Add(new Rectangle(c.Left, Header, c.Width, ColumnTitle));
        }
        // The marks first, so that no label lies over one.
        foreach (ItemData item in level.Items)
        {
            if (ItemPainters.Of(item.Kind).Mark is not null)
            {
                Vector2 p = ToPicture(path.At(item.At, item.Lane), item.At);
                float r = MarkRadius + 1f;
                taken.Add(new Rectangle(p.X - r, p.Y - r, 2 * r, 2 * r));
            }
        }
        var placed = new List<PlacedLabel>();
        void Place(string text, float size, Color colour, Vector2 at, float d, params Vector2[] ways)
        {
            float w = measure(text, size);
            foreach (Vector2 way in ways)
            {
                for (int far = 0; far < 3; far++)
                {
                    // way: −1, 0 or 1 across and up: which side of the mark the label's box sits.
                    Vector2 shift = way * (1f + (far * 0.9f)) * new Vector2(size * 0.8f, size * 0.9f);
                    float x = at.X + shift.X - (way.X < 0 ? w : way.X > 0 ? 0 : w / 2f);
                    float y = at.Y + shift.Y - (way.Y < 0 ? size : way.Y > 0 ? 0 : size / 2f);
                    var box = new Rectangle(x, y, w, size);
                    if (Free(box, taken) && Inside(box, ColumnOf(d)))
                    {
                        taken.Add(box);
                        placed.Add(new PlacedLabel(text, box, size, colour));
                        return;
                    }
                }
            }
        }
        Vector2 right = LabelPen.Right, left = LabelPen.Left, up = LabelPen.Up, down = LabelPen.Down;
        Vector2 upRight = LabelPen.UpRight, downRight = LabelPen.DownRight, upLeft = LabelPen.UpLeft, downLeft = LabelPen.DownLeft;

        Place("START", 16, Ink, ToPicture(path.At(0f, 0f), 0f), 0f, down, downLeft, downRight, left, right);
        float win = path.Length - LevelData.WinLineFromEnd;
        Place("WIN", 16, Ink, ToPicture(path.At(win + 0.6f, HalfWidthAt(win)), win), win, right, left, upRight, downRight);
        float end = path.Length + FinaleDepth;
        Place(FinaleTable.Of(level.Finale).Name.ToUpperInvariant() + " FINALE", 18, Ink, ToPicture(path.At(end, 0f), end), end, up, upLeft, upRight, right, left);

        foreach (int d in DistanceMarks())
        {
            float hw = HalfWidthAt(d);
            Place(d.ToString(CultureInfo.InvariantCulture), 14, DistanceColour, ToPicture(path.At(d, -hw - 0.8f), d), d, left, upLeft, downLeft, right);
        }
        var pen = new LabelPen(path, ToPicture, Place);
        foreach (ItemData item in level.Items)
        {
            ItemPainters.Of(item.Kind).Label(pen, item);
        }
        return placed;
    }

    private float MarkRadius => MathF.Max(3f, 0.5f * Scale);

    /// <summary>
    /// Cuts the track by distance into as few columns as let it read (<see cref="ReadableScale"/>)
    /// within a column's height and the picture's width, and sets the scale and the picture's size.
    /// </summary>
    private void Layout()
    {
        float total = path.Length + FinaleDepth;
        for (int k = 1; ; k++)
        {
            List<Column> cut = Cut(total, k);
            float tallest = cut.Max(c => c.Max.Y - c.Min.Y);
            float widest = cut.Max(c => c.Max.X - c.Min.X);
            // A lone column may also grow sideways up to a column's height.
            float scale = MathF.Min(MaxScale, (MaxColumnHeight - (2 * Margin)) / MathF.Max(tallest, 1f));
            if (k == 1)
            {
                scale = MathF.Min(scale, (MaxColumnHeight - (2 * Margin)) / MathF.Max(widest, 1f));
            }
            float width = cut.Sum(c => ((c.Max.X - c.Min.X) * scale) + (2 * Margin));
            bool reads = scale >= ReadableScale && width <= MaxWidth;
            if (reads || k == MaxColumns)
            {
                if (!reads)
                {
                    // Never wider than a texture may be: the scale gives way instead.
                    float bare = cut.Sum(c => c.Max.X - c.Min.X);
                    scale = MathF.Max(0.5f, MathF.Min(scale, (MaxWidth - (2 * Margin * k)) / MathF.Max(bare, 1f)));
                }
                Apply(cut, scale);
                return;
            }
        }
    }

    private List<Column> Cut(float total, int k)
    {
        var list = new List<Column>(k);
        for (int i = 0; i < k; i++)
        {
            float from = total * i / k;
            float to = total * (i + 1) / k;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (float d = from; d <= to + 0.01f; d += 0.5f)
            {
                float hw = HalfWidthAt(d) + 1.5f;
                foreach (Vector3 p in new[] { path.At(d, -hw), path.At(d, hw) })
                {
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
            }
            list.Add(new Column { From = from, To = to, Min = min, Max = max });
        }
        return list;
    }

    private void Apply(List<Column> cut, float scale)
    {
        Scale = scale;
        columns.Clear();
        float x = 0f;
        float tallest = 0f;
        foreach (Column c in cut)
        {
            c.Left = x;
            c.Width = Math.Max(cut.Count == 1 ? 900f : 120f, ((c.Max.X - c.Min.X) * scale) + (2 * Margin));
            x += c.Width;
            tallest = MathF.Max(tallest, (c.Max.Y - c.Min.Y) * scale);
            columns.Add(c);
        }
        Width = (int)MathF.Ceiling(x);
        Height = (int)MathF.Ceiling(tallest) + (2 * Margin) + Header + ColumnTitle + Footer;
    }

    private Column ColumnOf(float d)
    {
        foreach (Column c in columns)
        {
            if (d < c.To)
            {
                return c;
            }
        }
        return columns[^1];
    }

    /// <summary>Picture x = world x, picture y = −world z, the column's track centred across it.</summary>
    private Vector2 ToPicture(Vector3 world, Column c)
    {
        float across = c.Left + ((c.Width - ((c.Max.X - c.Min.X) * Scale)) / 2f);
        return new Vector2(across + ((world.X - c.Min.X) * Scale), Header + ColumnTitle + Margin + ((c.Max.Y - world.Z) * Scale));
    }

    private static bool Free(Rectangle box, List<Rectangle> taken)
    {
        foreach (Rectangle t in taken)
        {
            if (box.X < t.X + t.Width && t.X < box.X + box.Width && box.Y < t.Y + t.Height && t.Y < box.Y + box.Height)
            {
                return false;
            }
        }
        return true;
    }

    private bool Inside(Rectangle box, Column c) => box.X >= c.Left + 2 && box.X + box.Width <= c.Left + c.Width - 2 && box.Y >= 0 && box.Y + box.Height <= Height;

    private IEnumerable<int> DistanceMarks()
    {
        int every = path.Length > 600 && columns.Count == 1 ? 100 : 50;
        for (int d = every; d < path.Length; d += every)
        {
            yield return d;
        }
    }

    /// <summary>Distances from <paramref name="from"/> to <paramref name="to"/> in steps of at most half a unit.</summary>
    private static IEnumerable<(float D, float E)> Steps(float from, float to)
    {
        for (float d = from; d < to; d += 0.5f)
        {
            yield return (d, MathF.Min(d + 0.5f, to));
        }
    }

    private void DrawRoad(Column c)
    {
        float to = MathF.Min(c.To, path.Length);
        foreach ((float d, float e) in Steps(c.From, to))
        {
            SegmentData s = LevelFile.SegmentAt(level.Segments, (d + e) / 2f);
            Color colour = s.Kind switch
            {
                SegmentKind.Left => RoadLeft,
                SegmentKind.Right => RoadRight,
                _ => RoadStraight,
            };
            float e2 = MathF.Min(e + 0.05f, to);
            Quad(c, path.At(d, -s.HalfWidth), path.At(d, s.HalfWidth), path.At(e2, s.HalfWidth), path.At(e2, -s.HalfWidth), colour);
        }
        // The kerbs and a dashed centre line.
        foreach ((float d, float e) in Steps(c.From, to))
        {
            float hw = LevelFile.SegmentAt(level.Segments, d).HalfWidth;
            Line(c, path.At(d, -hw), path.At(e, -hw), 2f, Ink);
            Line(c, path.At(d, hw), path.At(e, hw), 2f, Ink);
            if ((int)(d / 2f) % 2 == 0)
            {
                Line(c, path.At(d, 0f), path.At(e, 0f), 1.5f, new Color(240, 240, 240, 150));
            }
        }
        // The stretch this column shows, at its head.
        if (columns.Count > 1)
        {
            string title = string.Create(CultureInfo.InvariantCulture, $"{c.From:0} to {MathF.Min(c.To, path.Length):0}");
            Text(title, new Vector2(c.Left + ((c.Width - Measure(title, 16)) / 2f), Header + 8), 16, DistanceColour);
            Raylib.DrawLineEx(new Vector2(c.Left, Header), new Vector2(c.Left, Height - Footer), 1f, new Color(20, 30, 24, 255));
        }
    }

    private PreviewPen Pen(Column c) => new(path, c.From, c.To, MarkRadius, w => ToPicture(w, c));

    /// <summary>The zones along the road, under everything else.</summary>
    private void DrawBands(Column c)
    {
        PreviewPen pen = Pen(c);
        foreach (ItemData item in level.Items)
        {
            ItemPainters.Of(item.Kind).Band?.Invoke(pen, item);
        }
    }

    private void DrawDistanceTicks(Column c)
    {
        foreach (int d in DistanceMarks())
        {
            if (d >= c.From && d < c.To)
            {
                float hw = HalfWidthAt(d);
                Line(c, path.At(d, -hw - 0.8f), path.At(d, -hw), 2f, DistanceColour);
            }
        }
    }

    private void DrawStartAndEnd(Column c)
    {
        if (c.From <= 0f)
        {
            float hw0 = HalfWidthAt(0f);
            Line(c, path.At(0f, -hw0), path.At(0f, hw0), 4f, new Color(60, 220, 110, 255));
        }

        // The win line, checkered.
        float win = path.Length - LevelData.WinLineFromEnd;
        float hw = HalfWidthAt(win);
        if (win >= c.From && win < c.To)
        {
            int squares = Math.Max(4, (int)(hw * 2f / 0.5f));
            for (int i = 0; i < squares; i++)
            {
                float a = -hw + (i * 2f * hw / squares);
                float b = a + (2f * hw / squares);
                Quad(c, path.At(win, a), path.At(win, b), path.At(win + 0.6f, b), path.At(win + 0.6f, a), i % 2 == 0 ? Color.White : Color.Black);
                Quad(c, path.At(win + 0.6f, a), path.At(win + 0.6f, b), path.At(win + 1.2f, b), path.At(win + 1.2f, a), i % 2 == 1 ? Color.White : Color.Black);
            }
        }

        // The finale past the end, in the last column.
        if (c != columns[^1])
        {
            return;
        }
        Vector2 end = ToPicture(path.At(path.Length, 0f), c);
        Vector2 far = ToPicture(path.At(path.Length + FinaleDepth, 0f), c);
        FinalePainter finale = FinalePainters.Of(level.Finale);
        Raylib.DrawLineEx(end, far, MathF.Max(6f, 2f * hw * Scale), finale.Colour with { A = 140 });
        finale.Draw(Pen(c), finale, path.Length, hw);
    }

    private void DrawItems(Column c)
    {
        PreviewPen pen = Pen(c);
        foreach (ItemData item in level.Items)
        {
            if (item.At >= c.From && item.At < c.To)
            {
                ItemPainters.Of(item.Kind).Mark?.Invoke(pen, item);
            }
        }
    }

    private void DrawHeader()
    {
        Raylib.DrawRectangle(0, 0, Width, Header, new Color(20, 30, 24, 230));
        Text(level.Name, new Vector2(Margin / 2f, 14), 34, Ink);
        int shops = level.Items.Count(i => i.Kind == ItemKind.Shop);
        string cut = columns.Count > 1 ? $"   in {columns.Count} columns, by distance" : "";
        string facts = string.Create(CultureInfo.InvariantCulture,
            $"target {level.Target:N0}   track {path.Length:0} long   {shops} shops   {level.Items.Count - shops} other items   {FinaleTable.Of(level.Finale).Name} finale{cut}");
        Text(facts, new Vector2(Margin / 2f, 58), 18, Ink);
        const string key = "road: straight / left turn / right turn";
        Text(key, new Vector2(Margin / 2f, 84), 14, Ink);
        float x = (Margin / 2f) + Measure(key, 14) + 12;
        foreach (Color c in new[] { RoadStraight, RoadLeft, RoadRight })
        {
            Raylib.DrawRectangle((int)x, 84, 26, 14, c);
            x += 32;
        }
        x += 16;
        Text("prices", new Vector2(x, 84), 14, PriceColour);
        x += Measure("prices", 14) + 14;
        Text("distances", new Vector2(x, 84), 14, DistanceColour);
    }

    private void DrawScale()
    {
        float units = Scale >= 4f ? 10f : Scale >= 1.5f ? 50f : 100f;
        var a = new Vector2(Margin / 2f, Height - (Footer / 2f));
        var b = a + new Vector2(units * Scale, 0);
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

    private void Quad(Column col, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Vector2 pa = ToPicture(a, col), pb = ToPicture(b, col), pc = ToPicture(c, col), pd = ToPicture(d, col);
        // raylib fills counter-clockwise triangles; draw both windings so either way shows.
        Raylib.DrawTriangle(pa, pb, pc, colour);
        Raylib.DrawTriangle(pa, pc, pb, colour);
        Raylib.DrawTriangle(pa, pc, pd, colour);
        Raylib.DrawTriangle(pa, pd, pc, colour);
    }

    private void Line(Column c, Vector3 a, Vector3 b, float thick, Color colour) => Raylib.DrawLineEx(ToPicture(a, c), ToPicture(b, c), thick, colour);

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

    /// <summary>One stretch of track, by distance, and where it stands in the picture.</summary>
    private sealed class Column
    {
        public float From { get; init; }

        public float To { get; init; }

        public Vector2 Min { get; init; }

        public Vector2 Max { get; init; }

        public float Left { get; set; }

        public float Width { get; set; }
    }
}

/// <summary>A label of the preview and the box it takes in the picture.</summary>
public sealed record PlacedLabel(string Text, Rectangle Box, float Size, Color Colour);
