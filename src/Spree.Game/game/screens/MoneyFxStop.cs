using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The money-effects panel's STOP: hides whichever effect is showing and greys its caption. The
/// effects stand in front of the camera, outside the panel, so the panel going away by any path
/// (BACK, Esc, a screen change) stops them too.
/// </summary>
public sealed class MoneyFxStop : Component
{
    // The caption colour of a button not chosen, as the panel's own.
    private static readonly Rgba Grey = new(0.19607843f, 0.19607843f, 0.19607843f, 1.0f);

    public ShowMoney Show = null!;

    public void Stop()
    {
        foreach (SceneObject p in Show.prefabs)
        {
            p.SetActive(false);
        }
        foreach (Label t in Show.buttonText)
        {
            t.Color = Grey;
        }
    }

    protected override void OnDisable() => Stop();
}
