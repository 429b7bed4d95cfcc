using Spree.Platform;

namespace Spree.Game;

/// <summary>A gift the stair throws up: copied at level load, shown for a while when thrown, then put away for another throw.</summary>
public sealed class ThrownGift : Component
{
    /// <summary>Throws it again: still and hidden after <paramref name="seconds"/>.</summary>
    public void ShowFor(float seconds)
    {
        CancelInvoke();
        Invoke(nameof(PutAway), seconds);
    }

    [DelayedCall]
    public void PutAway() => GameObject.SetActive(false);
}
