using System.Numerics;
using Spree.Desktop;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>
/// raylib windows opened one after another in one process, on a display the tests do not hold
/// open: an X server left without clients resets itself and drops the connections that arrive
/// meanwhile. A window asked for then must still open; it used to take the process down.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowsInARowTests : IDisposable
{
    // Each of them used to fail in about one run in six here (a loaded machine fails more).
    private const int Windows = 6;

    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("spree-windows-").FullName;

    public WindowsInARowTests(DisplayFixture display)
    {
        this.display = display;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact(Needs = "Xvfb")]
    [Trait("Category", "Slow")]
    public void WindowsOpenOneAfterAnotherOnADisplayThatOtherProgramsComeAndGoOn()
    {
        // Not the fixture's display, which the fixture keeps from resetting.
        using XvfbServer? server = XvfbServer.Start(DisplayFixture.Require("Xvfb"), out string? problem);
        Assert.True(server is not null, problem);
        string shown = server!.Display;
        // Other programs connect and leave all the while, as xdotool does: each time the last
        // one leaves, the server resets.
        using var stop = new CancellationTokenSource();
        Task visitor = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Visit(shown);
                Thread.Sleep(0);
            }
        });
        var stderrs = new List<StringWriter>();
        var codes = new List<int>();
        DisplayFixture.PointThisProcessAt(shown);
        try
        {
            for (int window = 0; window < Windows; window++)
            {
                var options = new DesktopOptions
                {
                    Frames = 2,
                    Fps = 0,
                    ScreenshotFile = Path.Combine(dir, $"w{window}.png"),
                    PrefsFile = Path.Combine(dir, "prefs.json"),
                    DataDirectory = Path.Combine(dir, "data"),
                    AnalyticsFile = Path.Combine(dir, "a.jsonl"),
                };
                var stderr = new StringWriter();
                var host = new DesktopHost(options, new StringWriter(), stderr, name => name == "DISPLAY" ? shown : null,
                    new HostedGame { Install = (engine, _) => engine.SceneBuilder = Panel });
                // One more leaves just as the window is asked for.
                Visit(shown);
                codes.Add(host.Run());
                stderrs.Add(stderr);
            }
        }
        finally
        {
            stop.Cancel();
            visitor.Wait();
            DisplayFixture.PointThisProcessAt(display.Display);
        }

        for (int window = 0; window < Windows; window++)
        {
            Assert.True(codes[window] == 0, $"window {window}: exit {codes[window]}: {stderrs[window]}");
            (byte r, byte g, byte b, _) = PngPixels.Load(Path.Combine(dir, $"w{window}.png")).At(270, 480);
            Assert.True((r, g, b) == (51, 179, 77), $"window {window}: the panel is {r}, {g}, {b}");
        }
    }

    private static void Visit(string shown)
    {
        IntPtr c = DisplayFixture.OpenX11(shown);
        if (c != IntPtr.Zero)
        {
            DisplayFixture.CloseX11(c);
        }
    }

    // A green panel over the middle of the picture.
    private static void Panel(Engine e)
    {
        SceneObject canvas = e.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        SceneObject panel = e.CreateObject("Panel", canvas.Node);
        panel.AddComponent(new RectNode { AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(400, 200) });
        panel.AddComponent(new Image { Color = new Rgba(0.2f, 0.7f, 0.3f) });
    }
}
