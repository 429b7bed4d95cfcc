using Spree.Desktop.Rendering;
using Spree.Desktop.Replay;
using Spree.Platform;

namespace Spree.Desktop.Frames;

/// <summary>Where the frame's input comes from: the window's devices, a replay's recorded frames, or none (the game's own autoplay).</summary>
public interface IFrameInput
{
    /// <summary>Before the frame: its time step (the clock's, or the one recorded); false when there are no more frames to play.</summary>
    bool Begin(Engine engine, ref float dt);

    /// <summary>Writes the frame's input into the engine, after the game's frame hook and before the step.</summary>
    void Feed(Engine engine, float dt);
}

/// <summary>How long each frame's step is, measured on the wall clock or fixed.</summary>
public interface IFrameClock
{
    /// <summary>At the top of every turn of the loop, stepped or not.</summary>
    void Tick();

    /// <summary>The time step of a frame that is stepped.</summary>
    float Step();
}

/// <summary>Whether a turn of the loop steps the game; a turn that does not still counts towards --frames.</summary>
public interface IFrameGate
{
    bool Open(Engine engine);
}

/// <summary>What became of a frame's walked scene.</summary>
public enum FramePicture
{
    /// <summary>Nothing new was shown: no window, or the window shows an earlier picture still.</summary>
    None,

    /// <summary>Walked and counted but drawn nowhere (headless).</summary>
    Walked,

    /// <summary>Drawn, to be shown.</summary>
    Drawn,
}

/// <summary>Where the walked scene goes: the window, or nowhere.</summary>
public interface IFramePresenter
{
    /// <summary>The window was asked to close.</summary>
    bool Closed { get; }

    /// <summary>The size the scene is walked for (the window's picture fitted first).</summary>
    (int Width, int Height) PictureSize();

    /// <summary>Draws the walked scene, or keeps it undrawn; inside the frame's measured time.</summary>
    FramePicture Draw(Engine engine, DrawList list, in ViewProjection view, bool racing);

    /// <summary>After the frame's figures: shows a drawn picture. <paramref name="figuresEnd"/> is when the frame's measured time ended.</summary>
    void Show(Engine engine, bool racing, FramePicture picture, long figuresEnd);

    /// <summary>At the end of a frame that showed nothing: waits out the frame's time.</summary>
    void Rest();
}

/// <summary>A clock of fixed steps: headless runs go at 1/60 s a frame, however fast the machine.</summary>
public sealed class FixedClock : IFrameClock
{
    public void Tick()
    {
    }

    public float Step() => FramePipeline.FixedStep;
}

/// <summary>The host writes no input: the game plays itself (its autoplay) or waits. A recording still keeps each frame.</summary>
public sealed class HeadlessInput(RunRecording recording) : IFrameInput
{
    public bool Begin(Engine engine, ref float dt) => true;

    public void Feed(Engine engine, float dt) => recording.Capture(engine.Input, dt, clicked: false);
}

/// <summary>
/// No window: the scene is walked (for the report's figures) and drawn nowhere. The settled scenery's
/// chunks a scene load dropped are let go here, as the window's renderer lets go of their meshes.
/// </summary>
public sealed class NoPresenter(StaticScenery? scenery) : IFramePresenter
{
    public bool Closed => false;

    public (int Width, int Height) PictureSize() => (RaylibRenderer.TargetWidth, RaylibRenderer.TargetHeight);

    public FramePicture Draw(Engine engine, DrawList list, in ViewProjection view, bool racing)
    {
        scenery?.ReleaseRemoved();
        return FramePicture.Walked;
    }

    public void Show(Engine engine, bool racing, FramePicture picture, long figuresEnd)
    {
    }

    public void Rest()
    {
    }
}

/// <summary>The frame's sound: the window's stream topped up after the step, or the offline mix rendered after the figures.</summary>
public sealed class FrameSound
{
    private readonly Action? afterStep;
    private readonly Action<float>? afterFrame;

    private FrameSound(Action? afterStep, Action<float>? afterFrame)
    {
        this.afterStep = afterStep;
        this.afterFrame = afterFrame;
    }

    public static FrameSound Live(Audio.RaylibAudio audio) => new(audio.Update, null);

    /// <summary>The offline mix: rendered after the frame's figures, so its cost is no part of the frame's.</summary>
    public static FrameSound Offline(Audio.OfflineAudio audio) => new(null, audio.Frame);

    public void AfterStep() => afterStep?.Invoke();

    public void AfterFrame(float dt) => afterFrame?.Invoke(dt);
}
