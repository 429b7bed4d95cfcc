using System.Collections;
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The staircase's lift onto one new box: the runner stands on it and rises one unit, a step a frame.</summary>
public sealed class StakeLift(StakeHandler stake) : Routine
{
    private SceneNode? runner;
    private Vector3 start;
    private float endY;

    public IEnumerator Begin(Vector3 from)
    {
        start = from;
        return Restart();
    }

    protected override bool Next(int part, out object? wait)
    {
        wait = null;
        if (part == 0)
        {
            runner = stake.playerTransform!;
            runner.Position = start;
            endY = (start + new Vector3(0f, 1f, 0f)).Y;
        }
        float y0 = runner!.Position.Y;
        Vector3 p = runner.Position;
        runner.Position = MathX.MoveTowards(p, new Vector3(p.X, endY, p.Z), 4f * stake.Engine.DeltaTime);
        return !MathX.Approximately(y0, endY);
    }
}
