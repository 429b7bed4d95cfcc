using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// What every screen's builder is handed: the engine, the screens' canvas, the game controller,
/// the panel stack, and the labels that show the level and the wallet, wherever they stand.
/// </summary>
public sealed class ScreenKit(Engine e, SceneObject ui, GamesManager gm)
{
    public Engine E { get; } = e;

    public SceneObject Ui { get; } = ui;

    public GamesManager Gm { get; } = gm;

    public PanelStack Panels => Gm.Panels;

    public List<Label> LevelLabels { get; } = new();

    public List<Label> CoinLabels { get; } = new();

    /// <summary>A panel over the whole screen behind a shade, which keeps clicks and the focus off what lies under it.</summary>
    public SceneObject Shaded(SceneObject parent, string name)
    {
        SceneObject panel = UiFactory.Fill(E, parent, name);
        panel.AddComponent(new Image { Color = Palette.Shade, CornerRadius = 0 });
        return panel;
    }
}
