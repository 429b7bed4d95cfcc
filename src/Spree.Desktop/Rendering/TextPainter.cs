using System.Numerics;
using System.Text;
using Raylib_cs;
using Spree.Platform;
using Image = Raylib_cs.Image;

namespace Spree.Desktop.Rendering;

/// <summary>
/// Draws text with the shipped font: wrapped at spaces to its rectangle, shrunk when a word
/// still does not fit, aligned, optionally outlined. Strings are encoded into one reused buffer.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    public const string FontResource = "fonts/DejaVuSans-Bold.ttf";
    // Big enough that a headline on a large screen is drawn from the atlas at about its own size
    // (mipmaps keep smaller text smooth), not magnified into blur.
    private const int BaseSize = 128;
    private const float LineSpacing = 1.12f;

    // Besides ASCII: Latin-1 letters for names, and the symbols the screens may use.
    private static readonly int[] ExtraCodepoints =
    {
        0x2713, 0x2714, 0x2717, 0x2718, 0x2605, 0x2606, 0x2022, 0x2026, 0x20AC, 0x2192, 0x2190, 0x2665, 0x00D7,
        0x2191, 0x2193, 0x25B6, 0x2764, 0x266A,
    };

    private readonly byte[] utf8 = new byte[4096];
    private Line[] lines = new Line[32];
    private Font font;
    private Font outlineFont;
    private bool loaded;
    private bool outlineLoaded;

    public bool FontValid { get; private set; }

    /// <summary>The codepoints the font is loaded with.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange(ExtraCodepoints);
        return list.ToArray();
    }

    public void Load(ResourceStore resources, ILog log)
    {
        byte[] ttf = [];
        try
        {
            ttf = resources.LoadBytes(FontResource);
            int[] cps = Codepoints();
            font = Raylib.LoadFontFromMemory(".ttf", ttf, BaseSize, cps, cps.Length);
            FontValid = Raylib.IsFontValid(font);
        }
        catch (FileNotFoundException)
        {
            FontValid = false;
        }
        if (FontValid)
        {
            loaded = true;
            Texture2D t = font.Texture;
            Raylib.GenTextureMipmaps(ref t);
            font.Texture = t;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            outlineLoaded = LoadOutlineFont(ttf);
        }
        else
        {
            log.Warn($"render: the font {FontResource} did not load; text uses raylib's pixel font");
            font = Raylib.GetFontDefault();
        }
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }
        fixed (byte* p = utf8)
        {
            Encode(text);
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
        }
    }

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (centred vertically). A rectangle
    /// of no width means a single line centred on its x.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, RectF rect, float size, TextAlign align, Color color, bool outline, Color outlineColor, Color background)
    {
        if (size < 1f || text.Length == 0 || color.A == 0)
        {
            return;
        }
        bool wrap = rect.W > 1f;
        int count = Layout(text, size, wrap ? rect.W : float.MaxValue);
        float widest = Widest(count);
        if (wrap && widest > rect.W && widest > 0f)
        {
            // A word longer than the box: shrink rather than spill over the screen.
            size *= rect.W / widest;
            count = Layout(text, size, rect.W);
            widest = Widest(count);
        }
        float lineH = size * LineSpacing;
        float total = lineH * count;
        float top = rect.Y + (rect.H - total) * 0.5f + (lineH - size) * 0.5f;

        if (background.A > 0)
        {
            float pad = size * 0.3f;
            float left = wrap ? AlignX(rect, widest, align) : rect.X - widest * 0.5f;
            var bg = new Rectangle(left - pad, top - pad * 0.6f, widest + pad * 2f, total + pad * 1.2f - (lineH - size));
            Raylib.DrawRectangleRounded(bg, 0.4f, 8, background);
        }

        float t = MathF.Max(1f, size * OutlineWidth);
        for (int i = 0; i < count; i++)
        {
            Line l = lines[i];
            float x = wrap ? AlignX(rect, l.Width, align) : rect.X - l.Width * 0.5f;
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineH));
            ReadOnlySpan<char> span = text.Slice(l.Start, l.Length);
            fixed (byte* p = utf8)
            {
                Encode(span);
                if (outline && outlineLoaded)
                {
                    // The thickened glyphs are drawn once; a ring of see-through copies would
                    // overlap into an almost solid edge, so the colour is made as dense.
                    Color dense = outlineColor with { A = (byte)(255f - 255f * MathF.Pow(1f - outlineColor.A / 255f, 4f)) };
                    Raylib.DrawTextEx(outlineFont, (sbyte*)p, at, size, 0f, dense);
                }
                else if (outline)
                {
                    // A ring of copies; a thick outline needs more of them or its corners step.
                    int copies = Math.Clamp((int)MathF.Ceiling(t * 2f), 8, 24);
                    for (int k = 0; k < copies; k++)
                    {
                        float a = k * MathF.Tau / copies;
                        Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(MathF.Cos(a) * t, MathF.Sin(a) * t), size, 0f, outlineColor);
                    }
                }
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, 0f, color);
            }
        }
    }

    /// <summary>The outline's thickness as a share of the text's size.</summary>
    public const float OutlineWidth = 0.07f;

    // The font again with every glyph thickened by the outline's width (at the atlas's size)
    // into one atlas, made once: an outlined line is then two draws instead of a ring of copies.
    private bool LoadOutlineFont(byte[] ttf)
    {
        int[] cps = Codepoints();
        int grow = (int)MathF.Ceiling(BaseSize * OutlineWidth);
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, BaseSize, cp, cps.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return false;
        }
        for (int i = 0; i < cps.Length; i++)
        {
            ref GlyphInfo g = ref glyphs[i];
            Image grown = Dilated(g.Image, grow);
            Raylib.UnloadImage(g.Image);
            g.Image = grown;
            g.OffsetX -= grow;
            g.OffsetY -= grow;
        }
        Rectangle* recs = null;
        const int padding = 4;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, padding, 0);
        outlineFont = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = cps.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Texture2D t = outlineFont.Texture;
        Raylib.GenTextureMipmaps(ref t);
        outlineFont.Texture = t;
        Raylib.SetTextureFilter(outlineFont.Texture, TextureFilter.Trilinear);
        return Raylib.IsFontValid(outlineFont);
    }

    /// <summary>A grey glyph image grown by <paramref name="r"/> pixels all round: each pixel the most of the glyph within a disc of that radius.</summary>
    private static Image Dilated(Image src, int r)
    {
        int w = src.Width;
        int h = src.Height;
        int ow = w + 2 * r;
        int oh = h + 2 * r;
        Image dst = Raylib.GenImageColor(Math.Max(1, ow), Math.Max(1, oh), Color.Blank);
        Raylib.ImageFormat(ref dst, PixelFormat.UncompressedGrayscale);
        byte* o = (byte*)dst.Data;
        if (w <= 0 || h <= 0 || src.Data is null)
        {
            return dst;
        }
        byte* a = (byte*)src.Data;
        // Row maxima over each half-width the disc needs, then the disc as a column of rows.
        var spans = new int[2 * r + 1];
        for (int dy = -r; dy <= r; dy++)
        {
            spans[dy + r] = (int)MathF.Floor(MathF.Sqrt(r * r - dy * dy) + 0.5f);
        }
        var rowMax = new Dictionary<int, byte[]>();
        foreach (int hw in spans)
        {
            if (rowMax.ContainsKey(hw))
            {
                continue;
            }
            byte[] m = new byte[ow * h];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < ow; x++)
                {
                    int sx = x - r;
                    int lo = Math.Max(0, sx - hw);
                    int hi = Math.Min(w - 1, sx + hw);
                    byte best = 0;
                    for (int k = lo; k <= hi; k++)
                    {
                        byte v = a[y * w + k];
                        if (v > best)
                        {
                            best = v;
                        }
                    }
                    m[y * ow + x] = best;
                }
            }
            rowMax[hw] = m;
        }
        var rows = new byte[2 * r + 1][];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = rowMax[spans[i]];
        }
        for (int y = 0; y < oh; y++)
        {
            for (int x = 0; x < ow; x++)
            {
                byte best = 0;
                for (int dy = -r; dy <= r; dy++)
                {
                    int sy = y - r + dy;
                    if (sy < 0 || sy >= h)
                    {
                        continue;
                    }
                    byte v = rows[dy + r][sy * ow + x];
                    if (v > best)
                    {
                        best = v;
                    }
                }
                o[y * ow + x] = best;
            }
        }
        return dst;
    }

    public void Dispose()
    {
        if (outlineLoaded)
        {
            Raylib.UnloadFont(outlineFont);
            outlineLoaded = false;
        }
        if (loaded)
        {
            Raylib.UnloadFont(font);
            loaded = false;
        }
    }

    private static float AlignX(RectF rect, float width, TextAlign align) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.W - width,
        _ => rect.X + (rect.W - width) * 0.5f,
    };

    private float Widest(int count)
    {
        float w = 0f;
        for (int i = 0; i < count; i++)
        {
            w = MathF.Max(w, lines[i].Width);
        }
        return w;
    }

    // Greedy word wrap: as many words on a line as fit; explicit newlines always break.
    private int Layout(ReadOnlySpan<char> text, float size, float maxWidth)
    {
        int count = 0;
        int paraStart = 0;
        while (paraStart <= text.Length)
        {
            int nl = text[paraStart..].IndexOf('\n');
            nl = nl < 0 ? -1 : paraStart + nl;
            int paraEnd = nl < 0 ? text.Length : nl;
            int lineStart = paraStart;
            while (true)
            {
                int lineEnd = lineStart;
                float lineWidth = 0f;
                int scan = lineStart;
                while (scan < paraEnd)
                {
                    int space = text[scan..paraEnd].IndexOf(' ');
                    space = space < 0 ? -1 : scan + space;
                    int wordEnd = space < 0 ? paraEnd : space;
                    float w = Measure(text[lineStart..wordEnd], size);
                    if (w > maxWidth && lineEnd > lineStart)
                    {
                        break;
                    }
                    lineEnd = wordEnd;
                    lineWidth = w;
                    scan = wordEnd + 1;
                    if (w > maxWidth)
                    {
                        break;
                    }
                }
                Add(ref count, lineStart, lineEnd - lineStart, lineWidth);
                lineStart = lineEnd;
                while (lineStart < paraEnd && text[lineStart] == ' ')
                {
                    lineStart++;
                }
                if (lineStart >= paraEnd)
                {
                    break;
                }
            }
            if (nl < 0)
            {
                break;
            }
            paraStart = nl + 1;
        }
        return count;
    }

    private void Add(ref int count, int start, int length, float width)
    {
        if (count == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        lines[count++] = new Line(start, length, width);
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        int max = utf8.Length - 1;
        if (text.Length * 3 > max)
        {
            text = text[..(max / 3)];
        }
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }

    private readonly record struct Line(int Start, int Length, float Width);
}
