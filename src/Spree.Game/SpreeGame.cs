using Spree.Platform;

namespace Spree.Game;

/// <summary>The game's entry point for hosts.</summary>
public static class SpreeGame
{
    /// <summary>
    /// Sets the engine up to build the game's scene and binds the touch facade to it; the host then
    /// calls <see cref="Engine.LoadSceneNow"/> and steps frames, calling the run's
    /// <see cref="GameRun.BeforeFrame"/> before each.
    /// </summary>
    public static GameRun Install(Engine engine, GameOptions options)
    {
        var run = new GameRun(engine, options);
        engine.SceneBuilder = e => SceneBuilder.Build(e, run);
        run.BindTouch();
        return run;
    }
}
