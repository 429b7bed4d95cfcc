namespace Spree.Game;

/// <summary>
/// A piece of the game's music: its tempo, key (a MIDI note), chord progressions, eight-bar
/// sections in order and the seed its tunes are drawn from. The host's composer plays it as a loop.
/// </summary>
public sealed record MusicPiece(string Name, float Bpm, int Key, MusicChord[][] Progressions, MusicSection[] Sections, int Seed, float Swing = 0f)
{
    /// <summary>A bar's length in seconds (four beats).</summary>
    public float Bar => 240f / Bpm;

    public int Bars => Sections.Length * 8;
}
