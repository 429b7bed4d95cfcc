namespace Spree.Platform;

/// <summary>The per-frame steps a component type overrides.</summary>
[Flags]
internal enum FrameSteps
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
