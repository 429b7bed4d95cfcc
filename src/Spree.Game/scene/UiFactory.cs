/*
 * Builds the screens' widgets by creating scene objects under a parent's node and adding layout
 * and drawing components to them. Canvas makes a root, Rect and Fill place a child, and the
 * panels, texts, buttons, rows and badge are composed from those two. Nothing built is remembered
 * here, so a caller keeps the returned component to change the widget later. A parent has to exist
 * before its children, because each child is created on the parent's Node.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Small helpers for laying out the screens in canvas reference pixels (1080 × 1920, y up).</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle with y up, so (0.5, 1) is the middle of its
    /// top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static SceneObject Canvas(Engine e, string name, int sortOrder = 0)
    {
        SceneObject o = e.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static SceneObject Rect(Engine e, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject o = e.CreateObject(name, parent.Node);
        // Both anchors share one point, so SizeDelta is the full size, and the centred pivot makes
        // position the offset from that point to the rectangle's centre. At the Top anchor, a
        // rectangle 100 high needs y = -50 to sit just inside the edge.
        o.AddComponent(new RectNode { AnchorMin = anchor, AnchorMax = anchor, Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static SceneObject Fill(Engine e, SceneObject parent, string name)
    {
        SceneObject o = e.CreateObject(name, parent.Node);
        // With the anchors on opposite corners, a zero SizeDelta adds nothing to the parent's
        // size, so the rectangle follows the parent's.
        o.AddComponent(new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        return o;
    }

    public static Image Panel(Engine e, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float corner = 0.25f)
    {
        SceneObject o = Rect(e, parent, name, anchor, position, size);
        return o.AddComponent(new Image { Color = color, CornerRadius = corner });
    }

    public static Label Text(Engine e, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        SceneObject o = Rect(e, parent, name, anchor, position, size);
        return o.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color, Align = align, Outline = outline });
    }

    /// <summary>
    /// An empty caption gives a button with no label object, and fontSize is then unused; a null
    /// caption throws at caption.Length.
    /// </summary>
    public static Button Button(Engine e, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Action onClick, float fontSize = 64f) =>
        caption.Length > 0
            ? CaptionedButton(e, parent, name, caption, anchor, position, size, color, onClick, fontSize).Button
            : BareButton(e, parent, name, anchor, position, size, color, onClick);

    /// <summary>A button with the label of its caption, for a screen that restyles or rewrites the caption.</summary>
    public static (Button Button, Label Caption) CaptionedButton(Engine e, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Action onClick, float fontSize = 64f)
    {
        Button b = BareButton(e, parent, name, anchor, position, size, color, onClick);
        // The label sits on a child of its own, which takes the button's size without repeating it
        // here.
        SceneObject t = Fill(e, b.GameObject, name + " caption");
        Label label = t.AddComponent(new Label { Text = caption, FontSize = fontSize, Color = Rgba.White, Outline = true });
        return (b, label);
    }

    private static Button BareButton(Engine e, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Action onClick)
    {
        SceneObject o = Rect(e, parent, name, anchor, position, size);
        o.AddComponent(new Image { Color = color, CornerRadius = 0.45f });
        return o.AddComponent(new Button { OnClick = onClick });
    }

    public static Toggle Switch(Engine e, SceneObject parent, string name, string caption, Vector2 position, Action<bool> onChanged)
    {
        SceneObject row = Rect(e, parent, name + " row", Center, position, new Vector2(760, 130));
        // From the row's left edge, a centre at 220 and a width of 440 span 0 to 440. The switch
        // is measured from the right edge and covers 550 to 750 of the 760, which leaves 110
        // between the two.
        Text(e, row, name + " caption", caption, new Vector2(0f, 0.5f), new Vector2(220, 0), new Vector2(440, 120), 60, Palette.Ink, TextAlign.Left);
        SceneObject sw = Rect(e, row, name, new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(200, 100));
        Toggle t = sw.AddComponent(new Toggle());
        t.OnValueChanged = onChanged;
        return t;
    }

    /// <summary>A slider in a row like a switch's: the caption on the left, the bar, and its figure on the right.</summary>
    public static (Slider Slider, Label Figure) SliderRow(Engine e, SceneObject parent, string name, string caption, Vector2 position, float min, float max, float step, Action<float> onChanged)
    {
        SceneObject row = Rect(e, parent, name + " row", Center, position, new Vector2(760, 130));
        Text(e, row, name + " caption", caption, new Vector2(0f, 0.5f), new Vector2(220, 0), new Vector2(440, 120), 60, Palette.Ink, TextAlign.Left);
        // Centred 260 in from the right edge and 280 wide, the bar covers 360 to 640 of the row,
        // and the figure takes 650 to 760.
        SceneObject bar = Rect(e, row, name, new Vector2(1f, 0.5f), new Vector2(-260, 0), new Vector2(280, 56));
        Slider slider = bar.AddComponent(new Slider { MinValue = min, MaxValue = max, Step = step, Interactable = true });
        // Setting the start value before the handler is attached keeps onChanged from running
        // while the row is built.
        slider.SetValueWithoutNotify(min);
        slider.OnValueChanged = onChanged;
        // The figure starts empty and isn't tied to the slider here, so the caller writes it, the
        // starting value included.
        Label figure = Text(e, row, name + " figure", "", new Vector2(1f, 0.5f), new Vector2(-55, 0), new Vector2(110, 80), 44, Palette.Ink);
        return (slider, figure);
    }

    /// <summary>The wallet's badge: a coin and the figure, on a dark pill; returns the figure's label.</summary>
    public static Label CoinBadge(Engine e, SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        Image back = Panel(e, parent, name, anchor, position, new Vector2(320, 100), new Rgba(0, 0, 0, 0.35f), 0.5f);
        // Both children hang from the pill's left edge: the coin covers 15 to 95 and the figure
        // 100 to 300 of the 320.
        Image coin = Panel(e, back.GameObject, name + "Icon", new Vector2(0f, 0.5f), new Vector2(55, 0), new Vector2(80, 80), Rgba.White);
        coin.Sprite = new Sprite("coin", Palette.Gold, Pictures.Coin);
        return Text(e, back.GameObject, name + "Text", "0", new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(200, 90), 60, Rgba.White, TextAlign.Left);
    }
}
