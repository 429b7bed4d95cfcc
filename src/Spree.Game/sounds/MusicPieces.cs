/*
 * Holds the scores of the looped music as data, which SoundRecipes puts into the recipes the host
 * plays from. A section picks a progression by its index in the piece's list and adds the parts
 * that play, a gain in decibels and a tune number, with -1 for none. Each progression has eight
 * chords, matching the eight bars that MusicPiece.Bars counts for a section, so keep that length
 * when editing.
 */
namespace Spree.Game;

/// <summary>The game's three pieces of music: the menus', the race's, and the finale's and results'.</summary>
public static class MusicPieces
{
    private const MusicParts Drums = MusicParts.Kick | MusicParts.Clap | MusicParts.Hats;

    /// <summary>
    /// The last two digits are the root, and a minus sign or a value of 100 and up marks a minor:
    /// 109 and -9 both give root 9 minor, while 7 gives root 7 major. An int has no negative zero,
    /// so a minor chord on the key itself is written 100 or -100.
    /// </summary>
    private static MusicChord[] Prog(params int[] roots) => roots.Select(r => new MusicChord(Math.Abs(r) % 100, r < 0 || r >= 100)).ToArray();

    // Minor chords are written with 100 added (or negative for the key itself).
    public static readonly MusicPiece Menu = new(
        "menu", 100f, 53,
        [Prog(0, 109, 5, 7, 0, 104, 5, 7), Prog(102, 5, 0, 7, 102, 5, 7, 7)],
        [
            new(0, MusicParts.Pad | MusicParts.Arp | MusicParts.Shaker, -5f, -1),
            new(0, MusicParts.Pad | MusicParts.Arp | MusicParts.Bass | MusicParts.Kick | MusicParts.Hats | MusicParts.Lead, -1.5f, 0),
            new(1, MusicParts.Pad | MusicParts.Lead | MusicParts.Arp | MusicParts.Crash, -4f, 1),
            new(0, MusicParts.Pad | MusicParts.Arp | MusicParts.Bass | Drums | MusicParts.Shaker | MusicParts.Lead | MusicParts.Counter | MusicParts.Crash, 0f, 0),
        ],
        Seed: 21,
        Swing: 0.1f);

    /// <summary>
    /// Five sections of eight bars, at 240 / 126 = 1.905 s a bar, loop in about 76 s.
    /// </summary>
    public static readonly MusicPiece Race = new(
        "race", 126f, 48,
        [Prog(0, 7, 109, 5, 0, 7, 5, 7), Prog(109, 5, 0, 7, 109, 5, 7, 7), Prog(109, 104, 5, 7, 109, 104, 2, 7)],
        [
            new(0, Drums | MusicParts.Bass | MusicParts.Stabs | MusicParts.Hats16, -3f, -1),
            new(0, Drums | MusicParts.Bass | MusicParts.Stabs | MusicParts.Hats16 | MusicParts.Lead | MusicParts.Crash, -1f, 0),
            new(1, MusicParts.Pad | MusicParts.Arp | MusicParts.Kick | MusicParts.Shaker | MusicParts.Lead, -5.5f, 1),
            new(2, Drums | MusicParts.Bass | MusicParts.Arp | MusicParts.Hats16 | MusicParts.Stabs | MusicParts.Counter | MusicParts.Crash, -1.5f, 2),
            new(0, Drums | MusicParts.Bass | MusicParts.Stabs | MusicParts.Hats16 | MusicParts.Lead | MusicParts.Counter | MusicParts.Arp | MusicParts.Crash, 0f, 0),
        ],
        Seed: 7);

    public static readonly MusicPiece Finale = new(
        "finale", 112f, 55,
        [Prog(0, 7, 109, 5, 0, 7, 5, 7), Prog(109, 5, 0, 7, 5, 7, 0, 0)],
        [
            new(0, MusicParts.Stabs | MusicParts.Pad | MusicParts.Kick | MusicParts.Shaker | MusicParts.Crash, -3f, -1),
            new(0, Drums | MusicParts.Bass | MusicParts.Stabs | MusicParts.Lead | MusicParts.Arp, -1f, 0),
            new(1, MusicParts.Pad | MusicParts.Arp | MusicParts.Lead | MusicParts.Hats, -5f, 1),
            new(0, Drums | MusicParts.Bass | MusicParts.Stabs | MusicParts.Hats16 | MusicParts.Lead | MusicParts.Counter | MusicParts.Arp | MusicParts.Crash, 0f, 0),
        ],
        Seed: 33);
}
