namespace Spree.Game;

/// <summary>
/// The loudness of a note over time: a rise over <paramref name="Attack"/> seconds, a decay towards
/// <paramref name="Sustain"/> (a fraction) with time constant <paramref name="Decay"/> while it is held, then a
/// release with time constant <paramref name="Release"/> after the gate.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release);
