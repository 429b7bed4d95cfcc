using Spree.Platform;

namespace Spree.Game;

/// <summary>Collision layers: the runner's pickup sensor touches cash pickups only.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Pickup = 8;
    public const int Cash = 9;

    public static void Configure(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(Pickup, layer, layer != Cash);
            physics.IgnoreLayerCollision(Cash, layer, layer != Pickup);
        }
    }
}
