/*
 * Ignores haptic pulses; EngineServices uses it unless the host supplies another.
 */
namespace Spree.Platform;

public sealed class NullHaptics : IHaptics
{
    public void LightImpact() { }
}
