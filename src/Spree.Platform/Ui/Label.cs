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
    public string Text = "";
    public Rgba Color = Rgba.White;
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    public bool Outline;
}
