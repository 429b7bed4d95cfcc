using Spree.Platform;

namespace Spree.Game;

/// <summary>The scene's effect objects, for the game controller.</summary>
public sealed record SceneEffects(SceneObject WinAreaConfetti, SceneObject ObstacleHitParticle, SceneObject DollarPS, SceneObject[] PropObjects);
