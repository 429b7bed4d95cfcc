using System.Reflection;
using Spree.Desktop.Windowing;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Desktop;

/// <summary>The window's place between runs: kept, but always on a monitor that shows it.</summary>
public sealed class WindowPlacementTests
{
    private static readonly WindowRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024) };

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)] // fits: left alone
    [InlineData(2000, -100, 600, 900, 2000, -100, 600, 900)] // on the second monitor, above the first one's top
    [InlineData(3000, 500, 600, 900, 2600, -76, 600, 900)] // mostly off the second monitor: pulled onto it
    [InlineData(9000, 9000, 540, 960, 1380, 120, 540, 960)] // that monitor is gone: onto the first, at its nearest corner
    [InlineData(-50, -80, 1200, 2000, 0, 0, 1200, 1080)] // taller than the monitor: shrunk to it
    [InlineData(10, 10, 20, 30, 10, 10, 135, 240)] // smaller than the window may be
    public void SavedWindowComesBackOnAMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        WindowRect r = WindowPlacement.Fit(new WindowRect(x, y, w, h), TwoMonitors, 540, 960, 135, 240);

        Assert.Equal(new WindowRect(ex, ey, ew, eh), r);
    }

    [Theory]
    [InlineData(1920, 1080, 690, 60, 540, 960)] // fits: centred
    [InlineData(1366, 768, 488, 38, 389, 691)] // too tall: shrunk to 90 % of the monitor, keeping its shape
    public void FirstRunCentresTheDefaultWindowOnTheFirstMonitor(int mw, int mh, int ex, int ey, int ew, int eh)
    {
        WindowRect r = WindowPlacement.Fit(null, new[] { new WindowRect(0, 0, mw, mh) }, 540, 960, 135, 240);

        Assert.Equal(new WindowRect(ex, ey, ew, eh), r);
    }

    [Fact]
    public void PlacementRoundTripsUnderTheHostsOwnKeysWhichNoGameKeyShares()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Coin, 7);
        Assert.Null(WindowPlacement.Load(prefs));

        var saved = new SavedWindow(new WindowRect(-300, 40, 700, 1000), Fullscreen: true);
        WindowPlacement.Save(prefs, saved);

        Assert.Equal(saved, WindowPlacement.Load(prefs));
        Assert.Equal(7, prefs.GetInt(PrefKeys.Coin));
        string[] gameKeys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        Assert.NotEmpty(gameKeys);
        Assert.DoesNotContain(gameKeys, k => k.StartsWith(WindowKeys.Prefix, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void GameHearsOfAPauseOnlyWhenTheWindowLosesOrRegainsFocus()
    {
        var focus = new FocusPause();
        (bool Focused, bool Minimised)[] frames = { (true, false), (false, false), (false, false), (false, true), (true, true), (true, false), (true, false) };

        bool?[] told = frames.Select(f => focus.Update(f.Focused, f.Minimised)).ToArray();

        Assert.Equal(new bool?[] { null, true, null, null, null, false, null }, told);
    }
}
