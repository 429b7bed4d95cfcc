namespace Spree.Platform;

/// <summary>A light-impact haptic pulse.</summary>
public interface IHaptics
{
    void LightImpact();
}
