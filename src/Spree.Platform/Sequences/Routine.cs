using System.Collections;

namespace Spree.Platform;

/// <summary>
/// A sequence's iterator written as a class, to be started again and again without garbage (an
/// iterator method makes a new object per call). <see cref="Next"/> runs the part up to the next
/// wait: it gets the count of parts run so far and gives what a yield would, or false for the end.
/// </summary>
public abstract class Routine : IEnumerator
{
    private int part;
    private object? current;

    /// <summary>True from <see cref="Restart"/> until the last part has run.</summary>
    public bool Running { get; private set; }

    public object? Current => current;

    public bool MoveNext()
    {
        if (!Running)
        {
            return false;
        }
        if (!Next(part++, out current))
        {
            Running = false;
            current = null;
            return false;
        }
        return true;
    }

    public void Reset() => throw new NotSupportedException("a routine starts again through Restart");

    /// <summary>Runs part <paramref name="part"/>; false when the routine is over, else the wait in <paramref name="wait"/>.</summary>
    protected abstract bool Next(int part, out object? wait);

    /// <summary>Frees a routine whose sequence was ended before its last part (its object switched off, say), so it can be started again.</summary>
    public void Abandon()
    {
        Running = false;
        current = null;
    }

    /// <summary>Makes the routine ready to run from its first part; the caller then starts it as a sequence.</summary>
    protected IEnumerator Restart()
    {
        part = 0;
        current = null;
        Running = true;
        return this;
    }
}
