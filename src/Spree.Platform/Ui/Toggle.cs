namespace Spree.Platform;

/// <summary>A switch. Setting its state notifies the change handler only when the state really changes.</summary>
public sealed class Toggle : Component
{
    private bool isOn = true;

    public Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state as the scene stores it, without notifying anyone.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    /// <summary>A click flips the switch.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled)
        {
            IsOn = !IsOn;
        }
    }
}
