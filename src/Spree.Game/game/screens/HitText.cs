using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The floating "+N" text: rises for a second whenever it is shown, then hides and waits at its resting place.</summary>
public sealed class HitText : Component
{
    // Made with the component, so showing the text makes no garbage.
    private readonly Action complete;

    public HitText() => complete = AnimationComplete;

    protected override void OnEnable()
    {
        Engine.Tweens.MoveLocal(GameObject, 1, 285f, 1.0f).SetId("hittext").SetOnComplete(complete);
    }

    protected override void OnDisable() => ResetText();

    public void AnimationComplete() => ResetText();

    private void ResetText()
    {
        Engine.Tweens.Cancel("hittext");
        GameObject.SetActive(false);
        Node.LocalPosition = new Vector3(-125f, 100f, 0f);
    }
}
