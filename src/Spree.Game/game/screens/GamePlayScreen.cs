/*
 * Plays the pop-up as a chain in which each slide's completion starts the next step:
 * SetPopUpAnimation, HoldAndFlyOut, then End, which runs the caller's callback about 1.8 seconds
 * after the start.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The in-race screen: plays the start pop-up before every race.</summary>
public sealed class GamePlayScreen : Component
{
    public RectNode PopUp = null!;
    public RectNode PlayerTextPos = null!;
    public SceneObject MoneyParticle = null!;

    private Vector2 startPosition;
    private Action? onComplete;

    /// <summary>Grows and slides the pop-up in, holds it a second, flies it to the money display, then runs <paramref name="complete"/>.</summary>
    public void SetPopUpAnimation(Action complete)
    {
        onComplete = complete;
        Vector2 p = PopUp.AnchoredPosition;
        // Remembered so End can put the pop-up back, ready to slide in from the same place next
        // time.
        startPosition = p;
        SceneObject popUp = PopUp.GameObject;
        popUp.Node.LocalScale *= 0.1f;
        MoneyParticle.SetActive(false);
        popUp.SetActive(true);
        TweenRunner tweens = Engine.Tweens;
        tweens.Scale(popUp, Vector3.One, 0.2f).SetEase(Ease.InOutSine);
        // The slide outlasts the 0.2 s growth, so the hold begins with the pop-up at full size.
        tweens.AnchoredPosition(PopUp, new Vector2(p.X, 0f), 0.3f).SetEase(Ease.InOutSine).SetOnComplete(HoldAndFlyOut);
    }

    private void HoldAndFlyOut()
    {
        TweenRunner tweens = Engine.Tweens;
        SceneObject popUp = PopUp.GameObject;
        tweens.Scale(popUp, Vector3.Zero, 0.55f).SetDelay(1.0f).SetEase(Ease.InOutSine);
        tweens.AnchoredPosition(PopUp, PlayerTextPos.AnchoredPosition, 0.5f).SetDelay(1.0f).SetEase(Ease.InOutSine).SetOnComplete(End);
    }

    private void End()
    {
        MoneyParticle.SetActive(true);
        PopUp.GameObject.SetActive(false);
        PopUp.AnchoredPosition = startPosition;
        Action? complete = onComplete;
        // Cleared before the call, so a callback that starts another pop-up does not have its new
        // callback wiped.
        onComplete = null;
        complete?.Invoke();
    }
}
