using Spree.Platform;

namespace Spree.Game;

/// <summary>A panel of four buttons that each show one money effect, and a switch for the wind zone.</summary>
public sealed class ShowMoney : Component
{
    public SceneObject[] prefabs = [];
    public Label[] buttonText = [];
    public SceneObject objWindzone = null!;

    private readonly Rgba defaultColor = new(0.19607843f, 0.19607843f, 0.19607843f, 1.0f);

    public void ShowEffect1() => ShowEffect(0);

    public void ShowEffect2() => ShowEffect(1);

    public void ShowEffect3() => ShowEffect(2);

    public void ShowEffect4() => ShowEffect(3);

    public void SwitchWindzone(bool Selected) => objWindzone.SetActive(Selected);

    /// <summary>What a press of effect button <paramref name="i"/> does: shows the effect, or stops it when it is the one showing.</summary>
    public void ToggleEffect(int i)
    {
        if (prefabs[i].ActiveSelf)
        {
            StopEffects();
            return;
        }
        ShowEffect(i);
    }

    /// <summary>Hides every effect and clears the red caption.</summary>
    public void StopEffects()
    {
        HideVFX();
        ResetTextColor();
    }

    // The effects stand in front of the camera, outside the panel: leaving the panel must not leave one running.
    protected override void OnDisable() => StopEffects();

    private void ShowEffect(int i)
    {
        HideVFX();
        ResetTextColor();
        prefabs[i].SetActive(true);
        buttonText[i].Color = Rgba.Red;
    }

    private void HideVFX()
    {
        foreach (SceneObject p in prefabs)
        {
            p.SetActive(false);
        }
    }

    private void ResetTextColor()
    {
        foreach (Label t in buttonText)
        {
            t.Color = defaultColor;
        }
    }
}
