namespace Spree.Platform;

/// <summary>A text drawn in the world, facing the camera (price tags, markers).</summary>
public sealed class WorldLabel : Component
{
    private readonly TextBuffer buffer = new();

    public Rgba Color = Rgba.White;
    public Rgba Background = new(0, 0, 0, 0);
    public float Size = 0.6f;

    public string Text
    {
        get => buffer.Text;
        set => buffer.Text = value;
    }

    /// <summary>The characters shown, read without making a string (valid until the text changes).</summary>
    public ReadOnlyMemory<char> Chars => buffer.Chars;

    /// <summary>Shows <paramref name="prefix"/>, <paramref name="number"/> in plain digits and <paramref name="suffix"/> without making a string.</summary>
    public void SetText(string prefix, int number, string suffix = "") => buffer.Set(prefix, number, suffix);

    /// <summary>Shows a copy of <paramref name="text"/> (put together on the stack, say) without making a string.</summary>
    public void SetText(ReadOnlySpan<char> text) => buffer.Set(text);
}
