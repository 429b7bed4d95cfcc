using System.Numerics;

namespace Spree.Platform;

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
