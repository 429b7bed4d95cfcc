namespace Spree.Game;

/// <summary>A chord: its root in semitones above the key, and whether it is minor.</summary>
public readonly record struct MusicChord(int Root, bool Minor);
