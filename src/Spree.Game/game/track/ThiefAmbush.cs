using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>Makes a thief stop and wait in the lane when the player comes near (the scene's binding of WaitForPlayer).</summary>
public sealed class ThiefAmbush : Component
{
    public ThiefBehaviour Thief = null!;
    public float Distance = 14f;
    private bool done;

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
        }
    }
}
