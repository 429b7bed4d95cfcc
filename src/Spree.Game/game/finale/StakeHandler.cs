using System.Collections;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The staircase finale, which a level may choose instead of the stair.</summary>
public sealed class StakeHandler : Component
{
    public static StakeHandler? Instance;

    public static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    public void ActiveStair(int count, SceneNode playerPosition)
    {
        StartCoroutine(EndSoon());
    }

    private IEnumerator EndSoon()
    {
        yield return Wait.Seconds(1.5f);
        GamesManager.Instance!.GameCompleteCall();
    }
}
