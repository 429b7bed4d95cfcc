using System.Numerics;
using Raylib_cs;
using Spree.Desktop.Input;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>
/// The desktop's steering through the host's input into the game's own steering rule, at several
/// frame rates and window sizes: how far the runner moves for a drag, a held key and the stick.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SteeringTests
{
    public static TheoryData<int, string> EveryWayAtEveryFrameRate()
    {
        var data = new TheoryData<int, string>();
        foreach (int fps in new[] { 30, 60, 144 })
        {
            foreach (string way in new[] { "drag 540x960", "drag 1080x1920", "drag 1920x1080", "drag 540x960 at 150%", "keys 0.5", "keys 1/6", "keys 0.5 at 150%", "stick 0.6", "stick 0.15" })
            {
                data.Add(fps, way);
            }
        }
        return data;
    }

    /// <summary>
    /// A drag across a third of the window crosses the road (6), whatever the window; a key held
    /// half a second crosses most of it, at the lane-change speed after its 0.05 s ease-in (12 × 0.475),
    /// a sixth of a second moves about a lane (holds that are whole frames at every rate); the stick
    /// leans in proportion past its dead zone; the sensitivity scales them all. At 30, 60 and 144
    /// frames a second alike, within 2.5 % of the figure, so within 5 % of one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryWayAtEveryFrameRate))]
    public void TheSameDragOrHoldMovesTheRunnerAsFarAtAnyFrameRate(int fps, string way)
    {
        string[] words = way.Split(' ');
        float sensitivity = way.EndsWith("at 150%", StringComparison.Ordinal) ? 1.5f : 1f;
        (float moved, float afterwards) = words[0] switch
        {
            "drag" => Drag(fps, Window(words[1]), sensitivity),
            "keys" => Hold(fps, words[1] == "1/6" ? 1f / 6f : 0.5f, stick: 0f, sensitivity),
            _ => Hold(fps, 0.5f, stick: float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), sensitivity),
        };
        float expected = way switch
        {
            "stick 0.15" => 0f,
            "stick 0.6" => 0.5f * 12f * 0.475f,
            "keys 0.5" => 12f * 0.475f,
            "keys 1/6" => 12f * ((1f / 6f) - 0.025f),
            "keys 0.5 at 150%" => 1.5f * 12f * 0.475f,
            "drag 540x960 at 150%" => 9f,
            _ => 6f,
        };
        Assert.InRange(moved, expected * 0.975f - 1e-4f, expected * 1.025f + 1e-4f);
        // Let go, the runner stays where it is.
        Assert.Equal(0f, afterwards, 5);
    }

    /// <summary>A tap of a tenth of a second from the middle of the road lands near the next lane, far from the edge.</summary>
    [Fact]
    public void ATapOfTheKeysPlacesTheRunnerOnALaneNotAtTheEdge()
    {
        (float moved, _) = Hold(60, 0.1f, stick: 0f, 1f, widthRange: 3f);
        Assert.InRange(moved, 0.5f, 2f);
    }

    private static (int W, int H) Window(string size)
    {
        string[] wh = size.Split('x');
        return (int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    // A drag from a third of the way across the window to two thirds, in 0.4 s, then let go.
    private static (float Moved, float Afterwards) Drag(int fps, (int W, int H) window, float sensitivity)
    {
        Letterbox box = Letterbox.Fit(window.W, window.H, 540, 960);
        var steering = SteeringScale.Of(in box, window.W, PlayerManager.DefaultSesitivety, sensitivity);
        float from = window.W / 3f;
        int frames = (int)MathF.Round(0.4f * fps);
        return Play(fps, frames + 1, (frame, devices) =>
        {
            float x = from + (window.W / 3f) * Math.Min(frame, frames) / frames;
            return (frame <= frames, box.ToReference(new Vector2(x, window.H * 0.6f)));
        }, steering);
    }

    // The Right key held for `seconds`, or the stick leant right by `stick` as long, then let go.
    private static (float Moved, float Afterwards) Hold(int fps, float seconds, float stick, float sensitivity, float widthRange = 50f)
    {
        Letterbox box = Letterbox.Fit(540, 960, 540, 960);
        var steering = SteeringScale.Of(in box, 540, PlayerManager.DefaultSesitivety, sensitivity);
        int frames = (int)MathF.Round(seconds * fps);
        return Play(fps, frames, (frame, devices) =>
        {
            if (frame < frames)
            {
                if (stick != 0f)
                {
                    devices.LeftStick = new Vector2(stick, 0f);
                }
                else
                {
                    devices.KeysDown.Add(KeyboardKey.Right);
                }
            }
            return (false, new Vector2(540, 1200));
        }, steering, widthRange);
    }

    /// <summary>
    /// Steps a bare runner at <paramref name="fps"/> with the host's input fed each frame; returns how
    /// far the body moved in the first <paramref name="frames"/> frames and how far in the half second after.
    /// </summary>
    private static (float Moved, float Afterwards) Play(int fps, int frames, Func<int, DeviceFrame, (bool Held, Vector2 Mouse)> frame, SteeringScale steering, float widthRange = 50f)
    {
        var rig = new RunnerRig();
        GamesManager.isGameStart = true;
        rig.Player.canMove = false;
        rig.Bot.canMove = false;
        rig.Player.WidthRange = widthRange;
        var input = new DesktopInput();
        float dt = 1f / fps;
        bool held = false;
        float x0 = RunnerRig.BodyX(rig.Player);
        float moved = 0f;
        for (int f = 0; f < frames + (int)(0.5f * fps); f++)
        {
            if (f == frames)
            {
                moved = RunnerRig.BodyX(rig.Player) - x0;
            }
            input.Devices.Clear();
            (bool down, Vector2 mouse) = frame(f, input.Devices);
            input.Apply(rig.Engine, mouse, ButtonEdges.Polled(down && !held, !down && held, down), dt, feedTouches: true, in steering);
            held = down;
            rig.Engine.Step(dt);
        }
        return (moved, RunnerRig.BodyX(rig.Player) - x0 - moved);
    }
}
