using System.Numerics;

namespace Spree.Platform;

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);

    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public Rgba Scaled(float k) => new(MathX.Clamp01(R * k), MathX.Clamp01(G * k), MathX.Clamp01(B * k), A);
}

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

/// <summary>Scene-wide rendering settings: the sky and the fog.</summary>
public sealed class RenderSettings
{
    public Material? Skybox { get; set; }

    public bool Fog { get; set; }

    public Rgba FogColor { get; set; } = new(0.8f, 0.9f, 1f);

    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 120f;
}

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
}

/// <summary>A primitive the renderer draws at the object's node: its size is in local units, scaled by the node.</summary>
public sealed class MeshShape : Component
{
    public ShapeKind Kind = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Rgba Color = Rgba.White;
    public Material? Material;
    public bool Unlit;
    public bool CastsShadow = true;
}

/// <summary>
/// A character the renderer draws from primitives and poses from its animator's pose (walk
/// cycle, lean, fall, spin...). The fields say how it looks, not what it is in the game.
/// </summary>
public sealed class CharacterModel : Component
{
    public Animator? Animator;
    public Rgba Body = new(0.2f, 0.5f, 0.95f);
    public Rgba Skin = new(1f, 0.8f, 0.65f);
    public Rgba Hair = new(0.25f, 0.15f, 0.1f);

    /// <summary>The trousers; when unset, a darker shade of the body.</summary>
    public Rgba? Legs;
    public float Height = 1.7f;

    /// <summary>Holds something up over its head: the arms stay raised except in a fall.</summary>
    public bool ArmsOverhead;

    /// <summary>A dark mask across the eyes, with bright eyes showing through and no mouth.</summary>
    public bool Masked;
}

/// <summary>
/// A burst of particles, drawn procedurally from the time since it was enabled: no simulation,
/// so it costs nothing per frame on the engine side.
/// </summary>
public sealed class ParticleBurst : Component
{
    public Rgba Color = new(1f, 0.85f, 0.2f);
    public Rgba Color2 = new(1f, 0.4f, 0.6f);
    public int Count = 24;
    public float Speed = 4f;
    public float Lifetime = 1.2f;
    public float Size = 0.15f;
    public float Gravity = 6f;
    public bool Loop;
    public ShapeKind Kind = ShapeKind.Box;

    public double StartTime { get; private set; }

    public int Seed { get; private set; }

    protected override void OnEnable()
    {
        StartTime = Engine.Time;
        Seed = Engine.Random.Range(0, int.MaxValue);
    }
}

/// <summary>A text drawn in the world, facing the camera (price tags, markers).</summary>
public sealed class WorldLabel : Component
{
    public string Text = "";
    public Rgba Color = Rgba.White;
    public Rgba Background = new(0, 0, 0, 0);
    public float Size = 0.6f;
}
