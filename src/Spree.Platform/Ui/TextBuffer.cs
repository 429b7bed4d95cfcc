using System.Globalization;

namespace Spree.Platform;

/// <summary>
/// The characters of a label. A text set as a string is kept as that string; a number written
/// with <see cref="Set(string, int, string)"/> goes into a buffer the label owns, and becomes a
/// string only when <see cref="Text"/> is read. Writing the same characters again changes nothing,
/// so a count that keeps its value keeps its string too.
/// </summary>
public sealed class TextBuffer
{
    // Room for a name, a grouped int.MaxValue and a word or two without growing.
    private const int StartCapacity = 40;

    // Past this the characters are put together on the heap instead of the stack.
    private const int StackLimit = 128;

    private char[] chars = new char[StartCapacity];
    private int length;
    private string? text = "";

    /// <summary>The text as a string; made from the buffer the first time it is read after a change.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            text = value ?? "";
            length = 0;
        }
    }

    /// <summary>The characters as they are now, without making a string (valid until the next change).</summary>
    public ReadOnlyMemory<char> Chars => text is not null ? text.AsMemory() : chars.AsMemory(0, length);

    public int Length => text?.Length ?? length;

    /// <summary><paramref name="prefix"/>, <paramref name="number"/> in plain invariant digits (a minus sign if negative), then <paramref name="suffix"/>.</summary>
    public void Set(string prefix, int number, string suffix = "") => Set(prefix, number, default, CultureInfo.InvariantCulture, suffix);

    /// <summary>
    /// <paramref name="prefix"/>, <paramref name="number"/> as <c>number.ToString(format, provider)</c>
    /// would write it, then <paramref name="suffix"/>.
    /// </summary>
    public void Set(string prefix, int number, ReadOnlySpan<char> format, IFormatProvider? provider, string suffix = "")
    {
        Span<char> scratch = stackalloc char[StackLimit];
        if (prefix.Length + suffix.Length < StackLimit
            && number.TryFormat(scratch[prefix.Length..(StackLimit - suffix.Length)], out int written, format, provider))
        {
            prefix.AsSpan().CopyTo(scratch);
            int n = prefix.Length + written;
            suffix.AsSpan().CopyTo(scratch[n..]);
            Set(scratch[..(n + suffix.Length)]);
            return;
        }
        // Too long for the stack (a long prefix or an odd format): put together on the heap.
        Text = string.Concat(prefix, number.ToString(format.ToString(), provider), suffix);
    }

    /// <summary>A buffer of its own holding the same text (for a copied label).</summary>
    public TextBuffer Copy()
    {
        var copy = new TextBuffer { chars = new char[chars.Length], text = text, length = length };
        chars.AsSpan(0, length).CopyTo(copy.chars);
        return copy;
    }

    /// <summary>Copies <paramref name="value"/> in as the text.</summary>
    public void Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars.Span))
        {
            return;
        }
        if (value.Length > chars.Length)
        {
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        }
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }
}
