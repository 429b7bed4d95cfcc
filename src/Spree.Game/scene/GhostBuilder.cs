/*
 * Assembles the ghost as one tree: a root that carries the recorder and the runner, and beneath it
 * a look node that holds the animated model and the banner. Both components get the same player,
 * and the runner also gets the look, model and animator, so those must exist before it is made.
 * The caller receives both components.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Builds the best run's ghost runner: a see-through character under a "BEST" banner, and the recorder of the player's path.</summary>
public static class GhostBuilder
{
    public static (GhostRunner Runner, GhostRecorder Recorder) Build(Engine e, PlayerManager player)
    {
        SceneObject root = e.CreateObject("BestGhost");
        GhostRecorder recorder = root.AddComponent(new GhostRecorder { Player = player });
        SceneObject look = e.CreateObject("GhostLook", root.Node);
        SceneObject model = e.CreateObject("Model", look.Node);
        Animator animator = model.AddComponent(new Animator { Graph = RunnerBuilder.RunnerGraph });
        animator.SetFloat(RunnerAnimator.Blend, 0.5f);
        CharacterModel character = model.AddComponent(new CharacterModel { Animator = animator, Body = Palette.PlayerBlue, Opacity = GhostRunner.Opacity, CastsShadow = false });

        SceneObject head = e.CreateObject("GhostBanner", look.Node);
        head.Node.LocalPosition = new Vector3(0, BannerFollow.StandingHeight, 0);
        // The plate (220 by 84) and its text are laid out inside this 240 by 100 canvas, so a
        // larger plate needs a larger canvas.
        head.AddComponent(new Canvas { WorldSpace = true, WorldSize = new Vector2(240, 100), PixelsPerUnit = 160 });
        Image plate = UiFactory.Panel(e, head, "GhostPlate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 84), Palette.Gold.WithAlpha(0.7f), 0.5f);
        UiFactory.Text(e, plate.GameObject, "GhostName", "BEST", UiFactory.Center, Vector2.Zero, new Vector2(210, 84), 58, Rgba.White.WithAlpha(0.95f), outline: true);

        // Sits on the root, not on the look it is handed, so deactivating the look leaves this
        // object active.
        GhostRunner runner = root.AddComponent(new GhostRunner { Player = player, Look = look, Model = character, Animator = animator });
        return (runner, recorder);
    }
}
