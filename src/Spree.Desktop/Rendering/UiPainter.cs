/*
 * Turns one draw command at a time into immediate raylib calls, so whatever is drawn later lies on
 * top and the caller's order of commands is the stacking order. Draw picks a helper by the
 * command's kind; sprites take a second step through Sprite, which picks a picture by id or falls
 * back to a plain panel. The helpers work in viewport pixels with y down and derive nearly all
 * their sizes from the rectangle they get, so a picture scales with its box. Nothing is remembered
 * between calls except the text painter, and raylib must already be in a drawing pass.
 */
using System.Numerics;
using Raylib_cs;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>Draws the screen items of the draw list: panels, the named sprites, controls and text.</summary>
public sealed class UiPainter
{
    /// <summary>
    /// Needed for text, for placing the caret and for the coin's sign, which is why Sprite and Coin
    /// are instance methods while the other shape helpers are static.
    /// </summary>
    private readonly TextPainter text;

    public UiPainter(TextPainter text)
    {
        this.text = text;
    }

    /// <summary>
    /// The meaning of Value depends on the kind: corner roundness for a panel or focus ring, on or
    /// off for a toggle, the filled share for a bar. UiEmitter fills these fields, so a change of
    /// meaning must be made in both places. A kind without a case here draws nothing.
    /// </summary>
    public void Draw(in DrawCommand c)
    {
        RectF r = c.Rect;
        switch (c.Kind)
        {
            case DrawKind.Panel:
                Panel(r, c.Value, c.Fill, ShapeMesher.ToColor(c.Color));
                break;
            case DrawKind.Sprite:
                Sprite(in c);
                break;
            case DrawKind.Text:
                {
                    Color second = ShapeMesher.ToColor(c.Color2);
                    // Color2 reaches the last argument only when there is no outline; with one, it
                    // serves as the sixth argument alone and the last stays default.
                    text.Draw(c.Text.Span, r, c.FontSize, c.Align, ShapeMesher.ToColor(c.Color), c.Outline, second, c.Outline ? default : second);
                    break;
                }
            case DrawKind.Toggle:
                Toggle(r, c.Value > 0.5f, ShapeMesher.ToColor(c.Color));
                break;
            case DrawKind.Bar:
                Bar(r, c.Value, ShapeMesher.ToColor(c.Color), ShapeMesher.ToColor(c.Color2), knob: c.Variant == 1);
                break;
            case DrawKind.Field:
                {
                    // Focus shows only through Color2, which UiEmitter has already chosen; Value
                    // is not read here. The border is 5% of the height but at least 2 pixels, so a
                    // field 60 high gets 3.
                    var rect = Rect(r);
                    RoundedRects.Fill(rect, 0.35f, 8, ShapeMesher.ToColor(c.Color));
                    RoundedRects.Lines(rect, 0.35f, 8, MathF.Max(2f, r.H * 0.05f), ShapeMesher.ToColor(c.Color2));
                    break;
                }
            case DrawKind.FocusRing:
                FocusRing(r, c.Value, ShapeMesher.ToColor(c.Color), ShapeMesher.ToColor(c.Color2));
                break;
            case DrawKind.Caret:
                {
                    // The caret stands after the measured text, so it lines up only if its
                    // rectangle and font size equal those of the field's left-aligned text
                    // command, as UiEmitter sets them.
                    float w = text.Measure(c.Text.Span, c.FontSize);
                    float x = r.X + w + c.FontSize * 0.06f;
                    Raylib.DrawRectangleRec(new Rectangle(x, r.Y + (r.H - c.FontSize) * 0.5f, MathF.Max(2f, c.FontSize * 0.08f), c.FontSize), ShapeMesher.ToColor(c.Color));
                    break;
                }
        }
    }

    private static Rectangle Rect(RectF r) => new(r.X, r.Y, r.W, r.H);

    private static void Panel(RectF r, float roundness, float fill, Color color)
    {
        // A partial fill cuts the width from the right before the corners are rounded: 200 wide at
        // 0.25 becomes 50 wide with its own rounded ends. A fill of 0 leaves no width and returns
        // below.
        if (fill < 1f)
        {
            r = r with { W = r.W * fill };
        }
        if (r.W <= 0f || r.H <= 0f)
        {
            return;
        }
        if (roundness <= 0.001f)
        {
            Raylib.DrawRectangleRec(Rect(r), color);
        }
        else
        {
            RoundedRects.Fill(Rect(r), roundness, 10, color);
        }
    }

