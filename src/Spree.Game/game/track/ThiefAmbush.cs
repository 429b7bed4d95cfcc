using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Makes a thief stop and wait in the lane when the player comes near (the scene's binding of WaitForPlayer).</summary>
public sealed class ThiefAmbush : Component
{
    public ThiefBehaviour Thief = null!;
    public float Distance = 14f;
    private bool done;

    /// <summary>How far a runner may go in a frame, and more: the ambush is awake before the player can be within reach.</summary>
    public const float WakeMargin = 4f;

    protected override void Start()
    {
        // Asleep while the player is farther than Distance from anywhere the thief can be: the
        // patrol runs from where it stands to either end and back, all within this reach of here.
        Vector3 here = Node.Position;
        float reach = MathF.Max(Vector3.Distance(here, Thief.Node.Position),
            MathF.Max(Vector3.Distance(here, Thief.startPoint.Position), Vector3.Distance(here, Thief.endPoint.Position)));
        SleepUntilNear(here, Distance + reach + WakeMargin);
    }

    protected override void Update()
    {
        if (done || !GamesManager.isGameStart || GamesManager.Instance is null)
        {
            return;
        }
        Vector3 player = GamesManager.Instance._Player[0].Node.Position;
        if (Vector3.Distance(player, Thief.Node.Position) < Distance)
        {
            done = true;
            Thief.WaitForPlayer();
            Sleep();
        }
    }
}
