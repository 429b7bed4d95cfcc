using Spree.Platform;

namespace Spree.Game;

/// <summary>Hands the back key (Esc, a pad's Start or B) to the game controller; it answers while the game is paused.</summary>
public sealed class BackKey : Component
{
    public GamesManager Manager = null!;

    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        if (Engine.Input.GetButtonDown(GameButtons.Cancel))
        {
            Manager.Back();
        }
    }
}
