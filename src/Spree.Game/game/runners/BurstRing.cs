using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A few copies of a one-shot particle burst, made while the level loads and fired in turn:
/// firing a copy switches it off and on again at the new spot, which restarts it, so a race
/// makes and destroys no burst objects. A burst has long faded by the time its copy comes round
/// again; the ring is only there so that bursts close together each play out.
/// </summary>
public sealed class BurstRing
{
    private readonly SceneObject[] copies;
    private int next;

    /// <summary>Makes <paramref name="size"/> switched-off copies of <paramref name="burst"/>, each drawn <paramref name="scale"/> times its size.</summary>
    public BurstRing(Engine engine, SceneObject burst, int size, float scale = 1f)
    {
        copies = new SceneObject[size];
        for (int i = 0; i < size; i++)
        {
            copies[i] = engine.Instantiate(burst, Vector3.Zero, Quaternion.Identity);
            copies[i].SetActive(false);
            copies[i].Node.LocalScale *= scale;
        }
    }

    /// <summary>Plays the next copy from the start at <paramref name="position"/>.</summary>
    public SceneObject Fire(Vector3 position)
    {
        SceneObject burst = copies[next];
        next = (next + 1) % copies.Length;
        burst.SetActive(false);
        burst.Node.Position = position;
        burst.SetActive(true);
        return burst;
    }
}
