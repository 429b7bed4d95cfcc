namespace Spree.Platform;

/// <summary>A material: a colour, a main texture and named extra textures.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private Rgba color;
    private Texture? mainTexture;

    public Material(string name, Rgba color)
    {
        Name = name;
        this.color = color;
    }

    public string Name { get; }

    /// <summary>
    /// Counts changes to its colour and main texture. A material may be shared by shapes of several
    /// engines, so it keeps its own count: a renderer watches the materials of the shapes it keeps.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Tints every shape drawn with it; a change moves <see cref="Version"/>.</summary>
    public Rgba Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                Version++;
            }
        }
    }

    public Texture? MainTexture
    {
        get => mainTexture;
        set
        {
            if (!ReferenceEquals(mainTexture, value))
            {
                mainTexture = value;
                Version++;
            }
        }
    }

    /// <summary>For a sky material: the colour at the top of the sky.</summary>
    public Rgba SkyTop { get; set; }

    /// <summary>For a sky material: the colour at the horizon.</summary>
    public Rgba SkyHorizon { get; set; }

    public void SetTexture(string name, Texture? texture) => textures[name] = texture;

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out Texture? t) ? t : null;
}
