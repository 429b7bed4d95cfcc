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
    // What the two fonts share: the glyphs (plain ones, then thickened), their places, the atlas.
    private GlyphInfo* glyphs;
    private int glyphCount;
    private Rectangle* glyphRecs;
    private Texture2D atlasTexture;
    private bool loaded;
    private bool shapesOnAtlas;
    private string? cacheFolder;
    private ILog? log;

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

    /// <summary>Loads the font; with <paramref name="cacheFolder"/> its atlas is read from there when kept, and kept there when built.</summary>
    public void Load(ResourceStore resources, ILog log, string? cacheFolder = null)
    {
        this.cacheFolder = cacheFolder;
        this.log = log;
        byte[] ttf;
        try
        {
            ttf = resources.LoadBytes(FontResource);
        }
        catch (FileNotFoundException)
        {
            ttf = [];
        }
        FontValid = ttf.Length > 0 && LoadFonts(ttf);
        if (!FontValid)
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
            RoundedRects.Fill(bg, 0.4f, 8, background);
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
                if (outline && loaded)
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

    private const int GlyphPadding = 4;

    // The glyphs twice in one atlas: as they are, and thickened by the outline's width (at the
    // atlas's size), so an outlined line is two draws instead of a ring of copies. The atlas's
    // white corner serves raylib's rectangles and circles too: with one texture for the text
    // and the shapes, the screen's items go to the GPU in one draw call, not one per change.
    private bool LoadFonts(byte[] ttf)
    {
        int[] cps = Codepoints();
        int n = cps.Length;
        int grow0 = (int)MathF.Ceiling(BaseSize * OutlineWidth);
        string? hash = cacheFolder is null ? null : FontAtlasFile.HashOf(ttf, [BaseSize, GlyphPadding, grow0, .. cps]);
        if (hash is not null && ReadKept(hash) is { } kept)
        {
            if (kept.File.Metrics.Length != 8 * n)
            {
                Raylib.MemFree((void*)kept.Pixels);
            }
            else if (FromFile(kept.File, (void*)kept.Pixels))
            {
                return true;
            }
        }
        GlyphInfo* plain = LoadGlyphs(ttf, cps);
        GlyphInfo* thick = plain is null ? null : LoadGlyphs(ttf, cps);
        if (thick is null)
        {
            if (plain is not null)
            {
                Raylib.UnloadFontData(plain, n);
            }
            return false;
        }
        int grow = grow0;
        for (int i = 0; i < n; i++)
        {
            ref GlyphInfo g = ref thick[i];
            Image grown = Dilated(g.Image, grow);
            Raylib.UnloadImage(g.Image);
            g.Image = grown;
            g.OffsetX -= grow;
            g.OffsetY -= grow;
        }
        // One array for both sets; the glyphs' images move with them.
        glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(2 * n * sizeof(GlyphInfo)));
        new Span<GlyphInfo>(plain, n).CopyTo(new Span<GlyphInfo>(glyphs, n));
        new Span<GlyphInfo>(thick, n).CopyTo(new Span<GlyphInfo>(glyphs + n, n));
        Raylib.MemFree(plain);
        Raylib.MemFree(thick);
        glyphCount = 2 * n;

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, 2 * n, BaseSize, GlyphPadding, 0);
        glyphRecs = recs;
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadImage(atlas);
            FreeGlyphs();
            return false;
        }
        Rectangle? white = WhiteCorner(atlas);
        Texture2D t = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref t);
        if (!Finish(t, n, white))
        {
            return false;
        }
        if (hash is not null && ToFile(t, white) is { } file && !file.Write(cacheFolder!, hash))
        {
            log?.Warn($"render: the font's atlas could not be kept in {cacheFolder}; it is built again at the next start");
        }
        return true;
    }

    private bool Finish(Texture2D t, int n, Rectangle? white)
    {
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        atlasTexture = t;
        font = new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = glyphRecs, Texture = t };
        outlineFont = font with { Glyphs = glyphs + n, Recs = glyphRecs + n };
        loaded = true;
        if (!Raylib.IsFontValid(font))
        {
            Dispose();
            return false;
        }
        if (white is { } w)
        {
            Raylib.SetShapesTexture(t, w);
            shapesOnAtlas = true;
        }
        return true;
    }

    /// <summary>The atlas kept by an earlier start, its pixels read straight into memory raylib can take.</summary>
    private (FontAtlasFile File, IntPtr Pixels)? ReadKept(string hash)
    {
        void* pixels = null;
        FontAtlasFile? file = FontAtlasFile.Read(cacheFolder!, hash, length =>
        {
            pixels = Raylib.MemAlloc((uint)length);
            return new Span<byte>(pixels, length);
        });
        if (file is null)
        {
            Raylib.MemFree(pixels);
            return null;
        }
        return (file, (IntPtr)pixels);
    }

    /// <summary>The atlas kept by an earlier start: its glyphs' metrics and places, and its texture with its mipmaps as uploaded (the pixels are raylib's to free).</summary>
    private bool FromFile(FontAtlasFile kept, void* pixels)
    {
        int total = kept.Metrics.Length / 4;
        glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        new Span<GlyphInfo>(glyphs, total).Clear();
        glyphRecs = (Rectangle*)Raylib.MemAlloc((uint)(total * sizeof(Rectangle)));
        glyphCount = total;
        for (int i = 0; i < total; i++)
        {
            glyphs[i].Value = kept.Metrics[4 * i];
            glyphs[i].OffsetX = kept.Metrics[4 * i + 1];
            glyphs[i].OffsetY = kept.Metrics[4 * i + 2];
            glyphs[i].AdvanceX = kept.Metrics[4 * i + 3];
            glyphRecs[i] = new Rectangle(kept.Places[4 * i], kept.Places[4 * i + 1], kept.Places[4 * i + 2], kept.Places[4 * i + 3]);
        }
        var image = new Image { Width = kept.Width, Height = kept.Height, Mipmaps = kept.Mipmaps, Format = (PixelFormat)kept.Format, Data = pixels };
        Texture2D t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (t.Id == 0 || t.Mipmaps != kept.Mipmaps)
        {
            Raylib.UnloadTexture(t);
            FreeGlyphs();
            return false;
        }
        Rectangle? white = kept.WhiteCorner.Length == 4 ? new Rectangle(kept.WhiteCorner[0], kept.WhiteCorner[1], kept.WhiteCorner[2], kept.WhiteCorner[3]) : null;
        return Finish(t, total / 2, white);
    }

    /// <summary>The built atlas as a file: the texture's every level read back from the GPU. Null where it cannot be read back.</summary>
    private FontAtlasFile? ToFile(Texture2D t, Rectangle? white)
    {
        if (t.Format != PixelFormat.UncompressedGrayAlpha || !TextureReadBack.Find())
        {
            return null;
        }
        byte[] pixels = TextureReadBack.GrayAlphaLevels(t.Id, t.Width, t.Height, t.Mipmaps);
        var metrics = new int[4 * glyphCount];
        var places = new float[4 * glyphCount];
        for (int i = 0; i < glyphCount; i++)
        {
            (metrics[4 * i], metrics[4 * i + 1], metrics[4 * i + 2], metrics[4 * i + 3]) = (glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX);
            (places[4 * i], places[4 * i + 1], places[4 * i + 2], places[4 * i + 3]) = (glyphRecs[i].X, glyphRecs[i].Y, glyphRecs[i].Width, glyphRecs[i].Height);
        }
        float[] corner = white is { } w ? [w.X, w.Y, w.Width, w.Height] : [];
        return new FontAtlasFile { Metrics = metrics, Places = places, WhiteCorner = corner, Width = t.Width, Height = t.Height, Format = (int)t.Format, Mipmaps = t.Mipmaps, Pixels = pixels };
    }

    private static GlyphInfo* LoadGlyphs(byte[] ttf, int[] cps)
    {
        fixed (byte* data = ttf)
        fixed (int* cp = cps)
        {
            return Raylib.LoadFontData(data, ttf.Length, BaseSize, cp, cps.Length, FontType.Default);
        }
    }

    // The middle texel of the 3 × 3 white square raylib leaves in an atlas's bottom-right corner:
    // sampled there, even filtered, the atlas gives pure white, as raylib's own white texture does.
    // Null if the corner is not white (a raylib built without it), when shapes keep that texture.
    private static Rectangle? WhiteCorner(Image atlas)
    {
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
            {
                Color c = Raylib.GetImageColor(atlas, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                {
                    return null;
                }
            }
        }
        return new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
    }

    private void FreeGlyphs()
    {
        if (glyphs is not null)
        {
            Raylib.UnloadFontData(glyphs, glyphCount);
            glyphs = null;
        }
        if (glyphRecs is not null)
        {
            Raylib.MemFree(glyphRecs);
            glyphRecs = null;
        }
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
        if (shapesOnAtlas)
        {
            // Back to raylib's own white texture before the atlas goes.
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            shapesOnAtlas = false;
        }
        if (loaded)
        {
            Raylib.UnloadTexture(atlasTexture);
            FreeGlyphs();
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
