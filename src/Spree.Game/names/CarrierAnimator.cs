namespace Spree.Game;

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
