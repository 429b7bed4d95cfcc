using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The finale area of the level in play: the scene's one win confetti goes off above it.</summary>
public sealed class WinArea : Component
{
    public Vector3 ConfettiPosition;

    protected override void Start()
    {
        SceneObject? confetti = GamesManager.Instance?.WinAreaConfetti;
        if (confetti is not null)
        {
            confetti.Node.Position = ConfettiPosition;
        }
    }
}
