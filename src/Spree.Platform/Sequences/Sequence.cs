using System.Collections;

namespace Spree.Platform;

/// <summary>
/// A running sequence (a C# iterator started on a component). The runner reuses these: a handle
/// is good while its sequence runs and reads done through the frame after the one it ended in;
/// keep one no longer than that (to stop it or wait for it).
/// </summary>
public sealed class Sequence
{
    /// <summary>The handle given for a sequence that could not start: done from the first.</summary>
    internal static readonly Sequence NeverStarted = new() { IsDone = true };

    internal IEnumerator? Routine;
    internal Component? Owner;
    internal double WakeTime;
    internal int WakeFrame;
    internal Sequence? WaitingFor;

    // Sequences waiting for this one: it is not reused while any does.
    internal int Waiters;

    public bool IsDone { get; internal set; }

    internal void Reset()
    {
        Routine = null;
        Owner = null;
        WakeTime = 0;
        WakeFrame = 0;
        WaitingFor = null;
        Waiters = 0;
        // A handle kept too long reads done until the object is reused.
        IsDone = true;
    }
}
