using System.Collections;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The stair's two gifts thrown up at a marker, 0.05 s apart; reused from marker to marker.</summary>
public sealed class GiftThrow(StairHandler stair) : Routine
{
    private readonly object apart = Wait.Seconds(0.05f);

    public IEnumerator Begin() => Restart();

    protected override bool Next(int part, out object? wait)
    {
        wait = null;
        if (part >= 2)
        {
            return false;
        }
        stair.ThrowOneGift();
        wait = apart;
        return true;
    }
}
