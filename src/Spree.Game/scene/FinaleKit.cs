using Spree.Platform;

namespace Spree.Game;

/// <summary>What every level's finale shares: the box templates and the camera that films the finale.</summary>
public sealed record FinaleKit(FinaleSceneBuilder.BoxTemplates Boxes, VirtualCamera Camera);
