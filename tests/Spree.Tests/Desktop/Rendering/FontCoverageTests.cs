/*
 * Compares the codepoints TextPainter loads with the characters PlayerNames accepts and with the
 * text of the labels in a new GameHarness, collecting the gaps so that one failure lists them
 * together.
 */
using System.Text;
using Spree.Desktop.Rendering;
using Spree.Game;
using Spree.Platform;
using Spree.Tests.Game;

namespace Spree.Tests.Desktop;

/// <summary>The renderer loads the font with a fixed set of codepoints; anything else draws as '?'.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FontCoverageTests
{
    [Fact]
    public void EveryCharacterANameMayHoldAndEveryScreenTextIsLoadedWithTheFont()
    {
        var loaded = new HashSet<int>(TextPainter.Codepoints());
        var missing = new List<string>();
        // Covers the basic plane only; Rune.IsValid skips the surrogates, for which new Rune would
        // throw.
        for (int v = 0; v <= 0xFFFF; v++)
        {
            if (Rune.IsValid(v) && PlayerNames.Accepts(new Rune(v)) && !loaded.Contains(v))
            {
                missing.Add($"name U+{v:X4}");
            }
        }

        var h = new GameHarness();
        foreach (Label label in h.Engine.FindAll<Label>(includeInactive: true))
        {
            foreach (Rune r in label.Text.EnumerateRunes())
            {
                // A line feed breaks the line and needs no glyph.
                if (r.Value != '\n' && !loaded.Contains(r.Value))
                {
                    missing.Add($"{label.GameObject.Name} U+{r.Value:X4}");
                }
            }
        }

        Assert.Empty(missing);
    }
}
