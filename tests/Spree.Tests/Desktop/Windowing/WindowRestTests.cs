/*
 * Checks two halves of drawing less often: a scheduler that decides from pace, change, input and
 * clock whether a frame is drawn, and a kept picture that tells whether a new frame would look
 * different. Time is passed in as plain seconds, so no window or real clock is needed. Each
 * accepted ShouldDraw is followed by Drew with the same time, from which later decisions are
 * measured. The picture tests go through PictureScene, which builds a small draw list, keeps it,
 * alters one input and compares again.
 */
using System.Numerics;
using Spree.Desktop.Rendering;
using Spree.Desktop.Windowing;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>Which frames the window draws while nothing needs every frame, and how it tells a picture has changed.</summary>
public sealed class WindowRestTests
{
    /// <summary>
    /// Replaying decides the pace even when paused, and an unpaused race does so without focus.
    /// Otherwise a pause or a lost focus gives Capped, and only a focused, unpaused screen outside
    /// a race gets OnChange.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, WindowRest.Pace.EveryFrame)]
    // An autoplay race goes on without the focus, and is drawn as ever.
    [InlineData(true, false, false, false, WindowRest.Pace.EveryFrame)]
    [InlineData(false, true, true, true, WindowRest.Pace.EveryFrame)]
    [InlineData(false, true, true, false, WindowRest.Pace.Capped)]
    [InlineData(false, false, false, false, WindowRest.Pace.Capped)]
    [InlineData(false, false, true, false, WindowRest.Pace.OnChange)]
    public void ARaceAndAReplayAreDrawnEveryFramePausedOrUnfocusedScreensRest(bool racing, bool paused, bool focused, bool replaying, WindowRest.Pace pace)
    {
        Assert.Equal(pace, WindowRest.For(racing, paused, focused, replaying));
    }

