namespace Spree.Platform;

/// <summary>Scene-wide rendering settings: the sky and the fog.</summary>
public sealed class RenderSettings
{
    public Material? Skybox { get; set; }

    public bool Fog { get; set; }

    public Rgba FogColor { get; set; } = new(0.8f, 0.9f, 1f);

    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 120f;
}
