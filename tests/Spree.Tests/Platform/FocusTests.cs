/*
 * Drives the UI's keyboard focus the way a host would: named input buttons held for a frame,
 * clicks in screen coordinates and typed text. A fixture builds a canvas with four buttons at
 * fixed places and logs the name of each button pressed, so a test can tell a moved focus from a
 * press. Tests then read which control has the focus and whether its ring shows. Changes to the
 * scene, such as opening or closing a panel, are mostly followed by one engine frame before the
 * focus is read. The last tests also cover what a text field accepts and deletes.
 */
using System.Numerics;
using System.Text;
using Spree.Platform;

namespace Spree.Tests.Platform;

/// <summary>The keyboard focus: which controls take it, how Next, Previous and the arrows move it, and Submit.</summary>
public class FocusTests
{
    // A screen in reference pixels (y up): Help at the top left, Play (main) in the middle,
    // Settings and Name on a row below it.
    private sealed class Fixture
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly List<string> Pressed = new();
        public readonly SceneObject Canvas;
        public readonly Button Help;
        public readonly Button Play;
        public readonly Button Settings;
        public readonly Button Name;

        public Fixture()
        {
            Canvas = Engine.CreateObject("canvas");
            Canvas.AddComponent<Canvas>();
            Help = Add(Canvas, "Help", 40, 1700, 160, 100);
            Play = Add(Canvas, "Play", 340, 500, 400, 200);
            // The main button is the one that gets the focus when the screen opens; most tests
            // count their moves from it.
            Play.IsMain = true;
            Settings = Add(Canvas, "Settings", 140, 250, 300, 120);
            Name = Add(Canvas, "Name", 660, 250, 300, 120);
            // One frame lets the UI settle the first focus, so a test finds Play focused from the
            // start.
            Engine.Run(1);
        }

        public Component? Focused => Engine.Ui.Focused;

        public Button Add(SceneObject parent, string name, float x, float y, float w, float h)
        {
            SceneObject o = Engine.CreateObject(name, parent.Node);
            o.AddComponent(Rect(x, y, w, h));
            Button b = o.AddComponent<Button>();
            // Pressing only logs the name; an empty list therefore proves that a key moved the
            // focus without pressing anything.
            b.OnClick = () => Pressed.Add(name);
            return b;
        }

        /// <summary>A named button held for one frame, as the host sets it from a key.</summary>
        public void Key(string button)
        {
            // Let go after the frame, so repeated calls with the same button count as separate
            // presses, one move each.
            Engine.Input.SetButton(button, true);
            Engine.Run(1);
            Engine.Input.SetButton(button, false);
        }