    // Two seconds of frames 1/64 s apart (exact in binary), after a race drawn every frame.
    [Theory]
    [InlineData(WindowRest.Pace.EveryFrame, false, false, 128)]
    // A paused picture that keeps changing (a camera still settling): at most ten a second, the first at once.
    [InlineData(WindowRest.Pace.Capped, true, false, 19)]
    // Input draws the change at once.
    [InlineData(WindowRest.Pace.Capped, true, true, 128)]
    // The same picture: the first frame of the new pace, then once a second.
    [InlineData(WindowRest.Pace.Capped, false, true, 2)]
    [InlineData(WindowRest.Pace.OnChange, true, false, 128)]
    [InlineData(WindowRest.Pace.OnChange, false, false, 2)]
    public void FramesDrawnOverTwoSeconds(WindowRest.Pace pace, bool changed, bool input, int drawn)
    {
        var rest = new WindowRest();
        // Puts one EveryFrame draw just before time zero, so the loop's first frame is a change of
        // pace only 1/64 s after a draw.
        rest.ShouldDraw(WindowRest.Pace.EveryFrame, changed: true, input: false, -1.0 / 64);
        rest.Drew(-1.0 / 64);
        var times = new List<double>();
        for (int i = 0; i < 128; i++)
        {
            double now = i / 64.0;
            // With Capped and a changing picture, 6/64 s is too short a gap and 7/64 s is enough,
            // so frames 0, 7, 14 up to 126 are drawn: 19. An unchanged picture is drawn at 0 and
            // again at frame 64, one second later.
            if (rest.ShouldDraw(pace, changed, input, now))
            {
                rest.Drew(now);
                times.Add(now);
            }
        }

        Assert.Equal(drawn, times.Count);
        Assert.Equal(0.0, times[0]);
        if (pace == WindowRest.Pace.Capped && !input)
        {
            // Pairs each drawn time with the next, since the total alone would not show two draws
            // too close together.
            Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= WindowRest.CappedSeconds, $"drawn at {p.First} and {p.Second}"));
        }
    }

    /// <summary>
    /// Input at 0.5 s does not redraw an unchanged picture, but the switch to OnChange at 0.51 s
    /// does, well before the one-second redraw is due. At 0.52 s the pace is the same again, so
    /// nothing is drawn.
    /// </summary>
    [Fact]
    public void RegainingTheFocusDrawsTheSamePictureOnce()
    {
        var rest = new WindowRest();
        Assert.True(rest.ShouldDraw(WindowRest.Pace.Capped, changed: false, input: false, 0.0));
        rest.Drew(0.0);
        Assert.False(rest.ShouldDraw(WindowRest.Pace.Capped, changed: false, input: true, 0.5));

        Assert.True(rest.ShouldDraw(WindowRest.Pace.OnChange, changed: false, input: false, 0.51));
        rest.Drew(0.51);
        Assert.False(rest.ShouldDraw(WindowRest.Pace.OnChange, changed: false, input: false, 0.52));
    }

    /// <summary>
    /// Each name must match a case in PictureScene.Change, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text rewritten in place", "a box moved", "a colour", "a command more", "a command fewer", "the camera",
        "the fog", "the sky", "a flash", "the scenery's chunks", "the window's size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APictureIsTheSameUntilAnythingTheRendererDrawsChanges(string change)
    {
        var scene = new PictureScene();
        var picture = new DrawnPicture();
        Assert.False(scene.SameAs(picture), "nothing kept yet");
        scene.KeepIn(picture);
        // Rebuilding the list with equal contents must still count as the same picture.
        scene.Build();
        Assert.True(scene.SameAs(picture), "the same frame again");

        scene.Change(change);
        // Box, text and panel changes reach the draw list only through Build; camera, settings,
        // scenery and window size are read when comparing.
        scene.Build();

        Assert.False(scene.SameAs(picture), change);
        scene.KeepIn(picture);
        Assert.True(scene.SameAs(picture), $"{change}, kept");
        picture.Forget();
        Assert.False(scene.SameAs(picture), $"{change}, forgotten");
    }

    // A small frame as the walker would make it: a box and a label whose characters live in its own buffer.
    private sealed class PictureScene
    {
        /// <summary>
        /// The new text has the same nine characters' length and overwrites this array, so a kept
        /// picture holding only a reference to it would miss the change.
        /// </summary>
        private readonly char[] label = "YOU 1,000".ToCharArray();
        private readonly DrawList list = new();
        /// <summary>
        /// Fog, sky and flash changes alter this same object, so comparing references would not
        /// reveal them.
        /// </summary>
        private readonly RenderSettings settings = new() { Fog = true, Skybox = new Material("sky", Rgba.White) { SkyTop = Rgba.Black } };
        private Vector3 boxAt = new(0, 0, 10);
        private Rgba boxColor = Rgba.Red;
        private int extra;
        private bool withText = true;
        private CameraPose pose = new(new Vector3(0, 3, -5), Quaternion.Identity, 60f);
        /// <summary>
        /// Stays fixed so that a difference comes from the named change, not from the clock.
        /// </summary>
        private readonly double time = 4.0;
        private int scenery = 7;
        private (int W, int H) window = (540, 960);

        public PictureScene() => Build();

        /// <summary>
        /// Keeps 540 × 960 even when the window changes, so that case rests on the size arguments
        /// alone.
        /// </summary>
        private ViewProjection View => new(pose, 540, 960);

        public void Build()
        {
            list.Clear();
            ref DrawCommand box = ref list.Add(DrawKind.Box);
            box.World = Matrix4x4.CreateTranslation(boxAt);
            box.Size = Vector3.One;
            box.Color = boxColor;
            if (withText)
            {
                ref DrawCommand text = ref list.Add(DrawKind.Text);
                text.Rect = new RectF(10, 10, 200, 40);
                text.Text = label;
                text.FontSize = 32;
                text.Color = Rgba.White;
            }
            for (int i = 0; i < extra; i++)
            {
                list.Add(DrawKind.Panel).Rect = new RectF(0, 0, 50, 50);
            }
        }

        /// <summary>
        /// Takes the same inputs as KeepIn; one added to either must be added to both.
        /// </summary>
        public bool SameAs(DrawnPicture p) => p.Same(list, View, settings, time, scenery, window.W, window.H);

        public void KeepIn(DrawnPicture p) => p.Keep(list, View, settings, time, scenery, window.W, window.H);

        public void Change(string change)
        {
            Action apply = change switch
            {
                "text rewritten in place" => () => "YOU 1,040".CopyTo(label),
                "a box moved" => () => boxAt.X += 0.001f,
                "a colour" => () => boxColor = boxColor with { G = 0.5f },
                "a command more" => () => extra = 1,
                "a command fewer" => () => withText = false,
                "the camera" => () => pose = pose with { Position = pose.Position + new Vector3(0, 0, 0.01f) },
                "the fog" => () => settings.FogEnd += 1f,
                "the sky" => () => settings.Skybox!.SkyHorizon = Rgba.Red,
                "a flash" => () => settings.Kick.Flash(time - 0.1, Rgba.White, 0.5f),
                "the scenery's chunks" => () => scenery++,
                "the window's size" => () => window = (600, 960),
                _ => throw new ArgumentException(change),
            };
            apply();
        }
    }
}
