/*
 * Describes one finger's touch as plain data: its phase, its type and its measurements. Touch is a
 * mutable struct, so assigning it makes a copy, and changing that copy leaves the first value as
 * it was.
 */
using System.Numerics;

namespace Spree.Platform;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}

/// <summary>One finger on the screen. Positions are in canvas reference pixels (1080 × 1920, origin top left).</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 RawPosition;
    public Vector2 DeltaPosition;
    public float DeltaTime;
    public int TapCount;
    public TouchPhase Phase;
    public TouchType Type;
    public float Pressure;
    public float MaximumPossiblePressure;
    public float Radius;
    public float RadiusVariance;
    public float AltitudeAngle;
    public float AzimuthAngle;
}
