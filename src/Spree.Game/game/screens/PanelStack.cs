using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The screens and panels on screen, the one shown last on top. The back key, the keyboard focus and
/// the autoplay read it, so a new panel is one <see cref="Add"/> in its builder: it needs no branch in
/// <see cref="GamesManager.Back"/> and no entry in the autoplay.
/// </summary>
public sealed class PanelStack
{
    private readonly List<StackedPanel> open = new(16);

    /// <summary>The panel shown last of those on screen, or null.</summary>
    public StackedPanel? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>The object of the panel on top, where the keyboard focus stays.</summary>
    public SceneObject? TopObject() => Top?.GameObject;

    /// <summary>
    /// Puts a screen or panel on the stack whenever it is on screen. <paramref name="back"/> is what the
    /// back key does with it on top; the autoplay presses <paramref name="autoplayButton"/> (its main
    /// button when null) after <paramref name="autoplayAfter"/> seconds, or nothing when it <paramref name="autoplayWaits"/>.
    /// </summary>
    public StackedPanel Add(SceneObject panel, Action? back, Func<string>? autoplayButton = null, float autoplayAfter = 0.5f, bool autoplayWaits = false) =>
        panel.AddComponent(new StackedPanel
        {
            Stack = this,
            OnBack = back,
            AutoplayButton = autoplayButton,
            AutoplayAfter = autoplayAfter,
            AutoplayWaits = autoplayWaits,
        });

    /// <summary>The back key: the panel on top does what it does with it.</summary>
    public void Back() => Top?.OnBack?.Invoke();

    internal void Push(StackedPanel panel)
    {
        open.Remove(panel);
        open.Add(panel);
    }

    internal void Remove(StackedPanel panel) => open.Remove(panel);
}
