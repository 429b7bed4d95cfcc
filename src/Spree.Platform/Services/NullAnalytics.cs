/*
 * Accepts analytics calls and does nothing, so EngineServices has a default needing no SDK.
 */
namespace Spree.Platform;

public sealed class NullAnalytics : IAnalytics
{
    public void Initialize() { }

    public void StartSession() { }

    public void EndSession() { }

    public void Progression(ProgressionStatus status, string first, string second) { }
}
