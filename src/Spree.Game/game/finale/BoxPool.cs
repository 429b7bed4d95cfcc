using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// A finale's boxes, copied while the level loads and handed out in turn while the finale
/// builds its column, so the finale makes no new objects. The coloured templates differ only in
/// their colours, so a copy of the first takes the look of whichever one was drawn.
/// </summary>
public sealed class BoxPool
{
    private readonly Engine engine;
    private readonly SceneObject[] looks;
    private readonly Queue<SceneObject> free = new();

    public BoxPool(Engine engine, SceneObject[] looks, int count)
    {
        this.engine = engine;
        this.looks = looks;
        for (int i = 0; looks.Length > 0 && i < count; i++)
        {
            SceneObject copy = engine.Instantiate(looks[0], Vector3.Zero, Quaternion.Identity);
            copy.SetActive(false);
            free.Enqueue(copy);
        }
    }

    /// <summary>Boxes left to hand out.</summary>
    public int Free => free.Count;

    /// <summary>A box in the look of template <paramref name="look"/>, active at <paramref name="position"/>; a new copy once the pool is used up.</summary>
    public SceneObject Take(int look, Vector3 position, Quaternion rotation)
    {
        if (!free.TryDequeue(out SceneObject? box))
        {
            return engine.Instantiate(looks[look], position, rotation);
        }
        CopyColours(looks[look].Node, box.Node);
        box.Node.Position = position;
        box.Node.Rotation = rotation;
        box.SetActive(true);
        return box;
    }

    /// <summary>Gives <paramref name="to"/> and its children the colours of <paramref name="from"/>, shape by shape.</summary>
    internal static void CopyColours(SceneNode from, SceneNode to)
    {
        MeshShape? source = from.Object.GetComponent<MeshShape>();
        MeshShape? target = to.Object.GetComponent<MeshShape>();
        if (source is not null && target is not null)
        {
            target.Color = source.Color;
        }
        int n = Math.Min(from.ChildCount, to.ChildCount);
        for (int i = 0; i < n; i++)
        {
            CopyColours(from.GetChild(i), to.GetChild(i));
        }
    }
}
