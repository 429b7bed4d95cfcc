using System.Text;

namespace Spree.Game;

/// <summary>
/// What a typed player name may hold: letters (plain and the accented Latin ones), digits,
/// spaces, hyphens and apostrophes. The shipped font draws all of them, and the banner and the
/// field show a name exactly as it was typed.
/// </summary>
public static class PlayerNames
{
    /// <summary>The name panel's line when a character is refused.</summary>
    public const string Rule = "Letters, digits, spaces, - and ' only";

    public static bool Accepts(Rune r)
    {
        int v = r.Value;
        if (v < 0x80)
        {
            return char.IsAsciiLetterOrDigit((char)v) || v == ' ' || v == '-' || v == '\'';
        }
        // À to ÿ, but for × and ÷.
        return v is >= 0xC0 and <= 0xFF && v != 0xD7 && v != 0xF7;
    }
}
