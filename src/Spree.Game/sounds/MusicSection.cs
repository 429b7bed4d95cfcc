namespace Spree.Game;

/// <summary>The parts of the band a section of music has playing.</summary>
[Flags]
public enum MusicParts
{
    None = 0,
    Kick = 1,
    Clap = 2,
    Hats = 4,
    Hats16 = 8,
    Shaker = 16,
    Bass = 32,
    Stabs = 64,
    Pad = 128,
    Lead = 256,
    Arp = 512,
    Crash = 1024,
    Counter = 2048,
}

/// <summary>An eight-bar phrase: which chords, which parts, how loud, and which tune (−1 none).</summary>
public sealed record MusicSection(int Progression, MusicParts Parts, float GainDb, int Tune);
