using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// The root of a user interface: a screen canvas at a reference resolution (scaled to the window),
/// or a world canvas that hangs at its node's place in the world (head banners).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public bool WorldSpace;

    /// <summary>World canvases: reference pixels per world unit.</summary>
    public float PixelsPerUnit = 100f;

    /// <summary>World canvases: size in reference pixels.</summary>
    public Vector2 WorldSize = new(300, 120);

    public int SortOrder;
}

/// <summary>An axis-aligned rectangle in canvas reference pixels, origin bottom left, y up.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>
/// A layout rectangle: anchors within the parent rectangle, a pivot, an anchored position and a size.
/// The node's local scale scales it about its pivot.
/// </summary>
public sealed class RectNode : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle in canvas reference pixels, unscaled.</summary>
    public UiRect GetRect()
    {
        UiRect parent = ParentRect();
        float ax0 = parent.X + parent.W * AnchorMin.X;
        float ay0 = parent.Y + parent.H * AnchorMin.Y;
        float ax1 = parent.X + parent.W * AnchorMax.X;
        float ay1 = parent.Y + parent.H * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        // The pivot sits at the anchor reference point plus the anchored position; the node's
        // local position adds to it, so code that moves a label by its local position moves it on screen.
        Vector3 local = Node.LocalPosition;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X + local.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y + local.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle as drawn: scaled about the pivot by this and every parent rectangle's scale.</summary>
    public UiRect GetScaledRect()
    {
        UiRect r = GetRect();
        Vector2 pivot = new(r.X + r.W * Pivot.X, r.Y + r.H * Pivot.Y);
        Vector3 s = Node.LocalScale;
        var scaled = new UiRect(pivot.X - r.W * Pivot.X * s.X, pivot.Y - r.H * Pivot.Y * s.Y, r.W * s.X, r.H * s.Y);
        for (SceneNode? n = Node.Parent; n is not null; n = n.Parent)
        {
            RectNode? pr = n.Object.GetComponent<RectNode>();
            if (pr is null)
            {
                break;
            }
            Vector3 ps = n.LocalScale;
            if (ps.X != 1f || ps.Y != 1f)
            {
                UiRect prr = pr.GetRect();
                Vector2 pp = new(prr.X + prr.W * pr.Pivot.X, prr.Y + prr.H * pr.Pivot.Y);
                scaled = new UiRect(pp.X + (scaled.X - pp.X) * ps.X, pp.Y + (scaled.Y - pp.Y) * ps.Y, scaled.W * ps.X, scaled.H * ps.Y);
            }
        }
        return scaled;
    }

    public Canvas? FindCanvas() => GameObject.GetComponentInParent<Canvas>();

    private UiRect ParentRect()
    {
        SceneNode? p = Node.Parent;
        if (p is not null)
        {
            RectNode? pr = p.Object.GetComponent<RectNode>();
            if (pr is not null)
            {
                return pr.GetRect();
            }
            Canvas? c = p.Object.GetComponent<Canvas>();
            if (c is not null && c.WorldSpace)
            {
                return new UiRect(0, 0, c.WorldSize.X, c.WorldSize.Y);
            }
        }
        return new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public Rgba Color = Rgba.White;
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    public bool Outline;
}

/// <summary>The pictures the renderer draws for a sprite.</summary>
public enum SpriteKind : byte
{
    /// <summary>No picture: a tinted panel.</summary>
    Plain,

    /// <summary>A country flag; the sprite's index picks which.</summary>
    Flag,
    Coin,
    Crown,
    Gift,
}

/// <summary>A sprite: the picture it shows is its kind (and index), never its name, which only labels it.</summary>
public sealed class Sprite
{
    public Sprite(string name, Rgba tint, SpriteKind kind = SpriteKind.Plain, int index = 0)
    {
        Name = name;
        Tint = tint;
        Kind = kind;
        Index = index;
    }

    public string Name { get; }

    public Rgba Tint { get; }

    public SpriteKind Kind { get; }

    /// <summary>Which one of its kind, such as the flag's design.</summary>
    public int Index { get; }
}

/// <summary>An image: a filled rounded panel, or a named sprite.</summary>
public sealed class Image : Component
{
    public Rgba Color = Rgba.White;
    public Sprite? Sprite;
    public float CornerRadius = 0.25f;

    /// <summary>Fill fraction 0..1 from the left, for bars.</summary>
    public float Fill = 1f;

    /// <summary>An image catches clicks, so controls drawn under it cannot be pressed through it.</summary>
    public bool BlocksClicks = true;
}

/// <summary>A button: clicking inside its rectangle runs <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    public Action? OnClick;
    public bool Interactable = true;

    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick?.Invoke();
        }
    }
}

/// <summary>A switch. Setting its state notifies the change handler only when the state really changes.</summary>
public sealed class Toggle : Component
{
    private bool isOn = true;

