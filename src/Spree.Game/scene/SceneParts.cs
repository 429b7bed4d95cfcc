using Spree.Platform;

namespace Spree.Game;

/// <summary>What the scene builders hand one another while the scene is put together.</summary>
public sealed class SceneParts
{
    public SceneObject Ui = null!;
    public SceneObject SettingsPanel = null!;
    public RectNode PlayerBox = null!;
    public RectNode BotBox = null!;
    public Label PlayerScore = null!;
    public Label BotScore = null!;
    public Label PlayerBoxes = null!;
    public Label BotBoxes = null!;
    public PlayerManager Player = null!;
    public PlayerManager Bot = null!;
    public VirtualCamera FinaleCamera = null!;
}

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
