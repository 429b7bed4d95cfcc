using Spree.Desktop.Frames;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Desktop.Replay;
using Spree.Platform;

namespace Spree.Desktop.Windowing;

/// <summary>
/// The window's live input: the mouse, keys and pads read into the game's input (the touch only when
/// no autoplay steers), the window's own keys after them, and the frame kept by the recording.
/// </summary>
public sealed class WindowInput : IFrameInput
{
    private readonly DesktopInput input;
    private readonly RaylibRenderer renderer;
    private readonly XInputClicks? clicks;
    private readonly bool feedTouches;
    private readonly HostedGame game;
    private readonly HotKeys keys;
    private readonly RunRecording recording;

    public WindowInput(DesktopInput input, RaylibRenderer renderer, XInputClicks? clicks, bool feedTouches, HostedGame game, HotKeys keys, RunRecording recording)
    {
        this.input = input;
        this.renderer = renderer;
        this.clicks = clicks;
        this.feedTouches = feedTouches;
        this.game = game;
        this.keys = keys;
        this.recording = recording;
    }

    public bool Begin(Engine engine, ref float dt) => true;

    public void Feed(Engine engine, float dt)
    {
        input.Feed(engine, renderer.CurrentLetterbox, dt, feedTouches, clicks, game.SteeringGain(), game.SteeringSensitivity());
        keys.Read(engine);
        recording.Capture(engine.Input, dt, input.Clicked);
    }
}
