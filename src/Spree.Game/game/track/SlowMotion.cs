/*
 * Sets a runner's Speed to 2.0 on entry and to a fixed running speed on exit, with RunnerOf
 * deciding for both whose collider it was.
 */
using Spree.Platform;

namespace Spree.Game;

/// <summary>A zone that slows a runner down while it is inside.</summary>
public sealed class SlowMotion : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        PlayerManager[]? runners = RunnerOf(other, out bool isBot);
        if (runners is null)
        {
            return;
        }
        runners[isBot ? 1 : 0].Speed = 2.0f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        PlayerManager[]? runners = RunnerOf(other, out bool isBot);
        if (runners is null)
        {
            return;
        }
        // The speed before entry is not remembered, so these constants replace whatever Speed
        // held: 5.7 for the bot, 6.0 for the player.
        if (isBot)
        {
            runners[1].Speed = 5.7f;
        }
        else
        {
            runners[0].Speed = 6.0f;
        }
    }

    /// <summary>
    /// Returns the whole runner array, with isBot choosing index 1 or 0; null means the collider
    /// belongs to no runner.
    /// </summary>
    private static PlayerManager[]? RunnerOf(Collider other, out bool isBot)
    {
        isBot = false;
        if (!other.GameObject.CompareTag(SceneNames.PlayerTag))
        {
            return null;
        }
        PlayerManager? runner = other.Node.Parent?.Object.GetComponentInParent<PlayerManager>();
        if (runner is null)
        {
            return null;
        }
        isBot = runner.isBot;
        return GamesManager.Instance!._Player;
    }
}
