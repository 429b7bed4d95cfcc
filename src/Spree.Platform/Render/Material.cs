namespace Spree.Platform;

/// <summary>A material: a colour, a main texture and named extra textures.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string name, Rgba color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Rgba Color { get; set; }

    public Texture? MainTexture { get; set; }

    /// <summary>For a sky material: the colour at the top of the sky.</summary>
    public Rgba SkyTop { get; set; }

    /// <summary>For a sky material: the colour at the horizon.</summary>
    public Rgba SkyHorizon { get; set; }

    public void SetTexture(string name, Texture? texture) => textures[name] = texture;

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out Texture? t) ? t : null;
}
