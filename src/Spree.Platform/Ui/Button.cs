namespace Spree.Platform;

/// <summary>A button: clicking inside its rectangle runs <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    public Action? OnClick;
    public bool Interactable = true;

    /// <summary>
    /// The main button of its screen: it takes the keyboard focus when the screen opens, so
    /// Submit presses it before any navigation.
    /// </summary>
    public bool IsMain;

    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick?.Invoke();
        }
    }
}
