/*
 * Takes one box more than a BoxPool was filled with and checks that each has the look and place
 * asked for.
 */
using System.Numerics;
using Spree.Game;
using Spree.Platform;

namespace Spree.Tests.Game.Finale;

public class BoxPoolTests
{
    /// <summary>
    /// Yields a node's own colour, then its children's in order, depth first. Nodes without a
    /// MeshShape add nothing, so equal sequences mean the same colours in the same order.
    /// </summary>
    private static IEnumerable<Rgba> Colours(SceneNode n)
    {
        if (n.Object.GetComponent<MeshShape>() is { } shape)
        {
            yield return shape.Color;
        }
        for (int i = 0; i < n.ChildCount; i++)
        {
            foreach (Rgba c in Colours(n.GetChild(i)))
            {
                yield return c;
            }
        }
    }

    [Fact]
    public void EveryBoxTakenWearsTheLookDrawnAndStandsWhereAskedEvenPastThePool()
    {
        var e = new Engine(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);
        var kit = new FinaleSceneBuilder.BoxTemplates(e);
        SceneObject[] looks = kit.Stair;
        var pool = new BoxPool(e, looks, 3);
        Assert.Equal(3, pool.Free);

        // Four looks from a pool of three: the last take finds none free and must still give a
        // proper box, leaving Free at 0.
        int[] drawn = [2, 0, 5, 1];
        for (int i = 0; i < drawn.Length; i++)
        {
            var at = new Vector3(1f, 2f + i, 3f);
            SceneObject box = pool.Take(drawn[i], at, Quaternion.Identity);
            Assert.True(box.ActiveInHierarchy);
            Assert.Equal(at, box.Node.Position);
            Assert.Equal(looks[drawn[i]].Node.LocalScale, box.Node.LocalScale);
            Assert.Equal(Colours(looks[drawn[i]].Node), Colours(box.Node));
        }
        Assert.Equal(0, pool.Free);
    }
}
