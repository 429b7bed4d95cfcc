using System.Collections;
using Spree.Platform;

namespace Spree.Game;

/// <summary>The stair finale of a won race.</summary>
public sealed class StairHandler : Component
{
    public static StairHandler? Instance;

    public static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    public void ActiveStair(int count, SceneNode playerT)
    {
        StartCoroutine(EndSoon());
    }

    private IEnumerator EndSoon()
    {
        yield return Wait.Seconds(1.5f);
        GamesManager.Instance!.GameCompleteCall();
    }
}
