using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A stretch of road where a side wind pushes every runner inside it towards one edge, at
/// <see cref="Push"/> units a second (+ to the right), as far as the edge: a runner must steer
/// against it to keep its line. A runner that is down is not pushed. With nobody inside it sleeps.
/// </summary>
public sealed class SideWind : Component
{
    public float Push = 1.5f;

    // At most the two runners are inside at once.
    private readonly PlayerManager?[] inside = new PlayerManager?[2];

    protected override void Start()
    {
        if (inside[0] is null && inside[1] is null)
        {
            Sleep();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerOf(other) is not { } runner)
        {
            return;
        }
        inside[runner.isBot ? 1 : 0] = runner;
        Wake();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (RunnerOf(other) is not { } runner)
        {
            return;
        }
        inside[runner.isBot ? 1 : 0] = null;
        if (inside[0] is null && inside[1] is null)
        {
            Sleep();
        }
    }

    protected override void Update()
    {
        float dx = Push * Engine.DeltaTime;
        foreach (PlayerManager? runner in inside)
        {
            if (runner is { canMove: true })
            {
                SceneNode body = runner.PlayerBody.Node;
                body.LocalPosition = body.LocalPosition with { X = MathX.Clamp(body.LocalPosition.X + dx, -runner.WidthRange, runner.WidthRange) };
            }
        }
    }

    private static PlayerManager? RunnerOf(Collider other) =>
        other.GameObject.CompareTag(SceneNames.PlayerTag) ? other.Node.Parent?.Object.GetComponentInParent<PlayerManager>() : null;
}
