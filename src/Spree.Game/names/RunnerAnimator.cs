namespace Spree.Game;

/// <summary>The runner's animator: the triggers the game fires, the lean float, and the graph's states.</summary>
public static class RunnerAnimator
{
    // Triggers.
    public const string Walk = "walk";
    public const string Idle = "idle";
    public const string FallLeft = "fallleft";
    public const string FallRight = "fallright";
    public const string Win = "win";
    public const string Spin = "Spin";

    /// <summary>The float that steers the lean: 0.25 left, 0.5 straight, 0.75 right.</summary>
    public const string Blend = "Blend";

    public static class States
    {
        public const string Idle = "idle";
        public const string Run = "run";
        public const string FallLeft = "fallleft";
        public const string FallRight = "fallright";
        public const string GetUp = "getup";
        public const string Win = "win";
        public const string Spin = "spin";
    }
}
