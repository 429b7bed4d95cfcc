using Spree.Platform;

namespace Spree.Game;

/// <summary>Starts the finale the level in play asks for, by its row in <see cref="FinaleTable"/>.</summary>
public static class Finales
{
    public static void Start(int count, SceneNode playerBody) =>
        FinaleTable.Of(GamesManager.LevelManagerInstance?.Finale ?? FinaleKind.Stair).Start(count, playerBody);

    /// <summary>The stair rises under the runner from the boxes it brought.</summary>
    public static void StartStair(int count, SceneNode playerBody) => StairHandler.Instance?.ActiveStair(count, playerBody);

    /// <summary>The runner climbs the stake; a level without its handler ends on the stair as ever.</summary>
    public static void StartStake(int count, SceneNode playerBody)
    {
        if (StakeHandler.Instance is not { IsDestroyed: false } stake)
        {
            StartStair(count, playerBody);
            return;
        }
        // The staircase climbs out of the race camera's view; the finale camera follows the runner up it.
        if (CameraManager.Instance is { IsDestroyed: false } director)
        {
            director.virtualCamera1.Priority = 0;
            director.virtualCamera2.Priority = 1;
        }
        stake.ActiveStair(count, playerBody);
    }
}
