using Spree.Platform;

namespace Spree.Game;

/// <summary>Starts the finale the level in play asks for.</summary>
public static class Finales
{
    public static void Start(int count, SceneNode playerBody)
    {
        if (GamesManager.LevelManagerInstance?.Finale == "stake" && StakeHandler.Instance is { IsDestroyed: false } stake)
        {
            stake.ActiveStair(count, playerBody);
            return;
        }
        StairHandler.Instance?.ActiveStair(count, playerBody);
    }
}
