using System.Numerics;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The UI's rectangle trees as draw commands: the screen canvases by sort order over the whole
/// viewport, and each world canvas (a head banner) where the label layout placed it. Images,
/// sprites, switches, sliders, text fields, labels and the focus ring, each as its control shows it.
/// </summary>
internal sealed class UiEmitter
{
    private readonly DrawList list;
    private Canvas[] screenCanvases = new Canvas[16];
    private int screenCount;
    private Component? focusRing;
    private double time;

    public UiEmitter(DrawList list) => this.list = list;

    /// <summary>A canvas rectangle (reference pixels, y up) in viewport pixels (y down).</summary>
    public static RectF ToScreen(UiRect r, in UiMap map) =>
        new(map.OriginX + r.X * map.ScaleX, map.OriginY - (r.Y + r.H) * map.ScaleY, r.W * map.ScaleX, r.H * map.ScaleY);

    /// <summary>A frame at game time <paramref name="time"/> (the caret blinks by it), the ring round <paramref name="focusRing"/>'s control if any.</summary>
    public void Begin(Component? focusRing, double time)
    {
        Array.Clear(screenCanvases, 0, screenCount);
        screenCount = 0;
        this.focusRing = focusRing;
        this.time = time;
    }

    /// <summary>A screen canvas to draw over the world, by its sort order, in <see cref="EmitScreens"/>.</summary>
    public void AddScreenCanvas(Canvas canvas)
    {
        if (screenCount == screenCanvases.Length)
        {
            Array.Resize(ref screenCanvases, screenCanvases.Length * 2);
        }
        screenCanvases[screenCount++] = canvas;
    }

    /// <summary>The screen canvases' commands, lowest sort order first, over a viewport of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void EmitScreens(float width, float height)
    {
        SortScreenCanvases();
        var screenMap = new UiMap(0f, height, width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        for (int i = 0; i < screenCount; i++)
        {
            EmitRectTree(screenCanvases[i].GameObject, in screenMap, skipOwnRect: false);
        }
    }

    /// <summary>A world canvas's commands, its centre at <paramref name="item"/>'s place on screen.</summary>
    public void EmitWorldCanvas(Canvas canvas, in WorldItem item)
    {
        float ppu = canvas.PixelsPerUnit > 0f ? canvas.PixelsPerUnit : 100f;
        float s = item.PixelsPerUnit / ppu;
        if (s <= 0.0005f)
        {
            return;
        }
        Vector2 size = canvas.WorldSize;
        var map = new UiMap(item.Screen.X - size.X * 0.5f * s, item.Screen.Y + size.Y * 0.5f * s, s, s);
        // A world canvas's own rectangle is its WorldSize, already placed by the map.
        EmitRectTree(canvas.GameObject, in map, skipOwnRect: true);
    }

    private void SortScreenCanvases()
    {
        for (int i = 1; i < screenCount; i++)
        {
            Canvas x = screenCanvases[i];
            int j = i - 1;
            while (j >= 0 && screenCanvases[j].SortOrder > x.SortOrder)
            {
                screenCanvases[j + 1] = screenCanvases[j];
                j--;
            }
            screenCanvases[j + 1] = x;
        }
    }

    private void EmitRectTree(SceneObject o, in UiMap map, bool skipOwnRect)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        RectNode? rect = o.GetComponent<RectNode>();
        if (rect is not null && !skipOwnRect)
        {
            EmitRectContent(o, rect, in map);
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            EmitRectTree(kids[i].Object, in map, skipOwnRect: false);
        }
    }

