namespace Spree.Platform;

/// <summary>A button: clicking inside its rectangle runs <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    public Action? OnClick;
    public bool Interactable = true;

    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick?.Invoke();
        }
    }
}
