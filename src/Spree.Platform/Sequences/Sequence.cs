using System.Collections;

namespace Spree.Platform;

/// <summary>A running sequence (a C# iterator started on a component).</summary>
public sealed class Sequence
{
    internal IEnumerator? Routine;
    internal Component? Owner;
    internal double WakeTime;
    internal int WakeFrame;
    internal Sequence? WaitingFor;

    public bool IsDone { get; internal set; }
}