    private void EmitRectContent(SceneObject o, RectNode rectNode, in UiMap map)
    {
        UiRect scaled = rectNode.GetScaledRect();
        if (scaled.W == 0f && scaled.H == 0f)
        {
            return;
        }
        RectF r = ToScreen(scaled, in map);
        UiRect plain = rectNode.GetRect();
        float zoom = plain.H != 0f ? scaled.H / plain.H : plain.W != 0f ? scaled.W / plain.W : 1f;
        zoom = MathF.Abs(zoom);

        Button? button = o.GetComponent<Button>();
        bool dimmed = button is not null && !button.Interactable;

        IReadOnlyList<Component> comps = o.Components;
        Label? label = null;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case Image img:
                    EmitImage(img, r, dimmed);
                    break;
                case Toggle t:
                    {
                        ref DrawCommand d = ref list.Add(DrawKind.Toggle);
                        d.Rect = r;
                        d.Value = t.IsOn ? 1f : 0f;
                        d.Color = t.IsOn ? new Rgba(0.3f, 0.82f, 0.42f) : new Rgba(0.62f, 0.64f, 0.7f);
                        break;
                    }
                case Slider s:
                    {
                        ref DrawCommand d = ref list.Add(DrawKind.Bar);
                        d.Rect = r;
                        d.Value = MathX.Clamp01(s.Normalized);
                        // One the player sets has a knob to take hold of.
                        d.Variant = s.Interactable ? 1 : 0;
                        d.Color = new Rgba(1f, 0.76f, 0.18f);
                        d.Color2 = new Rgba(0.1f, 0.12f, 0.2f, 0.55f);
                        break;
                    }
                case TextInput ti:
                    EmitTextInput(ti, r);
                    break;
                case Label l:
                    label = l;
                    break;
            }
        }
        if (label is not null && label.Chars.Length > 0 && label.Color.A > 0.003f)
        {
            ref DrawCommand d = ref list.Add(DrawKind.Text);
            d.Rect = r;
            d.Text = label.Chars;
            d.FontSize = label.FontSize * map.ScaleY * zoom;
            d.Align = label.Align;
            d.Color = dimmed ? label.Color.WithAlpha(label.Color.A * 0.6f) : label.Color;
            d.Outline = label.Outline;
            if (label.Outline)
            {
                d.Color2 = new Rgba(0.08f, 0.06f, 0.12f, 0.85f * label.Color.A);
            }
        }
        if (focusRing is not null && focusRing.GameObject == o)
        {
            ref DrawCommand d = ref list.Add(DrawKind.FocusRing);
            d.Rect = r;
            // Follow the control's own corners: a switch or a slider is a pill.
            d.Value = focusRing is Toggle or Slider ? 1f : MathX.Clamp01(o.GetComponent<Image>()?.CornerRadius ?? 0.45f);
            d.Color = new Rgba(1f, 0.78f, 0.16f);
            d.Color2 = new Rgba(0.1f, 0.08f, 0.16f, 0.95f);
        }
    }

    private void EmitImage(Image img, RectF r, bool dimmed)
    {
        Rgba color = img.Color;
        if (img.Sprite is not null)
        {
            Rgba t = img.Sprite.Tint;
            color = new Rgba(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
        if (dimmed)
        {
            color = color.Scaled(0.7f).WithAlpha(color.A * 0.8f);
        }
        if (color.A <= 0.003f || img.Fill <= 0f)
        {
            return;
        }
        if (img.Sprite is null)
        {
            ref DrawCommand p = ref list.Add(DrawKind.Panel);
            p.Rect = r;
            p.Color = color;
            p.Value = MathX.Clamp01(img.CornerRadius);
            p.Fill = MathX.Clamp01(img.Fill);
            return;
        }
        ref DrawCommand s = ref list.Add(DrawKind.Sprite);
        s.Rect = r;
        s.Color = color;
        s.Sprite = img.Sprite.Kind;
        s.Variant = img.Sprite.Index;
        s.Value = MathX.Clamp01(img.CornerRadius);
        s.Fill = MathX.Clamp01(img.Fill);
    }

    private void EmitTextInput(TextInput ti, RectF r)
    {
        ref DrawCommand f = ref list.Add(DrawKind.Field);
        f.Rect = r;
        f.Value = ti.Focused ? 1f : 0f;
        f.Color = Rgba.White;
        f.Color2 = ti.Focused ? new Rgba(1f, 0.6f, 0.1f) : new Rgba(0.55f, 0.58f, 0.66f);

        bool empty = ti.Text.Length == 0;
        float px = r.H * 0.5f;
        var inner = new RectF(r.X + r.H * 0.3f, r.Y, MathF.Max(0f, r.W - r.H * 0.6f), r.H);
        if (!empty || ti.Placeholder.Length > 0)
        {
            ref DrawCommand t = ref list.Add(DrawKind.Text);
            t.Rect = inner;
            t.Text = (empty ? ti.Placeholder : ti.Text).AsMemory();
            t.FontSize = px;
            t.Align = TextAlign.Left;
            t.Color = empty ? new Rgba(0.6f, 0.62f, 0.68f) : new Rgba(0.12f, 0.12f, 0.18f);
        }
        // The caret blinks twice a second while the field has the focus.
        if (ti.Focused && (time * 2.0) % 2.0 < 1.0)
        {
            ref DrawCommand c = ref list.Add(DrawKind.Caret);
            c.Rect = inner;
            c.Text = ti.Text.AsMemory();
            c.FontSize = px;
            c.Color = new Rgba(0.12f, 0.12f, 0.18f);
        }
    }
}
