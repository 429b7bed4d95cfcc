/*
 * Sends session and level events to the analytics service, each send gated by isOn. Start
 * initialises the service and schedules the session's opening event, destruction sends the closing
 * one, and level events come from callers in between, all through the same progression call.
 */
using Spree.Platform;

namespace Spree.Game;

/// <summary>Reports sessions and level progression to the analytics SDK, when switched on.</summary>
public sealed class GameAnalyticsManager : Component
{
    public static GameAnalyticsManager? Instance;

    public bool isOn;

    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        // The first live component keeps the static reference; a later one takes it over only if
        // the earlier has been destroyed.
        if (Instance is null || Instance.IsDestroyed)
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        if (isOn)
        {
            Engine.Services.Analytics.Initialize();
        }
        // The delayed call is made even when switched off, because StartGASession checks isOn
        // itself when it runs, half a second later.
        Invoke(nameof(StartGASession), 0.5f);
    }

    protected override void OnDestroy() => EndGASession();

    [DelayedCall]
    public void StartGASession()
    {
        if (!isOn)
        {
            return;
        }
        Engine.Services.Analytics.Progression(ProgressionStatus.Start, Engine.Services.App.Version, "Session_Start");
        Engine.Services.Analytics.StartSession();
    }

    public void EndGASession()
    {
        if (!isOn)
        {
            return;
        }
        Engine.Services.Analytics.Progression(ProgressionStatus.Complete, Engine.Services.App.Version, "Session_End");
        Engine.Services.Analytics.EndSession();
    }

    public void SendLevelStartEvent(int levelNo, int actualLevelNo) => Send(ProgressionStatus.Start, levelNo, actualLevelNo);

    public void SendLevelCompleteEvent(int levelNo, int actualLevelNo) => Send(ProgressionStatus.Complete, levelNo, actualLevelNo);

    public void SendLevelFailEvent(int levelNo, int actualLevelNo) => Send(ProgressionStatus.Fail, levelNo, actualLevelNo);

    private void Send(ProgressionStatus status, int levelNo, int actualLevelNo)
    {
        if (!isOn)
        {
            return;
        }
        // Both level numbers go into one event, as its first and second parts.
        Engine.Services.Analytics.Progression(status, "Level_" + Formats.Plain(levelNo), "ActualLevel_" + Formats.Plain(actualLevelNo));
    }
}
