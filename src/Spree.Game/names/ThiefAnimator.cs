namespace Spree.Game;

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
