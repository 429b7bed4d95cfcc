using Spree.Platform;

namespace Spree.Game;

/// <summary>Starts the finale the level in play asks for.</summary>
public static class Finales
{
    public static void Start(int count, SceneNode playerBody)
    {
        if (GamesManager.LevelManagerInstance?.Finale == FinaleKind.Stake && StakeHandler.Instance is { IsDestroyed: false } stake)
        {
            // The staircase climbs out of the race camera's view; the finale camera follows the runner up it.
            if (CameraManager.Instance is { IsDestroyed: false } director)
            {
                director.virtualCamera1.Priority = 0;
                director.virtualCamera2.Priority = 1;
            }
            stake.ActiveStair(count, playerBody);
            return;
        }
        StairHandler.Instance?.ActiveStair(count, playerBody);
    }
}
