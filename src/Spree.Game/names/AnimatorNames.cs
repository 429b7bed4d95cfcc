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

/// <summary>A gift carrier's animator: its triggers, its running bool and the graph's states.</summary>
public static class CarrierAnimator
{
    // Triggers.
    public const string Idle = "idle";
    public const string Run = "run";
    public const string Fall = "fall";

    /// <summary>Throws its pile to the left (from a left-hand carrier).</summary>
    public const string Left = "Left";

    /// <summary>Throws its pile to the right.</summary>
    public const string Right = "Right";

    /// <summary>The bool that keeps it running while the stack moves.</summary>
    public const string IsRunning = "run";

    public static class States
    {
        public const string Idle = "idle";
        public const string Run = "run";
        public const string Fall = "fall";
        public const string ThrowLeft = "throwleft";
        public const string ThrowRight = "throwright";
    }
}

/// <summary>A thief's animator: its triggers, its running bool and the graph's states.</summary>
public static class ThiefAnimator
{
    // Triggers.
    public const string Wait = "wait";
    public const string Catch = "catch";

    /// <summary>The bool that sets it patrolling.</summary>
    public const string IsRunning = "run";

    public static class States
    {
        public const string Run = "run";
        public const string Wait = "wait";
        public const string Catch = "catch";
    }
}
