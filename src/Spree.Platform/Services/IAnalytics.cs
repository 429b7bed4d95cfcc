namespace Spree.Platform;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics SDK: initialise, sessions and progression events.</summary>
public interface IAnalytics
{
    void Initialize();

    void StartSession();

    void EndSession();

    void Progression(ProgressionStatus status, string first, string second);
}
