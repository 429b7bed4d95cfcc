using System.Collections;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A carrier's tumble when a thief takes it: it falls, and 1.5 s later it is put away at home under its runner.</summary>
public sealed class CarrierFall(Stacker carrier) : Routine
{
    private readonly object tumble = Wait.Seconds(1.5f);

    public IEnumerator Begin() => Restart();

    /// <summary>True if this is <paramref name="stacker"/>'s own tumble.</summary>
    public bool Moves(Stacker stacker) => ReferenceEquals(carrier, stacker);

    protected override bool Next(int part, out object? wait)
    {
        wait = null;
        if (part == 0)
        {
            carrier.StartFall();
            wait = tumble;
            return true;
        }
        carrier.PutAwayAfterFall();
        return false;
    }
}
