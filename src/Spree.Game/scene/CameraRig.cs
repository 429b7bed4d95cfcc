using Spree.Platform;

namespace Spree.Game;

/// <summary>The cameras: the race and finale virtual cameras, and the plain follow camera.</summary>
public sealed record CameraRig(VirtualCamera Race, VirtualCamera Finale, SceneObject Follow);
