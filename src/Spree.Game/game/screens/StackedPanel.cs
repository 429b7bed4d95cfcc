using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A screen or panel on the <see cref="PanelStack"/>: it goes on top as its object comes on screen
/// and leaves as it goes, and says what the back key does with it and what the autoplay presses on it.
/// </summary>
public sealed class StackedPanel : Component
{
    public PanelStack Stack = null!;

    /// <summary>What the back key (Esc, a pad's Start or B) does while this is on top; null: nothing.</summary>
    public Action? OnBack;

    /// <summary>The button the autoplay presses on it; null: the panel's main button.</summary>
    public Func<string>? AutoplayButton;

    /// <summary>True where the autoplay presses nothing: the race it steers, a pause someone else made.</summary>
    public bool AutoplayWaits;

    /// <summary>How long the autoplay looks at it before it presses, as a person would.</summary>
    public float AutoplayAfter = 0.5f;

    /// <summary>The name of the button the autoplay presses now, or null when there is none to press.</summary>
    public string? AutoplayPress()
    {
        if (AutoplayWaits)
        {
            return null;
        }
        return AutoplayButton is not null ? AutoplayButton() : MainButton(GameObject)?.GameObject.Name;
    }

    protected override void OnEnable() => Stack.Push(this);

    protected override void OnDisable() => Stack.Remove(this);

    private static Button? MainButton(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.GetComponent<Button>() is { IsMain: true, Interactable: true } b)
        {
            return b;
        }
        IReadOnlyList<SceneNode> kids = o.Node.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (MainButton(kids[i].Object) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
