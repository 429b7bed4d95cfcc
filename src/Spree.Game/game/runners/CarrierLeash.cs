using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// Keeps a stack carrier close behind its runner. The carrier trots towards its place in the
/// formation at its own steady pace (<see cref="Stacker"/>), but a runner changes lane many times
/// faster and would leave its carriers trailing far off to the side. After every frame's moves
/// this draws the carrier to within <see cref="MaxLag"/> of its place, so it still swings a little
/// behind the runner but never strays. A carrier a thief has taken, tumbling out from under its
/// runner, is left where it falls.
/// </summary>
public sealed class CarrierLeash : Component
{
    public Stacker Carrier = null!;

    /// <summary>The runner's root: the carrier's parent while it carries.</summary>
    public SceneNode Home = null!;

    /// <summary>How far the carrier may lag behind its place, in world units.</summary>
    public float MaxLag = 0.5f;

    protected override void LateUpdate()
    {
        if (Node.Parent != Home)
        {
            return;
        }
        Vector3 place = Carrier.TargetTransform.LocalPosition + Carrier.offset;
        Vector3 lag = Node.LocalPosition - place;
        float far = lag.Length();
        if (far > MaxLag)
        {
            Node.LocalPosition = place + lag * (MaxLag / far);
        }
    }
}
