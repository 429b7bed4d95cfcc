using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// Hit-testing of clicks and taps on the screen canvases, pressing controls by name (so tests
/// and the autoplay press buttons the way a click would), dragging a slider, typing into the
/// focused field, and the keyboard focus: Next/Previous and the arrows move it among the buttons,
/// switches and sliders a click could reach right now (a panel over a screen covers the screen's
/// buttons), Left and Right move a focused slider, and Submit presses the focused button or switch.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Layer> layers = new();
    private readonly List<Layer> focusables = new();
    private TextInput? focused;
    private Component? focus;
    private Slider? dragged;
    private bool enterTaken;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
    }

    public TextInput? FocusedInput => focused is { IsActiveAndEnabled: true } ? focused : null;

    /// <summary>The button or switch that has the keyboard focus, if any.</summary>
    public Component? Focused => focus is { IsActiveAndEnabled: true } ? focus : null;

    /// <summary>
    /// True once the keyboard or a pad has moved or used the focus, until the next click: the
    /// focus ring is for players who do not point.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The focused control to draw a ring round, or null.</summary>
    public Component? FocusRing => FocusVisible ? Focused : null;

    /// <summary>
    /// Whether Left and Right move the focus. A game turns it off while those keys steer.
    /// Up, Down, Next and Previous always move it.
    /// </summary>
    public bool SideArrowsNavigate { get; set; } = true;

    /// <summary>
    /// Where the focus may go: the controls under the object it gives (the panel on top of a game's
    /// screens), or every control a click could reach when it gives none. Cleared at a scene load.
    /// </summary>
    public Func<SceneObject?>? FocusScope { get; set; }

    internal void Clear()
    {
        FocusScope = null;
        focused = null;
        focus = null;
        dragged = null;
        enterTaken = false;
        layers.Clear();
        focusables.Clear();
        canvases.Clear();
    }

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
        // A field that holds the focus keeps it while the buttons beside it are clicked.
        if (focused is not null && hit != focused && !(focused.HoldsFocus && hit is not TextInput))
        {
            focused.Focused = false;
            focused = null;
        }
        FocusVisible = false;
        switch (hit)
        {
            case Button b when b.Interactable:
                focus = b;
                b.Press();
                break;
            case Toggle t:
                focus = t;
                t.Press();
                break;
            case Slider sl:
                focus = sl;
                dragged = sl;
                sl.SetFrom(p.X, sl.GameObject.GetComponent<RectNode>()!.GetScaledRect());
                break;
            case TextInput ti:
                FocusInput(ti);
                break;
        }
        return hit?.GameObject;
    }

    /// <summary>
    /// The pointer this frame, in canvas reference pixels (origin top left), and whether the button
    /// that clicked is still held: a slider taken by the click follows the pointer until it is let go.
    /// </summary>
    public void Drag(Vector2 topLeftPoint, bool held)
    {
        if (dragged is null)
        {
            return;
        }
        if (!held || !dragged.IsActiveAndEnabled)
        {
            dragged = null;
            return;
        }
        dragged.SetFrom(topLeftPoint.X, dragged.GameObject.GetComponent<RectNode>()!.GetScaledRect());
    }

    /// <summary>Gives a field the typing focus.</summary>
    public void FocusInput(TextInput field)
    {
        if (focused is not null && focused != field)
        {
            focused.Focused = false;
        }
        field.Focused = true;
        focused = field;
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
        if (input.EnterPressed && f.OnSubmit is not null)
        {
            f.OnSubmit(f.Text);
            // The same Enter is also Submit; the field has used it.
            enterTaken = true;
        }
    }

    /// <summary>
    /// Runs at the start of every frame: finds what can take the focus, then moves or uses the
    /// focus as the frame's named buttons say.
    /// </summary>
    internal void Navigate(InputState input)
    {
        bool submit = input.GetButtonDown(InputButtons.Submit) && !enterTaken;
        enterTaken = false;
        if (!submit && !input.GetButtonDown(InputButtons.Next) && !input.GetButtonDown(InputButtons.Previous)
            && !input.GetButtonDown(InputButtons.Up) && !input.GetButtonDown(InputButtons.Down)
            && !input.GetButtonDown(InputButtons.Left) && !input.GetButtonDown(InputButtons.Right))
        {
            return;
        }
        // The last frame's end found the controls; a click or a test may have changed the screen since.
        Refresh();
        int side = (input.GetButtonDown(InputButtons.Right) ? 1 : 0) - (input.GetButtonDown(InputButtons.Left) ? 1 : 0);
        if (side != 0 && Focused is Slider { Interactable: true } slider && !input.GetButtonDown(InputButtons.Next) && !input.GetButtonDown(InputButtons.Previous))
        {
            // Left and Right set a focused slider rather than leave it.
            FocusVisible = true;
            slider.Nudge(side);
        }
        else if (input.GetButtonDown(InputButtons.Next))
        {
            Step(+1);
        }
        else if (input.GetButtonDown(InputButtons.Previous))
        {
            Step(-1);
        }
        else if (input.GetButtonDown(InputButtons.Up))
        {
            Move(new Vector2(0, 1));
        }
        else if (input.GetButtonDown(InputButtons.Down))
        {
            Move(new Vector2(0, -1));
        }
        else if (SideArrowsNavigate && input.GetButtonDown(InputButtons.Left))
        {
            Move(new Vector2(-1, 0));
        }
        else if (SideArrowsNavigate && input.GetButtonDown(InputButtons.Right))
        {
            Move(new Vector2(1, 0));
        }
        if (submit && Focused is { } target)
        {
            FocusVisible = true;
            switch (target)
            {
                case Button b:
                    b.Press();
                    break;
                case Toggle t:
                    t.Press();
                    break;
            }
        }
    }

    /// <summary>
    /// Finds the controls a click could reach at their centres. A focus that is no longer among
    /// them goes to the main button of what is on screen now; a field that holds the focus takes the typing.
    /// </summary>
    internal void Refresh()
    {
        layers.Clear();
        focusables.Clear();
        canvases.Clear();
        IReadOnlyList<SceneObject> roots = engine.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            SceneObject root = roots[r];
            Canvas? canvas = root.GetComponent<Canvas>();
            if (canvas is not null && !canvas.WorldSpace && root.ActiveInHierarchy)
            {
                // Stable by sort order, as clicks see them: a later canvas of the same order is on top.
                int i = canvases.Count;
                canvases.Add(canvas);
                while (i > 0 && canvases[i - 1].SortOrder > canvas.SortOrder)
                {
                    canvases[i] = canvases[i - 1];
                    i--;
                }
                canvases[i] = canvas;
            }
        }
        foreach (Canvas c in canvases)
        {
            Collect(c.GameObject);
        }

        TextInput? holder = null;
        Button? main = null;
        bool focusStays = false;
        SceneNode? scope = FocusScope?.Invoke()?.Node;
        for (int i = 0; i < layers.Count; i++)
        {
            Layer l = layers[i];
            bool focusable = l.Control is Button { Interactable: true } or Toggle or Slider { Interactable: true };
            bool holds = l.Control is TextInput { HoldsFocus: true };
            if ((!focusable && !holds) || l.Rect.W <= 0f || l.Rect.H <= 0f || Covered(i) || !Within(l.Control.Node, scope))
            {
                continue;
            }
            if (holds)
            {
                holder ??= (TextInput)l.Control;
                continue;
            }
            focusables.Add(l);
            focusStays |= l.Control == focus;
            if (main is null && l.Control is Button { IsMain: true } b)
            {
                main = b;
            }
        }
        if (!focusStays)
        {
            focus = main;
        }
        if (FocusedInput is null && holder is not null)
        {
            FocusInput(holder);
        }
    }

    private static bool Within(SceneNode node, SceneNode? scope)
    {
        if (scope is null)
        {
            return true;
        }
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            if (n == scope)
            {
                return true;
            }
        }
        return false;
    }

    private bool Covered(int index)
    {
        Vector2 c = layers[index].Rect.Center;
        for (int j = index + 1; j < layers.Count; j++)
        {
            if (layers[j].Rect.Contains(c))
            {
                return true;
            }
        }
        return false;
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        RectNode? r = o.GetComponent<RectNode>();
        if (r is not null)
        {
            Component? control = Control(o);
            Image? image = o.GetComponent<Image>();
            bool live = control is not null && control.Enabled;
            if (live || (image is not null && image.Enabled && image.BlocksClicks))
            {
                layers.Add(new Layer(live ? control! : image!, r.GetScaledRect()));
            }
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Collect(kids[i].Object);
        }
    }

    /// <summary>Next or Previous: the following control in reading order (rows top to bottom, then left to right), round the end.</summary>
    private void Step(int direction)
    {
        FocusVisible = true;
        if (focusables.Count == 0)
        {
            return;
        }
        Layer? current = Find(Focused);
        Layer? best = null;
        Layer? wrap = null;
        foreach (Layer l in focusables)
        {
            if (wrap is null || ReadingOrder(l, wrap.Value) * direction < 0)
            {
                wrap = l;
            }
            if (current is null || l.Control == current.Value.Control || ReadingOrder(l, current.Value) * direction <= 0)
            {
                continue;
            }
            if (best is null || ReadingOrder(l, best.Value) * direction < 0)
            {
                best = l;
            }
        }
        focus = (best ?? wrap)!.Value.Control;
    }

    /// <summary>An arrow: the nearest control that way, favouring ones in line with the focus.</summary>
    private void Move(Vector2 direction)
    {
        FocusVisible = true;
        Layer? current = Find(Focused);
        if (current is null)
        {
            // Nothing focused yet: the arrow picks the first control, unless the arrows steer.
            if (SideArrowsNavigate && focusables.Count > 0)
            {
                Step(+1);
            }
            return;
        }
        Vector2 from = current.Value.Rect.Center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (Layer l in focusables)
        {
            Vector2 d = l.Rect.Center - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies that way: ahead, and within a wide cone.
            if (l.Control == current.Value.Control || along <= 1f || across > 2f * along)
            {
                continue;
            }
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = l.Control;
            }
        }
        if (best is not null)
        {
            focus = best;
        }
    }

    private Layer? Find(Component? control)
    {
        if (control is null)
        {
            return null;
        }
        foreach (Layer l in focusables)
        {
            if (l.Control == control)
            {
                return l;
            }
        }
        return null;
    }

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/>: a higher row first, then further left.</summary>
    private static int ReadingOrder(Layer a, Layer b)
    {
        Vector2 ca = a.Rect.Center;
        Vector2 cb = b.Rect.Center;
        float rowTolerance = 0.5f * MathF.Min(a.Rect.H, b.Rect.H);
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance)
        {
            return ca.Y > cb.Y ? -1 : 1;
        }
        return ca.X.CompareTo(cb.X);
    }

    private static Component? Control(SceneObject o) =>
        (Component?)o.GetComponent<Button>() ?? (Component?)o.GetComponent<Toggle>() ?? (Component?)o.GetComponent<TextInput>()
        ?? (o.GetComponent<Slider>() is { Interactable: true } s ? s : null);

    private readonly record struct Layer(Component Control, UiRect Rect);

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
            Component? control = Control(o);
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
