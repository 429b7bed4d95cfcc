/*
 * Moves the runner and the handler's node on to the same Z each frame, set up at part 0 and
 * finished once that Z reaches the handler's start plus its forwardZOffset.
 */
using System.Collections;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The staircase's walk on to the place of the next step column, a step a frame.</summary>
public sealed class StakeWalk(StakeHandler stake) : Routine
{
    private SceneNode? runner;
    private float offset;

    public IEnumerator Begin() => Restart();

    protected override bool Next(int part, out object? wait)
    {
        wait = null;
        if (part == 0)
        {
            runner = stake.playerTransform!;
            PlayerManager.Instance!.animator.SetTrigger(RunnerAnimator.Walk);
            offset = stake.forwardZOffset;
        }
        SceneNode node = stake.Node;
        float z = node.Position.Z + stake.forwardSpeed * stake.Engine.DeltaTime;
        Vector3 rp = runner!.Position;
        runner.Position = new Vector3(rp.X, rp.Y, z);
        node.Position = new Vector3(rp.X, node.Position.Y, z);
        if (node.Position.Z >= stake.startPosition.Z + offset)
        {
            PlayerManager.Instance!.animator.SetTrigger(RunnerAnimator.Idle);
            // The distance counts from the fixed start, not the last column, so it must grow after
            // each walk: 5, then 10, then 15 by default.
            stake.forwardZOffset += 5.0f;
            return false;
        }
        return true;
    }
}
