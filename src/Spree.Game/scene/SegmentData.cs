namespace Spree.Game;

public enum SegmentKind
{
    Straight,
    Left,
    Right,
}

/// <summary>One piece of track: a straight of some length, or a turn through an angle on a radius.</summary>
public sealed record SegmentData(SegmentKind Kind, float Length, float Angle, float Radius, float HalfWidth)
{
    /// <summary>Length along the centre line.</summary>
    public float PathLength => Kind == SegmentKind.Straight ? Length : Radius * Angle * MathF.PI / 180f;
}