    // A gold band a little outside the control with a dark edge either side, so it reads on
    // the cream cards and over the track alike.
    private static void FocusRing(RectF r, float roundness, Color ring, Color edge)
    {
        // For a control of 100 × 40, 7% of the shorter side is 2.8, so the band takes the minimum
        // of 3 and the gap is 1.8. The gold then runs from 4.8 to 7.8 pixels outside the control,
        // with dark lines of 1.05 touching it on both sides.
        float w = MathF.Max(3f, MathF.Min(r.W, r.H) * 0.07f);
        float gap = w * 0.6f;
        var outer = new RectF(r.X - gap - w, r.Y - gap - w, r.W + 2f * (gap + w), r.H + 2f * (gap + w));
        // Each line grows outwards from its rectangle: dark, gold, dark from the inside out.
        float e = w * 0.35f;
        RoundedRects.Lines(Rect(Grow(outer, -e)), roundness, 12, e, edge);
        RoundedRects.Lines(Rect(outer), roundness, 12, w, ring);
        RoundedRects.Lines(Rect(Grow(outer, w)), roundness, 12, e, edge);
    }

    /// <summary>
    /// Moves all four sides out by the same amount, keeping the centre; a negative amount shrinks
    /// the rectangle.
    /// </summary>
    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.W + 2f * by, r.H + 2f * by);

    private static void Toggle(RectF r, bool on, Color color)
    {
        RoundedRects.Fill(Rect(r), 1f, 12, color);
        float radius = r.H * 0.38f;
        // The knob's centre sits half a height from the end, and its radius of 0.38 of the height
        // leaves a margin of 0.12: for a switch 50 high, radius 19 and margin 6.
        float x = on ? r.Right - r.H * 0.5f : r.X + r.H * 0.5f;
        var center = new Vector2(x, r.Y + r.H * 0.5f);
        Raylib.DrawCircleV(center + new Vector2(0f, r.H * 0.04f), radius, new Color(0, 0, 0, 50));
        Raylib.DrawCircleV(center, radius, Color.White);
    }

    /// <summary>
    /// Expects a value from 0 to 1, which UiEmitter clamps; nothing here limits it, and a larger
    /// one would run past the bar's end.
    /// </summary>
    private static void Bar(RectF r, float value, Color fill, Color back, bool knob)
    {
        RoundedRects.Fill(Rect(r), 1f, 10, back);
        float inset = MathF.Min(r.H * 0.12f, 4f);
        var inner = new RectF(r.X + inset, r.Y + inset, r.W - inset * 2f, r.H - inset * 2f);
        if (value > 0f)
        {
            // At least as wide as it is high, so a small value still shows a full round cap. In a
            // bar of 200 × 20 the inner part is 195.2 × 15.2, and a value of 0.05 gives 15.2
            // rather than 9.76.
            float w = MathF.Max(inner.H, inner.W * value);
            RoundedRects.Fill(new Rectangle(inner.X, inner.Y, w, inner.H), 1f, 10, fill);
        }
        if (knob)
        {
            // A white knob, as on the switches, where the value is; it stays on the bar at either end.
            float radius = r.H * 0.62f;
            // The centre travels between the middles of the two round caps: in a bar of 200 × 20,
            // from 10 at value 0 to 190 at value 1. The knob is wider than the bar is high and
            // stands out by 12% of the height above and below.
            float x = inner.X + inner.H * 0.5f + (inner.W - inner.H) * value;
            var center = new Vector2(x, r.Y + r.H * 0.5f);
            Raylib.DrawCircleV(center + new Vector2(0f, r.H * 0.06f), radius, new Color(0, 0, 0, 60));
            Raylib.DrawCircleV(center, radius, Color.White);
            Raylib.DrawCircleLinesV(center, radius, new Color(0, 0, 0, 70));
        }
    }

    /// <summary>True when the painter has a picture for <paramref name="id"/> (the game's <see cref="Pictures"/>).</summary>
    public static bool Paints(SpriteId id) => id == Pictures.Flag || id == Pictures.Coin || id == Pictures.Crown || id == Pictures.Gift;

    /// <summary>
    /// The ids tested here must match those in Paints, or it would report wrongly which pictures
    /// exist. Only the fallback panel uses the command's roundness and fill; the pictures ignore
    /// both.
    /// </summary>
    private void Sprite(in DrawCommand c)
    {
        RectF r = c.Rect;
        Rgba tint = c.Color;
        SpriteId id = c.Sprite;
        if (id == Pictures.Flag)
        {
            Flag(r, c.Variant, tint);
        }
        else if (id == Pictures.Coin)
        {
            Coin(r, tint);
        }
        else if (id == Pictures.Crown)
        {
            Crown(r, tint);
        }
        else if (id == Pictures.Gift)
        {
            Gift(r, tint);
        }
        else
        {
            Panel(r, c.Value, c.Fill, ShapeMesher.ToColor(tint));
        }
    }

    /// <summary>
    /// Multiplies a 0–255 colour by the tint channel by channel and takes the alpha from the tint
    /// alone, so a dimmed or faded image carries over to every part coloured this way.
    /// </summary>
    private static Color T(Rgba tint, int r, int g, int b) =>
        ShapeMesher.ToColor(new Rgba(r / 255f * tint.R, g / 255f * tint.G, b / 255f * tint.B, tint.A));

    // Plain tricolours and stripes, told apart by colour and direction; the flag's index (mod 6) picks the design.
    private static void Flag(RectF r, int variant, Rgba tint)
    {
        // Flags keep a 3:2 shape inside their box.
        float w = MathF.Min(r.W, r.H * 1.5f);
        float h = w / 1.5f;
        // Centres the flag in the space left over: a box of 100 × 40 gives a flag of 60 × 40 with
        // 20 free on either side.
        var f = new RectF(r.X + (r.W - w) * 0.5f, r.Y + (r.H - h) * 0.5f, w, h);
        // C#'s remainder keeps the sign, so 6 is added and the remainder taken again: -1 becomes
        // 5, and 7 becomes 1. The default case therefore stands for 5 alone.
        switch (((variant % 6) + 6) % 6)
        {
            case 0:
                Vertical(f, T(tint, 30, 80, 200), T(tint, 250, 250, 250), T(tint, 225, 40, 50));
                break;
            case 1:
                Horizontal(f, T(tint, 30, 30, 30), T(tint, 220, 30, 40), T(tint, 255, 200, 0));
                break;
            case 2:
                Vertical(f, T(tint, 20, 150, 80), T(tint, 250, 250, 250), T(tint, 250, 130, 30));
                break;
            case 3:
                Horizontal(f, T(tint, 250, 250, 250), T(tint, 30, 70, 190), T(tint, 220, 40, 40));
                break;
            case 4:
                for (int i = 0; i < 5; i++)
                {
                    // The extra half pixel runs under the next stripe, so rounding cannot open a
                    // seam between them.
                    Raylib.DrawRectangleRec(new Rectangle(f.X, f.Y + f.H * i / 5f, f.W, f.H / 5f + 0.5f), i % 2 == 0 ? T(tint, 220, 40, 60) : T(tint, 250, 250, 250));
                }
                break;
            default:
                Horizontal(f, T(tint, 0, 120, 200), T(tint, 255, 210, 0), T(tint, 0, 120, 200));
                Raylib.DrawCircleV(f.Center, f.H * 0.16f, T(tint, 250, 250, 250));
                break;
        }
        // Drawn last, over the stripes. It bypasses T, so its alpha is scaled by the tint here to
        // fade along with the flag.
        Raylib.DrawRectangleLinesEx(Rect(f), MathF.Max(1f, h * 0.04f), new Color(0, 0, 0, (int)(70 * tint.A)));
    }

    private static void Vertical(RectF f, Color a, Color b, Color c)
    {
        float third = f.W / 3f;
        Raylib.DrawRectangleRec(new Rectangle(f.X, f.Y, third + 0.5f, f.H), a);
        Raylib.DrawRectangleRec(new Rectangle(f.X + third, f.Y, third + 0.5f, f.H), b);
        // Takes the remaining width instead of a third plus overlap, so the flag ends exactly at
        // its right edge. The strips must be drawn left to right for each to cover the last one's
        // extra half pixel.
        Raylib.DrawRectangleRec(new Rectangle(f.X + third * 2f, f.Y, f.W - third * 2f, f.H), c);
    }

    /// <summary>
    /// The same overlap as in Vertical, running from top to bottom.
    /// </summary>
    private static void Horizontal(RectF f, Color a, Color b, Color c)
    {
        float third = f.H / 3f;
        Raylib.DrawRectangleRec(new Rectangle(f.X, f.Y, f.W, third + 0.5f), a);
        Raylib.DrawRectangleRec(new Rectangle(f.X, f.Y + third, f.W, third + 0.5f), b);
        Raylib.DrawRectangleRec(new Rectangle(f.X, f.Y + third * 2f, f.W, f.H - third * 2f), c);
    }

    private void Coin(RectF r, Rgba tint)
    {
        float radius = MathF.Min(r.W, r.H) * 0.5f;
        Vector2 c = r.Center;
        Raylib.DrawCircleV(c + new Vector2(0f, radius * 0.08f), radius, T(tint, 170, 105, 10));
        Raylib.DrawCircleV(c, radius, T(tint, 230, 160, 20));
        Raylib.DrawCircleV(c, radius * 0.8f, T(tint, 255, 205, 50));
        // Raylib's angles run clockwise from the right when y points down, so 200 to 250 degrees
        // puts the shine at the upper left.
        Raylib.DrawCircleSector(c, radius * 0.8f, 200f, 250f, 8, T(tint, 255, 240, 170));
        float size = radius * 1.15f;
        var box = new RectF(c.X - radius, c.Y - size * 0.5f, radius * 2f, size);
        text.Draw("$", box, size, TextAlign.Center, T(tint, 200, 125, 10), false, default, default);
    }

    private static void Crown(RectF r, Rgba tint)
    {
        float w = MathF.Min(r.W, r.H * 1.3f);
        float h = w / 1.3f;
        float x = r.X + (r.W - w) * 0.5f;
        float y = r.Y + (r.H - h) * 0.5f;
        Color gold = T(tint, 255, 196, 30);
        Color dark = T(tint, 215, 140, 10);
        float baseTop = y + h * 0.62f;
        // Three points rising from the band; triangles are listed counter-clockwise on screen.
        for (int i = 0; i < 3; i++)
        {
            // The points centre at 18%, 50% and 82% of the width, and their feet overlap since
            // each is 40% wide.
            float cx = x + w * (0.18f + 0.32f * i);
            float half = w * 0.2f;
            float tipY = i == 1 ? y : y + h * 0.12f;
            // Raylib culls triangles wound the other way, so swapping the two feet would make the
            // point vanish. The feet reach a pixel below the band's top, which is drawn over them
            // afterwards.
            Raylib.DrawTriangle(new Vector2(cx, tipY), new Vector2(cx - half, baseTop + 1f), new Vector2(cx + half, baseTop + 1f), gold);
            Raylib.DrawCircleV(new Vector2(cx, tipY), w * 0.055f, dark);
        }
        RoundedRects.Fill(new Rectangle(x, baseTop, w, h * 0.34f), 0.3f, 6, dark);
        RoundedRects.Fill(new Rectangle(x + w * 0.03f, baseTop + h * 0.03f, w * 0.94f, h * 0.26f), 0.3f, 6, gold);
        Raylib.DrawCircleV(new Vector2(x + w * 0.5f, baseTop + h * 0.16f), h * 0.08f, T(tint, 220, 40, 70));
        Raylib.DrawCircleV(new Vector2(x + w * 0.2f, baseTop + h * 0.16f), h * 0.06f, T(tint, 40, 120, 230));
        Raylib.DrawCircleV(new Vector2(x + w * 0.8f, baseTop + h * 0.16f), h * 0.06f, T(tint, 40, 120, 230));
    }

    private static void Gift(RectF r, Rgba tint)
    {
        float s = MathF.Min(r.W, r.H);
        float x = r.X + (r.W - s) * 0.5f;
        float y = r.Y + (r.H - s) * 0.5f;
        Color body = T(tint, 230, 50, 80);
        Color lid = T(tint, 250, 75, 105);
        Color ribbon = T(tint, 255, 210, 40);
        // With a side of 100, the lid spans 30 to 50, the body 46 to 100 and the ribbon 30 to 100.
        // The lid hides the body's top edge, and the space above holds the bow, whose loops reach
        // up to 11.
        float lidY = y + s * 0.3f;
        RoundedRects.Fill(new Rectangle(x + s * 0.08f, lidY + s * 0.16f, s * 0.84f, s * 0.54f), 0.12f, 6, body);
        RoundedRects.Fill(new Rectangle(x, lidY, s, s * 0.2f), 0.2f, 6, lid);
        Raylib.DrawRectangleRec(new Rectangle(x + s * 0.43f, lidY, s * 0.14f, s * 0.7f), ribbon);
        // The bow: two loops above the lid.
        Raylib.DrawCircleV(new Vector2(x + s * 0.36f, lidY - s * 0.07f), s * 0.12f, ribbon);
        Raylib.DrawCircleV(new Vector2(x + s * 0.64f, lidY - s * 0.07f), s * 0.12f, ribbon);
        Raylib.DrawCircleV(new Vector2(x + s * 0.5f, lidY - s * 0.02f), s * 0.07f, T(tint, 235, 170, 20));
    }
}
