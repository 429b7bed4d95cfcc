namespace Spree.Platform;

/// <summary>A text drawn in the world, facing the camera (price tags, markers).</summary>
public sealed class WorldLabel : Component
{
    public string Text = "";
    public Rgba Color = Rgba.White;
    public Rgba Background = new(0, 0, 0, 0);
    public float Size = 0.6f;
}
