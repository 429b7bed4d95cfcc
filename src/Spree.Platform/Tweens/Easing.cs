/*
 * Maps linear progress x to eased progress; each curve runs from 0 at 0 to 1 at 1.
 */
namespace Spree.Platform;

public enum Ease
{
    Linear,
    InOutSine,
    OutQuint,
}

public static class Easing
{
    public static float Apply(Ease ease, float x) => ease switch
    {
        Ease.InOutSine => -(MathF.Cos(MathF.PI * x) - 1f) / 2f,
        Ease.OutQuint => 1f - MathF.Pow(1f - x, 5f),
        _ => x,
    };
}
