namespace Spree.Platform;

/// <summary>Scene-wide rendering settings: the sky, the fog and the screen's jolts.</summary>
public sealed class RenderSettings
{
    public Material? Skybox { get; set; }

    public bool Fog { get; set; }

    public Rgba FogColor { get; set; } = new(0.8f, 0.9f, 1f);

    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>Camera shake and screen flash, added on top of the cameras' final pose.</summary>
    public ScreenKick Kick { get; } = new();
}
