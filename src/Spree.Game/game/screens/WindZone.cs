using Spree.Platform;

namespace Spree.Game;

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
