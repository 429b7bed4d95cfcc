using System.Collections.Concurrent;

namespace Spree.Platform;

/// <summary>
/// What a sequence can yield: <c>null</c> waits one frame, <see cref="Wait.Seconds"/> waits game
/// seconds, a <see cref="Sequence"/> waits until that sequence has ended.
/// </summary>
public static class Wait
{
    // A wait is immutable and kept per duration: after its first use a duration allocates
    // nothing, and engines on other threads share the objects safely.
    private const int MaxCached = 4096;
    private static readonly ConcurrentDictionary<float, WaitSeconds> Cache = new();

    public static object Seconds(float seconds)
    {
        if (Cache.TryGetValue(seconds, out WaitSeconds? w))
        {
            return w;
        }
        // Durations worked out at run time could grow the cache without end; past the cap they allocate.
        return Cache.Count < MaxCached ? Cache.GetOrAdd(seconds, static s => new WaitSeconds(s)) : new WaitSeconds(seconds);
    }

    internal sealed class WaitSeconds(float duration)
    {
        public readonly float Duration = duration;
    }
}
