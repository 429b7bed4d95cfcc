using System.Diagnostics;

namespace Spree.Desktop;

/// <summary>
/// Frees what the last scene left behind once a new one is up, and reads what the process holds.
/// A scene load drops the whole last scene (a few thousand objects) and the build makes garbage of
/// its own; the runtime would let that pile up to its first-generation budget (tens of megabytes on
/// a machine with a big cache) and keep the room afterwards, so the resident size climbed level by
/// level. The window's host calls <see cref="Release"/> in the second frame of each scene, when nothing
/// holds the old one any more: a scene load is a moment the player sees change anyway.
/// </summary>
public static class SceneMemory
{
    /// <summary>
    /// A full, compacting collection that gives the room it frees back to the system, then the C
    /// heap's free pages (<see cref="NativeHeap"/>); returns the time it took in ms.
    /// </summary>
    public static double Release()
    {
        // Measured and needed on Linux. The Windows build under Wine died in the runtime's
        // finalizer thread at its exit after these forced collections, so elsewhere the runtime
        // collects as it always has.
        if (HostSystem.Current != NativeSystem.Linux)
        {
            return 0;
        }
        long t0 = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The process's resident size in bytes (what the system counts as in memory).</summary>
    public static long ResidentBytes() => Environment.WorkingSet;
}
