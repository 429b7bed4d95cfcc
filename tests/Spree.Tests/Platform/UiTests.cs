/*
 * Drives the UI controls of a headless engine and checks layout, click routing, typing and value
 * changes. Click tests build canvases with Screen and buttons with AddButton, which logs each
 * press in a shared list, so the list shows which control acted and in what order. Rectangles are
 * measured from the bottom left while clicks are measured from the top left, and TopLeft converts
 * between them. Typed text is placed on engine.Input and delivered by ApplyTyping.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class UiTests
{
    [Fact]
    public void AToggleNotifiesOnlyOnARealChange()
    {
        Engine engine = TestEngine.Create();
        Toggle t = engine.CreateObject("t").AddComponent<Toggle>();
        var heard = new List<bool>();
        t.OnValueChanged = heard.Add;

        // The toggle starts on, so this assignment changes nothing and is not heard. The first
        // false is heard, the repeated false is not, the silent set and the true after it are not,
        // and Press flips it to false, which is heard: two entries in all.
        t.IsOn = true;
        t.IsOn = false;
        t.IsOn = false;
        t.SetIsOnWithoutNotify(true);
        t.IsOn = true;
        t.Press();

        Assert.Equal(new[] { false, false }, heard);
        Assert.False(t.IsOn);
    }

    /// <summary>
    /// Anchors are fractions of the 1080 x 1920 canvas, and sizeDelta is added to the span between
    /// them. In the first row both anchors sit at (540, 960), and half of the 100 x 100 size is
    /// taken off for the pivot, giving (490, 910). In the fifth row the anchors span the whole
    /// canvas, so -40 gives 1040 x 1880, centred with 20 left on each side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> x, y, w, h (origin bottom left)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 490f, 910f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 40f, 300f, 80f, 390f, 40f, 300f, 80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -50f, 0f, 200f, 0f, 1670f, 1080f, 200f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 30f, 10f, -60f, 100f, 30f, 10f, 1020f, 100f)]
    public void ARectangleIsPlacedByItsAnchorsPivotAndAnchoredPosition(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        Engine engine = TestEngine.Create();
        SceneObject canvas = engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        RectNode r = engine.CreateObject("r", canvas.Node).AddComponent(new RectNode
        {
            AnchorMin = new Vector2(minX, minY),
            AnchorMax = new Vector2(maxX, maxY),
            Pivot = new Vector2(pivotX, pivotY),
            AnchoredPosition = new Vector2(posX, posY),
            SizeDelta = new Vector2(sizeX, sizeY),
        });

        Assert.Equal(new UiRect(x, y, w, h), r.GetRect());
    }

    [Fact]
    public void ANestedRectangleIsPlacedInItsParentAndScaledAboutThePivots()
    {
        Engine engine = TestEngine.Create();
        SceneObject canvas = engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        RectNode panel = engine.CreateObject("panel", canvas.Node).AddComponent(Rect(10, 20, 100, 50));
        RectNode inner = engine.CreateObject("inner", panel.Node).AddComponent(Rect(5, 5, 10, 10));

        Assert.Equal(new UiRect(15, 25, 10, 10), inner.GetRect());
        // Doubling the panel turns the inner offset of (5, 5) into (10, 10) and its size into 20 x
        // 20, so its corner lands on (20, 30).
        panel.Node.LocalScale = new Vector3(2, 2, 1);
        // The panel's pivot is its bottom-left corner (10, 20).
        Assert.Equal(new UiRect(20, 30, 20, 20), inner.GetScaledRect());
    }

    [Fact]
    public void AClickGoesToTheTopmostActiveControlUnderIt()
    {
        (Engine engine, SceneObject canvas) = Screen();
        var pressed = new List<string>();
        // This button covers x 100 to 500 and y 100 to 300, and the next one lies wholly inside
        // it. The point (250, 150) hits both, (150, 150) only this one.
        Button under = AddButton(engine, canvas, "under", 100, 100, 400, 200, pressed);
        Button over = AddButton(engine, canvas, "over", 200, 100, 100, 100, pressed);

        Assert.Same(over.GameObject, engine.Ui.Click(TopLeft(250, 150)));
        Assert.Same(under.GameObject, engine.Ui.Click(TopLeft(150, 150)));
        Assert.Null(engine.Ui.Click(TopLeft(900, 900)));
        over.GameObject.SetActive(false);
        Assert.Same(under.GameObject, engine.Ui.Click(TopLeft(250, 150)));
        over.GameObject.SetActive(true);
        // A switched-off button still sits on top: it takes the click and does nothing.
        over.Interactable = false;
        Assert.Same(over.GameObject, engine.Ui.Click(TopLeft(250, 150)));
        over.GameObject.SetActive(false);
        // Disabling the component differs from clearing Interactable: a disabled button does not
        // take the click at all, so nothing is returned.
        under.Enabled = false;
        Assert.Null(engine.Ui.Click(TopLeft(250, 150)));
        under.Enabled = true;
        // So does a plain image, such as a pop-up's card drawn over the screen below.
        SceneObject card = engine.CreateObject("card", canvas.Node);
        // The card covers the whole canvas and is created last, so it lies over the buttons.
        card.AddComponent(Rect(0, 0, 1080, 1920));
        card.AddComponent<Image>();
        Assert.Same(card, engine.Ui.Click(TopLeft(150, 150)));

        // Only three clicks press anything: the first two, and the one made while "over" was
        // inactive. The clicks taken by the non-interactable button and by the card leave no
        // entry.
        Assert.Equal(new[] { "over", "under", "under" }, pressed);
    }

    [Fact]
    public void AHigherSortOrderCanvasWinsAndInactiveOrWorldCanvasesTakeNoClicks()
    {
        (Engine engine, SceneObject high) = Screen();
        // This canvas is made before the low one, so its win must come from the sort order and not
        // from being created later.
        high.GetComponent<Canvas>()!.SortOrder = 5;
        (_, SceneObject low) = Screen(engine);
        SceneObject world = engine.CreateObject("world");
        world.AddComponent(new Canvas { WorldSpace = true });
        var pressed = new List<string>();
        // The world-space banner covers the clicked point throughout, so the third click, with
        // both screen canvases inactive, would log it if such canvases took clicks.
        AddButton(engine, world, "banner", 0, 0, 1080, 1920, pressed);
        AddButton(engine, high, "high", 0, 0, 200, 200, pressed);
        AddButton(engine, low, "low", 0, 0, 200, 200, pressed);

        engine.Ui.Click(TopLeft(50, 50));
        high.SetActive(false);
        engine.Ui.Click(TopLeft(50, 50));
        low.SetActive(false);
        engine.Ui.Click(TopLeft(50, 50));

        Assert.Equal(new[] { "high", "low" }, pressed);
    }

    [Fact]
    public void ClickNamedPressesAnActiveControlByName()
    {
        (Engine engine, SceneObject canvas) = Screen();
        var pressed = new List<string>();
        SceneObject panel = engine.CreateObject("panel", canvas.Node);
        panel.AddComponent(Rect(500, 500, 200, 200));
        // Halving the panel puts Play at (575, 575) with a size of 25 x 25. Its unscaled rectangle
        // starts at (650, 650), so a press aimed there would miss.
        panel.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AddButton(engine, panel, "Play", 150, 150, 50, 50, pressed);
        Button hidden = AddButton(engine, canvas, "Hidden", 0, 0, 50, 50, pressed);
        hidden.GameObject.SetActive(false);
        Toggle sound = engine.CreateObject("Sound", canvas.Node).AddComponent<Toggle>();
        sound.GameObject.AddComponent(Rect(0, 300, 50, 50));

        Assert.True(engine.Ui.ClickNamed("Play"));
        Assert.False(engine.Ui.ClickNamed("Hidden"));
        Assert.False(engine.Ui.ClickNamed("Nobody"));
        // The toggle starts on, so this single press must leave it off.
        Assert.True(engine.Ui.ClickNamed("Sound"));

        Assert.Equal(new[] { "Play" }, pressed);
        Assert.False(sound.IsOn);
        Assert.Same(engine.Find("Play"), engine.Ui.FindActive("Play"));
        Assert.Null(engine.Ui.FindActive("Hidden"));
    }

    [Fact]
    public void AFocusedTextFieldTakesTypingUpToItsLimitAndSubmitsOnEnter()
    {
        (Engine engine, SceneObject canvas) = Screen();
        TextInput field = engine.CreateObject("Name", canvas.Node).AddComponent(new TextInput { CharacterLimit = 5 });
        field.GameObject.AddComponent(Rect(0, 0, 300, 80));
        string? submitted = null;
        field.OnSubmit = s => submitted = s;
        // Nothing has focus yet, so this text must not reach the field.
        Type(engine, "ignored");
        Assert.Equal("", field.Text);

        Assert.True(engine.Ui.ClickNamed("Name"));
        Assert.True(field.Focused);
        // The tab is dropped, leaving "Bob!xyz", which the limit of 5 cuts to "Bob!x".
        Type(engine, "Bo\tb!xyz");
        Assert.Equal("Bob!x", field.Text);
        // Both keys arrive in the same ApplyTyping call. The submitted text is "Bob!", so
        // backspace has to be handled before enter.
        engine.Input.BackspacePressed = true;
        engine.Input.EnterPressed = true;
        engine.Ui.ApplyTyping(engine.Input);
        engine.Run(1);
        Assert.Equal("Bob!", submitted);

        // A click on an empty spot clears the focus, which is why the "z" typed next is lost.
        engine.Ui.Click(TopLeft(900, 900));
        Assert.False(field.Focused);
        Assert.Null(engine.Ui.FocusedInput);
        Type(engine, "z");
        Assert.Equal("Bob!", field.Text);
    }

    [Fact]
    public void ATextFieldWithNoCharacterLimitTakesAnyLength()
    {
        Engine engine = TestEngine.Create();
        // A limit of 0 means unlimited, not "accept nothing". Type is called on the field
        // directly, so no canvas or focus is needed.
        TextInput field = engine.CreateObject("f").AddComponent(new TextInput { CharacterLimit = 0 });
        field.Type("a rather long name");
        Assert.Equal("a rather long name", field.Text);
    }

    [Fact]
    public void ASliderKeepsItsValueInRange()
    {
        Engine engine = TestEngine.Create();
        Slider s = engine.CreateObject("s").AddComponent(new Slider { MinValue = 10, MaxValue = 20 });
        // Above the maximum, so it is stored as 20. Later 12.5 normalizes to (12.5 - 10) / (20 -
        // 10) = 0.25.
        s.Value = 25;
        Assert.Equal(20, s.Value);
        s.Value = 12.5f;
        Assert.Equal(0.25f, s.Normalized);
    }

    /// <summary>
    /// The text must be on Input before ApplyTyping reads it; one frame is then stepped.
    /// </summary>
    private static void Type(Engine engine, string text)
    {
        engine.Input.TypedText = text;
        engine.Ui.ApplyTyping(engine.Input);
        engine.Run(1);
    }

    /// <summary>
    /// Flips only Y: a point 150 above the bottom of the 1920-high canvas is 1770 below its top.
    /// </summary>
    private static Vector2 TopLeft(float x, float yFromBottom) => new(x, Canvas.ReferenceHeight - yFromBottom);

    /// <summary>
    /// With anchors and pivot at zero, x and y are the distance from the parent's bottom-left
    /// corner, and the size delta is the actual size because the anchors span nothing.
    /// </summary>
    private static RectNode Rect(float x, float y, float w, float h) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.Zero,
        Pivot = Vector2.Zero,
        AnchoredPosition = new Vector2(x, y),
        SizeDelta = new Vector2(w, h),
    };

    private static Button AddButton(Engine engine, SceneObject parent, string name, float x, float y, float w, float h, List<string> pressed)
    {
        SceneObject o = engine.CreateObject(name, parent.Node);
        o.AddComponent(Rect(x, y, w, h));
        Button b = o.AddComponent<Button>();
        b.OnClick = () => pressed.Add(name);
        return b;
    }

    /// <summary>
    /// Passing an engine adds another canvas to it, which is how one test gets two competing
    /// canvases. They share the name "canvas", so callers keep the returned object instead of
    /// looking it up.
    /// </summary>
    private static (Engine, SceneObject) Screen(Engine? engine = null)
    {
        engine ??= TestEngine.Create();
        SceneObject canvas = engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        return (engine, canvas);
    }
}
