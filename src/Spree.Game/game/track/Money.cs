/*
 * Credits MyValue to a runner's AmountCollected when the collider named SceneNames.Girl enters,
 * then rewrites that runner's count label. The runner found above the collider decides just the
 * side: the totals sit in the manager's _Player array, player at 0 and bot at 1. The player's
 * branch adds the floating "+" text, vibration, sound and a second burst.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A cash pickup: adds its whole amount to the stack count of the runner whose pickup sensor touches it.</summary>
public sealed class Money : Component
{
    public int MyValue = 100;

    private static readonly Rgba PlusGreen = new(0f, 0.6f, 0f, 1f);

    protected override void OnTriggerEnter(Collider other)
    {
        // Deactivation comes before the checks, so a collider of another name also uses the pickup
        // up, with nothing credited.
        GameObject.SetActive(false);
        if (other.GameObject.Name != SceneNames.Girl)
        {
            return;
        }
        GamesManager? gm = GamesManager.Instance;
        PlayerManager? runner = other.Node.Parent?.Object.GetComponentInParent<PlayerManager>();
        if (runner is null || gm is null || gm._Player.Length < 2)
        {
            return;
        }
        Vector3 here = Node.Position;
        if (runner.isBot)
        {
            PlayerManager bot = gm._Player[1];
            Restart(bot.VFXObject, here);
            bot.AmountCollected = PlayerManager.StackPlus(bot.AmountCollected, MyValue);
            Formats.ShowPlain(bot.AmountCollectedText, "", bot.AmountCollected);
            return;
        }
        PlayerManager player = gm._Player[0];
        Restart(player.VFXObject, here);
        SceneObject hit = gm.HitText;
        Label? text = hit.GetComponent<Label>();
        if (text is not null)
        {
            text.Color = PlusGreen;
            Formats.ShowPlain(text, "+", MyValue);
        }
        // The shared text goes back to its starting height before it is shown, since an earlier
        // pickup may have left it elsewhere.
        hit.Node.LocalPosition = new Vector3(0f, 100f, 0f);
        hit.SetActive(true);
        player.AmountCollected = PlayerManager.StackPlus(player.AmountCollected, MyValue);
        Formats.ShowPlain(player.AmountCollectedText, "", player.AmountCollected);
        gm.Vibrate();
        gm.PlaySounds(Sounds.CoinCollect);
        Restart(gm.DollarPS, here);
    }

    /// <summary>Re-activating an effect object restarts its burst.</summary>
    private static void Restart(SceneObject effect, Vector3 at)
    {
        // Switching off first matters: activating an effect that is still active would change
        // nothing.
        effect.SetActive(false);
        effect.Node.Position = at;
        effect.SetActive(true);
    }
}
