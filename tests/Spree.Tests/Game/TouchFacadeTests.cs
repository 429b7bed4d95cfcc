/*
 * Exercises the static touch queries of InputController, which answer from the mouse unless the
 * engine's input reports touch support, and then from the real touches. Each test binds or
 * installs an engine first, then alternates Step with changes to the mouse and reads the phase,
 * delta and count within that same frame. The order matters, since phases such as Began and Ended
 * belong to a single frame.
 */
using System.Numerics;
using InputWrapper;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class TouchFacadeTests
{
    /// <summary>
    /// InputController is static, so a test must bind its own engine before the first query or it
    /// would be asking about another one.
    /// </summary>
    private static Engine Bound()
    {
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, 1);
        InputController.Bind(e);
        return e;
    }

    [Fact]
    public void TheMouseMakesOneTouchFromPressToRelease()
    {
        Engine e = Bound();
        e.Input.MousePosition = new Vector2(100, 200);
        Assert.Equal(0, InputController.touchCount);
        Assert.Empty(InputController.touches);

        e.Step(1f / 60f);
        e.Input.SetMouseButton(0, true);
        // Several queries in one frame see the same touch; the delta is taken once.
        Touch first = InputController.GetTouch(0);
        Assert.Equal(TouchPhase.Began, first.Phase);
        // The first delta is the whole position, measured from zero and not from where the mouse
        // rested before the press.
        Assert.Equal(new Vector2(100, 200), first.DeltaPosition);
        // With only the mouse, the index makes no difference: 3 gives the same touch as 0 instead
        // of failing.
        Assert.Equal(first.DeltaPosition, InputController.GetTouch(3).DeltaPosition);
        Assert.Equal(1, InputController.touchCount);

        // Moves are per frame. 0.125 counts as movement and 0.0625 does not, so the threshold lies
        // between them; a still mouse is Stationary.
        var cases = new (Vector2 Move, TouchPhase Phase)[]
        {
            (Vector2.Zero, TouchPhase.Stationary),
            (new Vector2(0.125f, 0), TouchPhase.Moved),
            (new Vector2(0.0625f, 0), TouchPhase.Stationary),
            (new Vector2(-12, 3), TouchPhase.Moved),
        };
        foreach ((Vector2 move, TouchPhase phase) in cases)
        {
            e.Step(1f / 60f);
            e.Input.SetMouseButton(0, true);
            e.Input.MousePosition += move;
            Assert.Equal(phase, InputController.GetTouch(0).Phase);
        }

        e.Step(1f / 60f);
        e.Input.SetMouseButton(0, false);
        Assert.Equal(TouchPhase.Ended, InputController.GetTouch(0).Phase);
        // Ended lasts one frame: after this step the button is still up and the touch is gone.
        e.Step(1f / 60f);
        e.Input.SetMouseButton(0, false);
        Assert.Equal(0, InputController.touchCount);
    }

    [Fact]
    public void WithTouchSupportTheRealTouchesAnswer()
    {
        Engine e = Bound();
        e.Input.TouchSupported = true;
        e.Input.SetMouseButton(0, true);
        // The mouse button is held as well, yet the count below is 2: real touches replace the
        // mouse's touch and are not added to it.
        e.Input.SetTouches([new Touch { FingerId = 4, Phase = TouchPhase.Moved }, new Touch { FingerId = 7 }]);
        Assert.Equal(2, InputController.touchCount);
        Assert.Equal(7, InputController.GetTouch(1).FingerId);
        Assert.Equal(2, InputController.touches.Length);
    }

    [Fact]
    public void TheInstalledGameAnswersTouchQueriesWithOneMouseTouchForTheWholeRun()
    {
        var h = new GameHarness();
        SimulateTouchWithMouse shared = SimulateTouchWithMouse.Instance;
        h.Engine.Input.MousePosition = new Vector2(300, 400);
        h.Step();
        h.Engine.Input.SetMouseButton(0, true);
        Assert.Equal(TouchPhase.Began, InputController.GetTouch(0).Phase);

        // Paused, the mouse's touch still follows the frames.
        h.Engine.Pause();
        h.Step();
        h.Engine.Input.SetMouseButton(0, false);
        Assert.Equal(TouchPhase.Ended, InputController.GetTouch(0).Phase);

        // A second install keeps the shared instance, and the new engine's mouse starts afresh.
        var other = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, 2);
        SpreeGame.Install(other, new GameOptions());
        Assert.Same(shared, SimulateTouchWithMouse.Instance);
        other.Input.MousePosition = new Vector2(10, 20);
        other.Step(1f / 60f);
        other.Input.SetMouseButton(0, true);
        Touch t = InputController.GetTouch(0);
        Assert.Equal(TouchPhase.Began, t.Phase);
        // A position left over from the first engine would give (10, 20) - (300, 400) = (-290,
        // -380) here.
        Assert.Equal(new Vector2(10, 20), t.DeltaPosition);
    }
}
