using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game;

[Collection(GameStateCollection.Name)]
public class AnalyticsTests
{
    /// <summary>
    /// Holds start-up open until the test calls Finish, so the time between Initialize and its
    /// callback can be examined.
    /// </summary>
    private sealed class SlowSocial : ISocial
    {
        private Action? pending;

        public bool IsInitialized { get; set; }

        public int Inits { get; private set; }

        public int Activations { get; private set; }

        public void Initialize(Action onInitialized)
        {
            Inits++;
            pending = onInitialized;
        }

        /// <summary>The SDK finishes starting up, successfully or not.</summary>
        public void Finish(bool ok)
        {
            // Set before the callback runs, because the callback carries no result and a handler
            // can learn the outcome only by reading IsInitialized.
            IsInitialized = ok;
            pending?.Invoke();
        }

        public void ActivateApp() => Activations++;
    }

    /// <summary>
    /// Resets the statics before building the engine, so that a manager registered by an earlier
    /// test cannot occupy the Instance slot. The recorder is returned with the engine because the
    /// tests read the events from it.
    /// </summary>
    private static (Engine Engine, RecordingAnalytics Sdk) Bare(string version = "2.4.1", string platform = "Desktop", ISocial? social = null)
    {
        GameStatics.ResetAll();
        var sdk = new RecordingAnalytics();
        var e = new Engine(new EngineServices
        {
            Log = new MemoryLog(),
            Prefs = new MemoryPreferences(),
            Analytics = sdk,
            App = new FixedApplicationInfo(version, platform),
            Social = social ?? new NullSocial(),
        }, seed: 1);
        return (e, sdk);
    }

    private static void Step(Engine e, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            e.Step(1f / 60f);
        }
    }

    [Fact]
    public void SwitchedOffNothingReachesTheSdk()
    {
        (Engine e, RecordingAnalytics sdk) = Bare();
        GameAnalyticsManager m = e.CreateObject("Services").AddComponent(new GameAnalyticsManager { isOn = false });
        // One second of frames, past the half second at which a switched-on manager opens its
        // session, so an empty list also covers the automatic start.
        Step(e, 60);
        m.SendLevelStartEvent(1, 1);
        m.SendLevelCompleteEvent(1, 1);
        m.SendLevelFailEvent(1, 1);
        m.StartGASession();
        e.Shutdown();
        Assert.Empty(sdk.Events);
    }

    [Fact]
    public void ASessionRunsFromHalfASecondInUntilTheManagerIsDestroyed()
    {
        (Engine e, RecordingAnalytics sdk) = Bare(version: "2.4.1");
        GameAnalyticsManager m = e.CreateObject("Services").AddComponent(new GameAnalyticsManager { isOn = true });
        Assert.Same(m, GameAnalyticsManager.Instance);
        Step(e, 1);
        Assert.Equal(["init"], sdk.Events);

        // A level event before the session has started goes out unchanged.
        m.SendLevelStartEvent(7, 3);
        // This makes 29 frames, about 0.483 s, so the session must still be closed.
        Step(e, 28);
        Assert.Equal(["init", "Start Level_7 ActualLevel_3"], sdk.Events);
        // Frame 31, about 0.517 s. Checking on either side of frame 30 leaves room for rounding in
        // the summed float steps.
        Step(e, 2);
        Assert.Equal(["init", "Start Level_7 ActualLevel_3", "Start 2.4.1 Session_Start", "session start"], sdk.Events);

        sdk.Events.Clear();
        m.SendLevelCompleteEvent(12, 1000);
        m.SendLevelFailEvent(1, 10);
        e.Shutdown();
        Assert.Equal(["Complete Level_12 ActualLevel_1000", "Fail Level_1 ActualLevel_10", "Complete 2.4.1 Session_End", "session end"], sdk.Events);
    }

    [Fact]
    public void ASecondManagerIsNotRegisteredWhileTheFirstLives()
    {
        (Engine e, _) = Bare();
        GameAnalyticsManager first = e.CreateObject("A").AddComponent(new GameAnalyticsManager());
        e.CreateObject("B").AddComponent(new GameAnalyticsManager());
        Assert.Same(first, GameAnalyticsManager.Instance);
        // Destroying the first manager empties the slot without promoting the second, which is
        // still alive; otherwise the third could not register below.
        e.DestroyImmediate(first.GameObject);
        GameAnalyticsManager third = e.CreateObject("C").AddComponent(new GameAnalyticsManager());
        Assert.Same(third, GameAnalyticsManager.Instance);
    }

    [Fact]
    public void TheRaceReportsItsLevelWhenItStarts()
    {
        var prefs = new MemoryPreferences();
        // Both stored numbers count from 0 and are reported one higher: 2 becomes ActualLevel_3
        // and 9 becomes Level_10.
        prefs.SetInt(PrefKeys.LevelNumber, 2);
        prefs.SetInt(PrefKeys.TotalLevelNumber, 9);
        var h = new GameHarness(prefs: prefs);
        h.Step();
        h.Gm.PlayGame();
        Assert.True(h.StepUntil(() => GamesManager.isGameStart, 4f));
        Assert.Equal(["init", "Start 1.0 Session_Start", "session start", "Start Level_10 ActualLevel_3"], h.Analytics.Events);
    }

    [Fact]
    public void TheSocialSdkReportsActivationsOnlyOnceStarted()
    {
        var social = new SlowSocial();
        (Engine e, _) = Bare(social: social);
        e.CreateObject("Services").AddComponent(new FacebookManager());
        // Adding the component is enough to start the SDK; no frame has been stepped.
        Assert.Equal(1, social.Inits);

        e.SendApplicationPause(false);
        Assert.Equal(0, social.Activations);

        // The callback itself reports the first activation. After that only a resume, pause false,
        // adds one; going into pause does not.
        social.Finish(ok: true);
        Assert.Equal(1, social.Activations);
        e.SendApplicationPause(true);
        Assert.Equal(1, social.Activations);
        e.SendApplicationPause(false);
        Assert.Equal(2, social.Activations);
    }

    [Fact]
    public void AFailedSocialStartReportsNothing()
    {
        var social = new SlowSocial();
        (Engine e, _) = Bare(social: social);
        e.CreateObject("Services").AddComponent(new FacebookManager());
        social.Finish(ok: false);
        e.SendApplicationPause(false);
        Assert.Equal(0, social.Activations);
    }

    /// <summary>
    /// The target is set as the component is added, without a step; the other platforms stay at -1.
    /// </summary>
    [Theory]
    [InlineData("IPhonePlayer", 60)]
    [InlineData("Desktop", -1)]
    [InlineData("Android", -1)]
    public void OnlyTheIPhoneRaisesTheFrameRateTarget(string platform, int target)
    {
        (Engine e, _) = Bare(platform: platform);
        e.CreateObject("Services").AddComponent(new FacebookManager());
        Assert.Equal(target, e.Services.App.TargetFrameRate);
    }
}
