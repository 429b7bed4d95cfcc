using Spree.Platform;

namespace Spree.Game;

/// <summary>A strip of road that makes a runner run <see cref="Factor"/> times faster while it is inside: the slow zone's mirror.</summary>
public sealed class SpeedBoost : Component
{
    public float Factor = 1.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerOf(other) is { } runner)
        {
            runner.Speed = RunSpeed(runner) * Factor;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (RunnerOf(other) is { } runner)
        {
            runner.Speed = RunSpeed(runner);
        }
    }

    /// <summary>A runner's speed on plain road, as it is built and as the slow zone leaves it.</summary>
    public static float RunSpeed(PlayerManager runner) => runner.isBot ? 5.7f : 6.0f;

    private static PlayerManager? RunnerOf(Collider other) =>
        other.GameObject.CompareTag(SceneNames.PlayerTag) ? other.Node.Parent?.Object.GetComponentInParent<PlayerManager>() : null;
}
