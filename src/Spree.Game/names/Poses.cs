using Spree.Platform;

namespace Spree.Game;

/// <summary>The movements of the game's characters, which their animator states show (<see cref="All"/>).</summary>
public static class Poses
{
    public static readonly BodyPose Idle = new("Idle");

    public static readonly BodyPose Walk = new("Walk") { StrideHz = 2.2f };

    public static readonly BodyPose Run = new("Run") { StrideHz = 2.6f };

    public static readonly BodyPose FallLeft = new("FallLeft") { FallSide = 1 };

    public static readonly BodyPose FallRight = new("FallRight") { FallSide = -1 };

    /// <summary>The stair finale's pirouette.</summary>
    public static readonly BodyPose Spin = new("Spin") { TurnDegreesPerSecond = 720f };

    /// <summary>The win jump.</summary>
    public static readonly BodyPose Win = new("Win") { HopHz = 2.2f };

    public static readonly IReadOnlyList<BodyPose> All = [Idle, Walk, Run, FallLeft, FallRight, Spin, Win];
}
