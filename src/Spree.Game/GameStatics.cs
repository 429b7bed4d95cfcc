namespace Spree.Game;

/// <summary>Puts every shared field of the game back to its start value, as at program start.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GamesManager.ResetStatics();
        LevelManager.ResetStatics();
        PlayerManager.ResetStatics();
        CSVReader.ResetStatics();
        StairHandler.ResetStatics();
        StakeHandler.ResetStatics();
        CameraManager.ResetStatics();
        GameAnalyticsManager.ResetStatics();
        InputWrapper.InputController.Unbind();
    }
}
