using Spree.Platform;

namespace Spree.Game;

/// <summary>Draws a slider's value as the fill of a bar image.</summary>
public sealed class MeterFill : Component
{
    public Slider slider = null!;
    public Image Bar = null!;

    protected override void LateUpdate() => Bar.Fill = slider.Normalized;
}
