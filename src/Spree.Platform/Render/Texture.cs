namespace Spree.Platform;

/// <summary>A texture the renderer draws procedurally from its pattern and colours; the name only labels it.</summary>
public sealed class Texture
{
    public Texture(string name, Rgba a, Rgba b, int pattern = 0)
    {
        Name = name;
        ColorA = a;
        ColorB = b;
        Pattern = pattern;
    }

    public string Name { get; }

    public Rgba ColorA { get; }

    public Rgba ColorB { get; }

    /// <summary>0 plain, 1 stripes, 2 checks, 3 dots.</summary>
    public int Pattern { get; }
}