        public void Click(Button b)
        {
            UiRect r = b.GameObject.GetComponent<RectNode>()!.GetScaledRect();
            // Rects count y upwards but a click counts it downwards, hence the flip: with a height
            // of 1920, Play's centre at 600 is clicked at 1320. The type needs its full name
            // because the fixture's own Canvas field hides it.
            Engine.Ui.Click(new Vector2(r.Center.X, global::Spree.Platform.Canvas.ReferenceHeight - r.Center.Y));
        }
    }

    /// <summary>
    /// With anchors and pivot at zero, x and y are the lower left corner, measured from the
    /// parent's, and w and h are the size itself.
    /// </summary>
    private static RectNode Rect(float x, float y, float w, float h) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.Zero,
        Pivot = Vector2.Zero,
        AnchoredPosition = new Vector2(x, y),
        SizeDelta = new Vector2(w, h),
    };

    [Fact]
    public void TheMainButtonHasTheFocusWhenItsScreenOpensAndSubmitPressesIt()
    {
        var f = new Fixture();
        Assert.Same(f.Play, f.Focused);
        // Focus given by the screen is silent: the ring appears only after a key has been used, as
        // the last assertion shows.
        Assert.Null(f.Engine.Ui.FocusRing);

        f.Key(InputButtons.Submit);

        Assert.Equal(new[] { "Play" }, f.Pressed);
        Assert.Same(f.Play, f.Engine.Ui.FocusRing);
    }

    [Fact]
    public void NextAndPreviousGoThroughTheButtonsInReadingOrderAndRoundTheEnds()
    {
        var f = new Fixture();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            f.Key(InputButtons.Next);
            seen.Add(f.Focused!.GameObject.Name);
        }
        f.Key(InputButtons.Previous);
        seen.Add(f.Focused!.GameObject.Name);
        f.Key(InputButtons.Previous);
        seen.Add(f.Focused!.GameObject.Name);

        // Reading order is Help, Play, Settings, Name. From Play, the third Next wraps from Name
        // to Help and the fourth is back at Play; the second Previous wraps from Help to Name.
        Assert.Equal(new[] { "Settings", "Name", "Help", "Play", "Help", "Name" }, seen);
        Assert.Empty(f.Pressed);
    }

    /// <summary>
    /// Down from Play picks Settings because its centre is 250 to the side and Name's is 270. The
    /// last two cases have no button that way: unlike Next, an arrow does not wrap round.
    /// </summary>
    [Theory]
    [InlineData("Play", InputButtons.Down, "Settings")]
    [InlineData("Play", InputButtons.Up, "Help")]
    [InlineData("Settings", InputButtons.Right, "Name")]
    [InlineData("Name", InputButtons.Left, "Settings")]
    [InlineData("Name", InputButtons.Up, "Play")]
    [InlineData("Settings", InputButtons.Left, "Settings")]
    [InlineData("Help", InputButtons.Up, "Help")]
    public void AnArrowMovesTheFocusToTheNearestButtonThatWay(string from, string arrow, string to)
    {
        var f = new Fixture();
        f.Click((Button)f.Engine.Find(from)!.GetComponent<Button>()!);
        // The click that sets the starting focus is also a press, so it is cleared from the log.
        f.Pressed.Clear();

        f.Key(arrow);

        Assert.Equal(to, f.Focused!.GameObject.Name);
        Assert.Empty(f.Pressed);
    }

    [Fact]
    public void APanelOverTheScreenKeepsTheFocusToItselfAndClosingItGivesTheScreenItsMainBack()
    {
        var f = new Fixture();
        SceneObject panel = f.Engine.CreateObject("panel", f.Canvas.Node);
        // Covers the whole screen, and no focus scope is set: lying over the other buttons must be
        // enough to keep the focus off them.
        panel.AddComponent(Rect(0, 0, 1080, 1920));
        panel.AddComponent(new Image());
        Button random = f.Add(panel, "Random", 200, 800, 300, 120);
        Button ok = f.Add(panel, "OK", 600, 800, 300, 120);
        ok.IsMain = true;
        // Hidden, switched off or shrunk to nothing: none of these takes the focus.
        f.Add(panel, "Gone", 200, 600, 300, 120).GameObject.SetActive(false);
        f.Add(panel, "Off", 600, 600, 300, 120).Interactable = false;
        f.Add(panel, "Shrunk", 400, 400, 0, 0);
        f.Engine.Run(1);
        Assert.Same(ok, f.Focused);

        var seen = new List<Component?>();
        for (int i = 0; i < 3; i++)
        {
            f.Key(InputButtons.Next);
            seen.Add(f.Focused);
        }
        f.Key(InputButtons.Submit);

        // Next wraps between the two usable buttons only, and Submit then presses the one reached
        // last, Random.
        Assert.Equal(new Component?[] { random, ok, random }, seen);
        Assert.Equal(new[] { "Random" }, f.Pressed);
        panel.SetActive(false);
        f.Engine.Run(1);
        Assert.Same(f.Play, f.Focused);
    }

    [Fact]
    public void AClickMovesTheFocusAndHidesTheRingUntilAKeyIsUsed()
    {
        var f = new Fixture();
        f.Key(InputButtons.Next);
        Assert.Same(f.Settings, f.Engine.Ui.FocusRing);

        f.Click(f.Name);
        Assert.Same(f.Name, f.Focused);
        Assert.Null(f.Engine.Ui.FocusRing);

        f.Key(InputButtons.Left);
        Assert.Same(f.Settings, f.Engine.Ui.FocusRing);
        // The one press comes from the click; neither key press added another.
        Assert.Equal(new[] { "Name" }, f.Pressed);
    }

    [Fact]
    public void WhileTheSideArrowsSteerLeftAndRightLeaveTheFocusAlone()
    {
        var f = new Fixture();
        // Right would otherwise go from Settings to Name. Up and Down are not affected by this
        // switch.
        f.Engine.Ui.SideArrowsNavigate = false;
        f.Click(f.Settings);

        f.Key(InputButtons.Right);
        Assert.Same(f.Settings, f.Focused);
        f.Key(InputButtons.Up);
        Assert.Same(f.Play, f.Focused);

        // With nothing focused, an arrow does not start a focus either.
        f.Play.IsMain = false;
        f.Play.GameObject.SetActive(false);
        f.Engine.Run(1);
        Assert.Null(f.Focused);
        f.Key(InputButtons.Up);
        f.Key(InputButtons.Submit);
        Assert.Null(f.Focused);
        Assert.Equal(new[] { "Settings" }, f.Pressed);
    }

    [Fact]
    public void AFieldThatHoldsTheFocusTakesTheTypingBesideTheButtonsAndEnterInAFieldThatSubmitsIsNotAlsoAPress()
    {
        var f = new Fixture();
        TextInput field = f.Engine.CreateObject("Field", f.Canvas.Node).AddComponent(new TextInput { HoldsFocus = true });
        field.GameObject.AddComponent(Rect(300, 1000, 500, 120));
        f.Engine.Run(1);
        // The typing focus is separate from the button focus: the field keeps it even after the
        // click on Name below.
        Assert.Same(field, f.Engine.Ui.FocusedInput);

        f.Click(f.Name);
        f.Engine.Input.TypedText = "Jo";
        f.Engine.Ui.ApplyTyping(f.Engine.Input);
        Assert.Equal("Jo", field.Text);
        // Emptied so that the later ApplyTyping calls have only Enter to deal with.
        f.Engine.Input.TypedText = "";

        // Enter is Submit too; a field with its own submit uses it, and nothing else is pressed.
        var submitted = new List<string>();
        field.OnSubmit = submitted.Add;
        // One Enter key arrives twice, as EnterPressed for the field and as the Submit button for
        // the focus. ApplyTyping runs first, so the field's submit can claim it before the frame
        // that handles Submit.
        f.Engine.Input.EnterPressed = true;
        f.Engine.Ui.ApplyTyping(f.Engine.Input);
        f.Key(InputButtons.Submit);
        Assert.Equal(new[] { "Jo" }, submitted);
        Assert.Equal(new[] { "Name" }, f.Pressed);

        // Without one, Enter presses the focused button.
        field.OnSubmit = null;
        f.Engine.Input.EnterPressed = true;
        f.Engine.Ui.ApplyTyping(f.Engine.Input);
        f.Key(InputButtons.Submit);
        // The first press is the earlier click, the second comes from this Enter.
        Assert.Equal(new[] { "Name", "Name" }, f.Pressed);
    }

    [Theory]
    // typed -> text kept, characters refused (a limit of 5 UTF-16 units; letters only)
    [InlineData("Anna", "Anna", 0)]
    [InlineData("Jo-3x", "Jox", 2)]
    [InlineData("a\U0001F600b", "ab", 1)]
    [InlineData("abc\tdefg", "abcde", 0)]
    public void AFieldRefusesWhatItDoesNotAcceptOneCharacterAtATime(string typed, string text, int refused)
    {
        Engine engine = TestEngine.Create();
        // Collects runes, so the emoji counts as one refusal although it is two UTF-16 units. In
        // the last case nothing is heard: neither the tab nor the letters past the limit are
        // reported, they are just left out.
        var heard = new List<Rune>();
        TextInput field = engine.CreateObject("f").AddComponent(new TextInput
        {
            CharacterLimit = 5,
            Accepts = Rune.IsLetter,
            OnRefused = heard.Add,
        });

        field.Type(typed);

        Assert.Equal(text, field.Text);
        Assert.Equal(refused, heard.Count);
    }

    [Fact]
    public void BackspaceTakesAWholeCharacterOutsideTheBasicPlane()
    {
        Engine engine = TestEngine.Create();
        // A limit of 0 means no limit, since all three UTF-16 units are kept. Removing a single
        // unit would leave half a surrogate pair behind the a.
        TextInput field = engine.CreateObject("f").AddComponent(new TextInput { CharacterLimit = 0 });
        field.Type("a\U0001F600");
        field.Backspace();
        Assert.Equal("a", field.Text);
    }

    /// <summary>With a scope the focus keeps to the controls under it, though a click reaches the others; without one it goes back to the screen's.</summary>
    [Fact]
    public void AFocusScopeKeepsTheFocusToItsPanel()
    {
        var f = new Fixture();
        SceneObject panel = f.Engine.CreateObject("panel", f.Canvas.Node);
        // Unlike a full-screen panel, this one leaves Help uncovered, so only the scope can keep
        // the focus inside.
        panel.AddComponent(Rect(300, 900, 480, 500));
        Button ok = f.Add(panel, "Ok", 340, 1100, 400, 150);
        Button more = f.Add(panel, "More", 340, 920, 400, 150);
        ok.IsMain = true;
        SceneObject? scope = panel;
        // The lambda reads the variable when called, so setting scope to null later lifts the
        // restriction without assigning FocusScope again.
        f.Engine.Ui.FocusScope = () => scope;
        f.Engine.Run(1);
        Assert.Same(ok, f.Focused);

        var visited = new List<Component?>();
        for (int i = 0; i < 3; i++)
        {
            f.Key(InputButtons.Next);
            visited.Add(f.Focused);
        }
        Assert.Equal([more, ok, more], visited);
        f.Click(f.Help);
        Assert.Equal(["Help"], f.Pressed);

        scope = null;
        panel.SetActive(false);
        f.Key(InputButtons.Next);
        // Which screen button gets the focus is left open; it only has to be one of the four, not
        // one from the closed panel.
        Assert.Contains(f.Focused, new Component[] { f.Help, f.Play, f.Settings, f.Name });
    }
}
