using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Quiet ground for the main screen's words: a band that darkens the far end of the street
/// behind the title and tagline, and a plate behind the level caption, so that neither reads
/// over the shops' tags.
/// </summary>
public static class BackdropBuilder
{
    public static void MainScreen(Engine e, SceneObject main)
    {
        UiFactory.Panel(e, main, "TitleBand", UiFactory.Top, new Vector2(0, -300), new Vector2(1080, 600), new Rgba(0.96f, 0.93f, 0.86f, 0.82f), 0f);
        UiFactory.Panel(e, main, "TitleBandEdge", UiFactory.Top, new Vector2(0, -610), new Vector2(1080, 20), new Rgba(0.96f, 0.93f, 0.86f, 0.4f), 0f);
        UiFactory.Panel(e, main, "LevelPlate", UiFactory.Center, new Vector2(0, 170), new Vector2(520, 130), new Rgba(0.05f, 0.06f, 0.12f, 0.5f), 0.5f);
    }
}
