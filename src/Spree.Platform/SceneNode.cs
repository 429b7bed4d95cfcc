using System.Numerics;

namespace Spree.Platform;

/// <summary>
/// Where a scene object sits: local position, rotation and scale under its parent.
/// World values are computed from the chain of parents when asked for, and kept until this node
/// or one above it moves: a node's world position, rotation and scale read twice without a move
/// between are worked out once, and give the same bits as working them out again would.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    // Its inverse, made as the rotation is set rather than at every point passed back through it.
    private Quaternion inverseLocalRotation = Quaternion.Inverse(Quaternion.Identity);
    private Vector3 localScale = Vector3.One;

    // The engine's move clock when this node last moved (a local value set, or a new parent).
    private long movedAt;
    // World values kept with the move clock they were worked out at (-1: none kept).
    private Vector3 worldPosition;
    private long worldPositionAt = -1;
    private Quaternion worldRotation;
    private long worldRotationAt = -1;
    private Vector3 worldScale;
    private long worldScaleAt = -1;
    // No offset, no turn and no scale: passing a point through this node only turns a zero's sign.
    private bool plain = true;

    /// <summary>Sleeping static colliders on this node and below it: a move here wakes them.</summary>
    internal int SleepersBelow;

    internal SceneNode(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    /// <summary>Goes up each time the local position, rotation or scale is set (or the parent changes).</summary>
    public int Moves { get; private set; }

    /// <summary>
    /// Goes up each time this node or any node below it moves: a renderer can pass over a whole
    /// subtree whose count stood still.
    /// </summary>
    public int MovesBelow { get; private set; }

    /// <summary>Free for a renderer to keep its own index for the node in; the engine never reads it.</summary>
    public int RendererSlot { get; set; } = -1;

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many later makes no garbage.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public SceneNode GetChild(int index) => children[index];

    public int SiblingIndex => Parent is null ? Object.Engine.RootIndexOf(Object) : Parent.children.IndexOf(this);

    public string Name => Object.Name;

    /// <summary>Moves the node among its siblings (later siblings draw on top); the index is clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        Object.Engine.StructureChanged();
        if (Parent is null)
        {
            Object.Engine.MoveRoot(Object, index);
            return;
        }
        List<SceneNode> list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
            WakeSleepers();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            inverseLocalRotation = Quaternion.Inverse(localRotation);
            Moved();
            WakeSleepers();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
            WakeSleepers();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }
            if (!Kept(worldPositionAt))
            {
                worldPosition = Parent.TransformPoint(localPosition);
                worldPositionAt = Object.Engine.MoveClock;
            }
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return localRotation;
            }
            if (!Kept(worldRotationAt))
            {
                worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
                worldRotationAt = Object.Engine.MoveClock;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Scale in the world, ignoring the shear that rotated parents could add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return localScale;
            }
            if (!Kept(worldScaleAt))
            {
                worldScale = MathX.Scale(Parent.LossyScale, localScale);
                worldScaleAt = Object.Engine.MoveClock;
            }
            return worldScale;
        }
    }

    public Vector3 Forward => MathX.Forward(Rotation);

    public Vector3 Right => MathX.Right(Rotation);

    public Vector3 Up => MathX.Up(Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Through a plain node only a zero's sign could change, and adding its (positive) zero
        // offset gives every zero the sign the full sum gives it.
        Vector3 p = plain ? local + localPosition : Vector3.Transform(MathX.Scale(local, localScale), localRotation) + localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        if (plain)
        {
            // As through TransformPoint: the sum the full turn makes gives every zero a plus sign.
            return p + localPosition;
        }
        p = Vector3.Transform(p - localPosition, inverseLocalRotation);
        return new Vector3(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the node so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathX.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void LookAt(SceneNode target) => LookAt(target.Position);

    /// <summary>Re-parents the node; with <paramref name="keepWorld"/> it stays where it is in the world.</summary>
    public void SetParent(SceneNode? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (SceneNode? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
            }
        }
        WakeSleepers();
        Object.Engine.StructureChanged();
        Moved();
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Object.Engine.RemoveRoot(Object);
        }
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
        }
        else
        {
            Object.Engine.AddRoot(Object);
        }
        // The world values kept here and below were worked out under the old parent.
        Moved();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            Moved();
        }
        Object.RefreshActiveInHierarchy();
    }

    /// <summary>Detaches the node from its parent, keeping its place in the world.</summary>
    public void DetachFromParent() => SetParent(null, keepWorld: true);

    public SceneNode? Find(string name)
    {
        foreach (SceneNode c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    private void Moved()
    {
        Moves++;
        movedAt = ++Object.Engine.MoveClock;
        plain = IsPlus0(localPosition.X) && IsPlus0(localPosition.Y) && IsPlus0(localPosition.Z)
            && localRotation.X == 0f && localRotation.Y == 0f && localRotation.Z == 0f && localRotation.W == 1f
            && localScale == Vector3.One;
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            n.MovesBelow++;
        }
    }

    /// <summary>True when nothing from this node up has moved since the move clock read <paramref name="at"/>.</summary>
    private bool Kept(long at)
    {
        if (at < 0)
        {
            return false;
        }
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            if (n.movedAt > at)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsPlus0(float x) => BitConverter.SingleToUInt32Bits(x) == 0;

    private void WakeSleepers()
    {
        if (SleepersBelow > 0)
        {
            Object.Engine.Physics.WakeUnder(this);
        }
    }

    internal void RemoveChildSilently(SceneNode child) => children.Remove(child);

    /// <summary>Hooks a newly made node under a parent; it has no world place to keep yet.</summary>
    internal void SetParentForNew(SceneNode parent)
    {
        movedAt = ++Object.Engine.MoveClock;
        Parent = parent;
        parent.children.Add(this);
    }
}
