using Spree.Platform;

namespace Spree.Game;

/// <summary>A box slot of a carrier; hides itself a while after being thrown.</summary>
public sealed class GiftBox : Component
{
    public void DisableThisBox()
    {
        Engine.Log.Log(GameObject.Name + " will off after 2 second");
        Invoke(nameof(FinallyDisable), 2f);
    }

    [DelayedCall]
    public void FinallyDisable()
    {
        Engine.Log.Log(GameObject.Name + " off");
        GameObject.SetActive(false);
    }
}
