namespace Spree.Platform;

/// <summary>
/// A slider showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>. One that is
/// <see cref="Interactable"/> is a control: a click or a drag along it sets the value where the
/// pointer is, and Left and Right move it by a <see cref="Step"/> while it has the keyboard focus.
/// Setting the value notifies <see cref="OnValueChanged"/> only when it really changes.
/// </summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>The player can set it (a meter that only shows a value is not).</summary>
    public bool Interactable;

    /// <summary>The value moves in steps of this size from <see cref="MinValue"/>; 0 lets it take any value.</summary>
    public float Step;

    public Action<float>? OnValueChanged;

    private float value;

    public float Value
    {
        get => value;
        set
        {
            float v = Settle(value);
            if (v == this.value)
            {
                return;
            }
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value as the scene stores it, without notifying anyone.</summary>
    public void SetValueWithoutNotify(float v) => value = Settle(v);

    /// <summary>The pointer at <paramref name="x"/> on a slider drawn across <paramref name="rect"/>: the value there.</summary>
    public void SetFrom(float x, UiRect rect)
    {
        if (Interactable && IsActiveAndEnabled && rect.W > 0f)
        {
            Value = MinValue + MathX.Clamp01((x - rect.X) / rect.W) * (MaxValue - MinValue);
        }
    }

    /// <summary>Moves the value by <paramref name="steps"/> steps (a twentieth of the range when it has none).</summary>
    public void Nudge(int steps)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Value = value + steps * (Step > 0f ? Step : (MaxValue - MinValue) / 20f);
        }
    }

    private float Settle(float v)
    {
        v = MathX.Clamp(v, MinValue, MaxValue);
        if (Step > 0f)
        {
            v = MathX.Clamp(MinValue + MathF.Round((v - MinValue) / Step, MidpointRounding.AwayFromZero) * Step, MinValue, MaxValue);
        }
        return v;
    }
}
