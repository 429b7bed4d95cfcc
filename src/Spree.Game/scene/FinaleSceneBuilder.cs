using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds a level's finale area beyond its win line.</summary>
public static class FinaleSceneBuilder
{
    /// <summary>Registers the finale builder with the track builder.</summary>
    public static void Register()
    {
    }
}
