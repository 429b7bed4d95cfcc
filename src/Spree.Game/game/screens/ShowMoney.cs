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

/// <summary>Keeps its object a few units in front of the live camera, so effects shown from a menu are in view.</summary>
public sealed class InFrontOfCamera : Component
{
    public float Distance = 6f;
    public float Drop = 0.8f;

    protected override void LateUpdate()
    {
        CameraPose pose = Engine.Cameras.Pose;
        Node.Position = pose.Position + pose.Forward * Distance - MathX.Up(pose.Rotation) * Drop;
        Node.Rotation = pose.Rotation;
    }
}

/// <summary>A wind zone: while active it sways the effects given to it from side to side.</summary>
public sealed class WindZone : Component
{
    public SceneNode[] Targets = [];
    public float Strength = 0.6f;
    public float Frequency = 0.7f;

    protected override void Update()
    {
        float sway = Strength * MathF.Sin((float)(Engine.Time * Frequency * 2.0 * Math.PI));
        foreach (SceneNode t in Targets)
        {
            t.LocalPosition = t.LocalPosition with { X = sway };
        }
    }

    protected override void OnDisable()
    {
        foreach (SceneNode t in Targets)
        {
            t.LocalPosition = t.LocalPosition with { X = 0f };
        }
    }
}