    public Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state as the scene stores it, without notifying anyone.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    /// <summary>A click flips the switch.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled)
        {
            IsOn = !IsOn;
        }
    }
}

/// <summary>A slider showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    private float value;

    public float Value
    {
        get => value;
        set => this.value = MathX.Clamp(value, MinValue, MaxValue);
    }

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
}

/// <summary>A one-line text field; a click focuses it and typed characters go into it.</summary>
public sealed class TextInput : Component
{
    public string Text = "";
    /// <summary>Most characters the field takes; 0 or less means no limit.</summary>
    public int CharacterLimit = 16;
    public string Placeholder = "";
    public bool Focused;
    public Action<string>? OnSubmit;

    public void Type(string characters)
    {
        foreach (char ch in characters)
        {
            if (!char.IsControl(ch) && (CharacterLimit <= 0 || Text.Length < CharacterLimit))
            {
                Text += ch;
            }
        }
    }

    public void Backspace()
    {
        if (Text.Length > 0)
        {
            Text = Text[..^1];
        }
    }
}

/// <summary>
/// Hit-testing of clicks and taps on the screen canvases, and pressing controls by name, so
/// tests and the autoplay press buttons the way a click would.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private TextInput? focused;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
    }

    public TextInput? FocusedInput => focused is { IsActiveAndEnabled: true } ? focused : null;

    internal void Clear() => focused = null;

    /// <summary>
    /// A click at a point in canvas reference pixels (origin top left, as the mouse reports it).
    /// The topmost active control under it gets the click. Returns the object clicked, if any.
    /// </summary>
    public SceneObject? Click(Vector2 topLeftPoint)
    {
        var p = new Vector2(topLeftPoint.X, Canvas.ReferenceHeight - topLeftPoint.Y);
        Component? hit = null;
        int hitSort = int.MinValue;
        foreach (SceneObject root in engine.Roots)
        {
            Canvas? canvas = root.GetComponent<Canvas>();
            if (canvas is null || canvas.WorldSpace || !root.ActiveInHierarchy)
            {
                continue;
            }
            // Later siblings draw on top, so the last hit in tree order wins.
            Walk(root, p, canvas.SortOrder, ref hit, ref hitSort);
        }
        if (focused is not null && hit != focused)
        {
            focused.Focused = false;
            focused = null;
        }
        switch (hit)
        {
            case Button b when b.Interactable:
                b.Press();
                break;
            case Toggle t:
                t.Press();
                break;
            case TextInput ti:
                ti.Focused = true;
                focused = ti;
                break;
        }
        return hit?.GameObject;
    }

    /// <summary>Feeds the frame's typed characters to the focused field.</summary>
    public void ApplyTyping(InputState input)
    {
        TextInput? f = FocusedInput;
        if (f is null)
        {
            return;
        }
        if (input.TypedText.Length > 0)
        {
            f.Type(input.TypedText);
        }
        if (input.BackspacePressed)
        {
            f.Backspace();
        }
        if (input.EnterPressed)
        {
            f.OnSubmit?.Invoke(f.Text);
        }
    }

    /// <summary>Finds an active, clickable control by its object's name and clicks at its centre.</summary>
    public bool ClickNamed(string name)
    {
        SceneObject? o = FindActive(name);
        RectNode? r = o?.GetComponent<RectNode>();
        if (o is null || r is null)
        {
            return false;
        }
        UiRect rect = r.GetScaledRect();
        Vector2 c = rect.Center;
        return Click(new Vector2(c.X, Canvas.ReferenceHeight - c.Y)) == o;
    }

    /// <summary>The active object of this name on a screen canvas, if there is one.</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (SceneObject root in engine.Roots)
        {
            if (root.GetComponent<Canvas>() is null || !root.ActiveInHierarchy)
            {
                continue;
            }
            SceneObject? f = FindActiveIn(root, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private static SceneObject? FindActiveIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (SceneNode c in o.Node.Children)
        {
            SceneObject? f = FindActiveIn(c.Object, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private static void Walk(SceneObject o, Vector2 p, int sort, ref Component? hit, ref int hitSort)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        RectNode? r = o.GetComponent<RectNode>();
        if (r is not null && sort >= hitSort)
        {
            Component? control = (Component?)o.GetComponent<Button>() ?? (Component?)o.GetComponent<Toggle>() ?? o.GetComponent<TextInput>();
            Image? image = o.GetComponent<Image>();
            bool catches = (control is not null && control.Enabled) || (image is not null && image.Enabled && image.BlocksClicks);
            if (catches && r.GetScaledRect().Contains(p))
            {
                // A disabled button or a plain image still sits on top: it takes the click and does nothing.
                hit = control is not null && control.Enabled ? control : image;
                hitSort = sort;
            }
        }
        foreach (SceneNode c in o.Node.Children)
        {
            Walk(c.Object, p, sort, ref hit, ref hitSort);
        }
    }
}
