using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// An arch on one lane that doubles the stack count of each runner that passes under it, once a
/// runner, never past the stack's cap (<see cref="PlayerManager.MaxStack"/>): the more a runner
/// carries to it, the more it gains.
/// </summary>
public sealed class DoublingGate : Component
{
    private static readonly Rgba PlusGreen = new(0f, 0.6f, 0f, 1f);

    // One doubling each for the player and the bot; the body and its pickup sensor both touch it.
    private readonly bool[] passed = new bool[2];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(SceneNames.PlayerTag) || other.Node.Parent?.Object.GetComponentInParent<PlayerManager>() is not { } runner)
        {
            return;
        }
        int who = runner.isBot ? 1 : 0;
        if (passed[who])
        {
            return;
        }
        passed[who] = true;
        int before = runner.AmountCollected;
        runner.AmountCollected = PlayerManager.StackPlus(before, before);
        Formats.ShowPlain(runner.AmountCollectedText, "", runner.AmountCollected);
        GamesManager? gm = GamesManager.Instance;
        if (runner.isBot || gm is null || runner.AmountCollected == before)
        {
            return;
        }
        SceneObject hit = gm.HitText;
        if (hit.GetComponent<Label>() is { } text)
        {
            text.Color = PlusGreen;
            Formats.ShowPlain(text, "+", runner.AmountCollected - before);
        }
        hit.Node.LocalPosition = new Vector3(0f, 100f, 0f);
        hit.SetActive(true);
        gm.Vibrate();
        gm.PlaySounds(Sounds.CoinCollect);
    }
}
