using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A bought box does not simply appear on its carrier's pile: it flies in from the shop ahead
/// and above, grows to size and settles with a little overshoot.
/// </summary>
public sealed class BoxPop : Component
{
    /// <summary>How long the flight takes, in seconds.</summary>
    public const float Seconds = 0.3f;

    /// <summary>Where the flight starts, from the box's place on the pile (ahead of and above the carrier).</summary>
    public static readonly Vector3 From = new(0f, 1.4f, 2.4f);

    private Vector3 rest;
    private Vector3 restScale;
    private SceneNode? home;
    private float t = Seconds;

    protected override void Awake()
    {
        rest = Node.LocalPosition;
        restScale = Node.LocalScale;
        home = Node.Parent;
    }

    protected override void OnEnable()
    {
        // A box that has been thrown elsewhere keeps to wherever it is now.
        if (Node.Parent != home)
        {
            t = Seconds;
            Sleep();
            return;
        }
        t = 0f;
        Wake();
        Place();
    }

    protected override void Update()
    {
        if (t >= Seconds)
        {
            // Landed: nothing more to do until the box is shown again.
            Sleep();
            return;
        }
        t += Engine.DeltaTime;
        Place();
    }

    private void Place()
    {
        float k = MathX.Clamp01(t / Seconds);
        // Ease out with a small overshoot (ease-out back).
        const float c = 1.7f;
        float u = k - 1f;
        float e = 1f + (c + 1f) * u * u * u + c * u * u;
        Node.LocalPosition = rest + From * (1f - e);
        Node.LocalScale = restScale * (0.35f + 0.65f * e);
    }
}
