namespace Spree.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class Label : Component
{
    private readonly TextBuffer buffer = new();

    public Rgba Color = Rgba.White;
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    public bool Outline;

    public string Text
    {
        get => buffer.Text;
        set => buffer.Text = value;
    }

    /// <summary>The characters shown, read without making a string (valid until the text changes).</summary>
    public ReadOnlyMemory<char> Chars => buffer.Chars;

    /// <summary>Shows <paramref name="prefix"/>, <paramref name="number"/> in plain digits and <paramref name="suffix"/> without making a string.</summary>
    public void SetText(string prefix, int number, string suffix = "") => buffer.Set(prefix, number, suffix);

    /// <summary>Shows <paramref name="number"/> as <c>ToString(format, provider)</c> writes it, between <paramref name="prefix"/> and <paramref name="suffix"/>, without making a string.</summary>
    public void SetText(string prefix, int number, string format, IFormatProvider? provider, string suffix = "") => buffer.Set(prefix, number, format, provider, suffix);

    /// <summary>Shows a copy of <paramref name="text"/> (put together on the stack, say) without making a string.</summary>
    public void SetText(ReadOnlySpan<char> text) => buffer.Set(text);
}
