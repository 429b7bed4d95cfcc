/*
 * Checks the scene tree's world and local values, activity, child order and move counts, and the
 * angle helpers in MathX. Each tree test creates its own engine, so no state passes between tests.
 * Some expected vectors are worked by hand and compared through Near; others are full sums
 * compared bit for bit. For those, Chain builds a tree, a test reads and changes it, and
 * FullPosition, FullRotation and FullScale work the world values out again from the local values
 * of the node and its parents.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class SceneGraphTests
{
    [Fact]
    public void WorldValuesFollowRotatedAndScaledParents()
    {
        Engine engine = TestEngine.Create();
        SceneObject parent = engine.CreateObject("parent");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);
        parent.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        SceneObject child = engine.CreateObject("child", parent.Node);
        child.Node.LocalPosition = new Vector3(0, 0, 1);
        child.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        SceneObject grandchild = engine.CreateObject("grandchild", child.Node);
        grandchild.Node.LocalPosition = new Vector3(1, 0, 0);

        // The parent has a scale of 2 and a yaw of 90: (0, 0, 1) doubles to (0, 0, 2), turns to
        // (2, 0, 0) and moves by 10 to (12, 0, 0).
        Near.Assert(new Vector3(12, 0, 0), child.Node.Position);
        // The child's own turn takes (1, 0, 0) to (0, 0, -1), which cancels the child's offset of
        // (0, 0, 1) and leaves the parent's origin.
        Near.Assert(new Vector3(10, 0, 0), grandchild.Node.Position);
        Near.Assert(new Vector3(0, 0, -1), grandchild.Node.Forward);
        Near.Assert(new Vector3(2, 2, 2), grandchild.Node.LossyScale);

        grandchild.Node.Position = new Vector3(0, 4, 0);
        Near.Assert(new Vector3(0, 4, 0), grandchild.Node.Position);
        // The setter has to undo the parents from the top down: (-10, 4, 0) turns back to (0, 4,
        // -10) and halves to (0, 2, -5); less the child's offset that is (0, 2, -6), which turns
        // back to (6, 2, 0).
        Near.Assert(new Vector3(6, 2, 0), grandchild.Node.LocalPosition);
        grandchild.Node.Rotation = Quaternion.Identity;
        Near.SameRotation(MathX.Euler(0, 180, 0), grandchild.Node.LocalRotation);
        Near.Assert(new Vector3(5, 6, 7), grandchild.Node.InverseTransformPoint(grandchild.Node.TransformPoint(new Vector3(5, 6, 7))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPlaceOrTheLocalValues(bool keepWorld)
    {
        Engine engine = TestEngine.Create();
        SceneObject parent = engine.CreateObject("parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        parent.Node.Rotation = MathX.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        SceneObject o = engine.CreateObject("o");
        o.Node.Position = new Vector3(1, 2, 3);
        o.Node.Rotation = MathX.Euler(0, 30, 0);

        o.Node.SetParent(parent.Node, keepWorld);

        Assert.Same(parent.Node, o.Node.Parent);
        Assert.DoesNotContain(o, engine.Roots);
        if (keepWorld)
        {
            Near.Assert(new Vector3(1, 2, 3), o.Node.Position);
            Near.SameRotation(MathX.Euler(0, 30, 0), o.Node.Rotation);
            // The parent's scale of 2 would double the object, so its local scale has to shrink to
            // a half.
            Near.Assert(Vector3.One, o.Node.LossyScale);
        }
        else
        {
            Near.Assert(new Vector3(1, 2, 3), o.Node.LocalPosition);
            // The same numbers are now a local place: doubled, turned by 90 and moved by 10 they
            // give (16, 4, -2). The yaws of 90 and 30 add to 120.
            Near.Assert(parent.Node.TransformPoint(new Vector3(1, 2, 3)), o.Node.Position);
            Near.SameRotation(MathX.Euler(0, 120, 0), o.Node.Rotation);
        }

        o.Node.DetachFromParent();
        Assert.Null(o.Node.Parent);
        Assert.Contains(o, engine.Roots);
    }

    [Fact]
    public void SetParentRefusesADescendantAndPassesOnTheNewParentsActivity()
    {
        Engine engine = TestEngine.Create();
        SceneObject a = engine.CreateObject("a");
        SceneObject b = engine.CreateObject("b", a.Node);
        SceneObject off = engine.CreateObject("off");
        off.SetActive(false);
        var events = new List<string>();
        b.AddComponent(new Probe { Label = "b", Events = events });

        // b is under a, so hanging a under b would make a loop with no root. The events checked
        // below show that the refused call did not disturb b.
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(b.Node));
        b.Node.SetParent(off.Node);

        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
        // Awake and OnEnable come from adding the probe while b is active. OnDisable comes from
        // moving b under an inactive parent, though b's own switch stays on.
        Assert.Equal(new[] { "b.Awake@0", "b.OnEnable@0", "b.OnDisable@0" }, events);
    }

    [Fact]
    public void AMoveCountsInTheNodeAndEveryNodeAboveItButNotBesideIt()
    {
        Engine engine = TestEngine.Create();
        SceneObject root = engine.CreateObject("root");
        SceneObject child = engine.CreateObject("child", root.Node);
        SceneObject grandchild = engine.CreateObject("grandchild", child.Node);
        SceneObject sibling = engine.CreateObject("sibling", root.Node);
        int[] before = [root.Node.MovesBelow, child.Node.MovesBelow, grandchild.Node.MovesBelow, sibling.Node.MovesBelow];

        grandchild.Node.LocalRotation = MathX.Euler(0, 30, 0);
        grandchild.Node.LocalScale = new Vector3(2f);

        // One rotation and one scale make two moves, counted in the grandchild and in each node
        // above it.
        Assert.Equal([before[0] + 2, before[1] + 2, before[2] + 2, before[3]], [root.Node.MovesBelow, child.Node.MovesBelow, grandchild.Node.MovesBelow, sibling.Node.MovesBelow]);
        int childMoves = child.Node.Moves;
        grandchild.Node.Position = Vector3.One;
        // Moves leaves out what happens below a node, which MovesBelow takes in.
        Assert.Equal(childMoves, child.Node.Moves);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndex()
    {
        Engine engine = TestEngine.Create();
        SceneObject root = engine.CreateObject("root");
        SceneObject other = engine.CreateObject("other");
        SceneObject a = engine.CreateObject("a", root.Node);
        SceneObject b = engine.CreateObject("b", root.Node);
        SceneObject c = engine.CreateObject("c", root.Node);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.Node.SiblingIndex, b.Node.SiblingIndex, c.Node.SiblingIndex });
        Assert.Equal(1, other.Node.SiblingIndex);

        b.Node.SetParent(other.Node);
        Assert.Equal(new[] { "a", "c" }, root.Node.Children.Select(n => n.Name));
        Assert.Equal(1, c.Node.SiblingIndex);
        Assert.Equal(0, b.Node.SiblingIndex);
        Assert.Same(b.Node, other.Node.Find("b"));

        a.Node.SetAsLastSibling();
        Assert.Equal(new[] { "c", "a" }, root.Node.Children.Select(n => n.Name));
        b.Node.SetParent(root.Node);
        b.Node.SetSiblingIndex(0);
        Assert.Equal(new[] { "b", "c", "a" }, root.Node.Children.Select(n => n.Name));
        // An index past the end is taken as the last place, so 99 among three children puts b at
        // 2.
        b.Node.SetSiblingIndex(99);
        Assert.Equal(new[] { "c", "a", "b" }, root.Node.Children.Select(n => n.Name));
        other.Node.SetAsFirstSibling();
        Assert.Equal(new[] { other, root }, engine.Roots);
    }

    [Theory]
    [InlineData(1, 2, 10)]
    [InlineData(5, 2, 3)]
    [InlineData(1, 2, -5)]
    [InlineData(4, 6, 0)]
    [InlineData(1, 10, 3)]
    public void LookAtPointsForwardAtTheTargetFromUnderATurnedParent(float x, float y, float z)
    {
        Engine engine = TestEngine.Create();
        SceneObject parent = engine.CreateObject("parent");
        parent.Node.Rotation = MathX.Euler(0, 45, 10);
        SceneObject o = engine.CreateObject("o", parent.Node);
        o.Node.Position = new Vector3(1, 2, 3);
        var target = new Vector3(x, y, z);

        o.Node.LookAt(target);

        Near.Assert(Vector3.Normalize(target - o.Node.Position), o.Node.Forward);
        // The target (1, 10, 3) is directly overhead of (1, 2, 3), where the direction gives no
        // heading, so only Forward is checked. For the others the parent's roll of 10 has to be
        // cancelled.
        if (x != 1 || z != 3)
        {
            // Not looking straight up: the node stays upright.
            Assert.True(o.Node.Up.Y > 0f);
            Assert.Equal(0f, o.Node.Right.Y, 4);
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(-30, 90, 0)]
    [InlineData(45, -30, 15)]
    [InlineData(300, 359, 1)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 0)]
    public void EulerAnglesRoundTripThroughARotation(float x, float y, float z)
    {
        Quaternion q = MathX.Euler(x, y, z);
        Vector3 back = MathX.ToEuler(q);

        Near.SameRotation(q, MathX.Euler(back));
        // At a pitch of 90 or -90, yaw and roll turn about the same axis, so many angles give one
        // rotation and the given ones need not come back. Elsewhere they come back wrapped: -30
        // returns as 330.
        if (MathF.Abs(x) != 90f)
        {
            Near.Assert(new Vector3(MathX.Wrap360(x), MathX.Wrap360(y), MathX.Wrap360(z)), back, 1e-2f);
        }
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    /// <summary>
    /// Positive yaw takes forward to the right, positive pitch takes forward down, and positive
    /// roll takes right to up. The last case fixes the order: pitch takes (0, 1, 0) to (0, 0, 1)
    /// and yaw takes that to (1, 0, 0), while yaw first would end at (0, 0, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    public void EulerAnglesTurnAxesAsTheEngineConventionSays(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Near.Assert(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(ex, ey, ez)));
    }

    [Fact]
    public void YawReadsTheHeadingOfARotation()
    {
        Assert.Equal(90f, MathX.Yaw(MathX.Euler(0, 90, 0)), 3);
        Assert.Equal(270f, MathX.Yaw(MathX.Euler(20, -90, 0)), 3);
        Assert.Equal(90f, MathX.Yaw(MathX.LookRotation(new Vector3(1, 0, 0))), 3);
    }

    /// <summary>
    /// The allowed gap grows with the values: at 1000000 a gap of 0.06 passes, while at 1 a gap of
    /// 0.00001 does not. Beside 0 there is almost nothing to scale by, so 1e-6 fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-6f, false)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(-2f, 2f, false)]
    public void ApproximatelyAllowsARelativeMillionth(float a, float b, bool expected)
    {
        Assert.Equal(expected, MathX.Approximately(a, b));
        Assert.Equal(expected, MathX.Approximately(b, a));
    }

    /// <summary>
    /// Grandparent means the top of the chain, which is two above the leaf's parent and three above
    /// the leaf.
    /// </summary>
    public enum Change
    {
        MoveGrandparent,
        TurnGrandparent,
        ScaleGrandparent,
        NewParentKeepingLocal,
        NewParentKeepingWorld,
        MoveSelf,
    }

    [Theory]
    [InlineData(Change.MoveGrandparent)]
    [InlineData(Change.TurnGrandparent)]
    [InlineData(Change.ScaleGrandparent)]
    [InlineData(Change.NewParentKeepingLocal)]
    [InlineData(Change.NewParentKeepingWorld)]
    [InlineData(Change.MoveSelf)]
    public void WorldValuesReadBeforeAChangeAreWorkedOutAgainAfterItToTheSameBitsAsAFreshTree(Change change)
    {
        Engine engine = TestEngine.Create();
        (SceneNode top, SceneNode other, SceneNode leaf) = Chain(engine);
        Assert.NotNull(leaf.Parent);
        // Read first, so whatever the nodes keep is from before the change.
        _ = (leaf.Position, leaf.Rotation, leaf.LossyScale, leaf.Parent!.Position, leaf.Parent.Rotation);
        switch (change)
        {
            case Change.MoveGrandparent:
                top.LocalPosition += new Vector3(0.25f, 0, -3f);
                break;
            case Change.TurnGrandparent:
                top.LocalRotation = MathX.Euler(0, 17, 0) * top.LocalRotation;
                break;
            case Change.ScaleGrandparent:
                top.LocalScale = new Vector3(1.5f, 1, 0.75f);
                break;
            case Change.NewParentKeepingLocal:
                leaf.Parent.SetParent(other, keepWorld: false);
                break;
            case Change.NewParentKeepingWorld:
                // Keeping the world place rewrites the parent's local values, and rounding can
                // shift the world values slightly. The check is therefore against sums from the
                // new locals, not against what was read before.
                leaf.Parent.SetParent(other, keepWorld: true);
                break;
            case Change.MoveSelf:
                // This writes a world position, from which the local one is derived. Reading it
                // back must give what the local value yields, even if that differs in the last bit
                // from the vector assigned.
                leaf.Position += new Vector3(0.1f, 0.2f, 0.3f);
                break;
        }

        // Worked out afresh by the full sums at every node: every world value must match bit for bit.
        foreach (SceneNode n in new[] { leaf, leaf.Parent! })
        {
            Assert.Equal(Bits(FullPosition(n)), Bits(n.Position));
            Assert.Equal(Bits(FullScale(n)), Bits(n.LossyScale));
            Quaternion full = FullRotation(n), kept = n.Rotation;
            Assert.Equal((Bits(new Vector3(full.X, full.Y, full.Z)), BitConverter.SingleToInt32Bits(full.W)), (Bits(new Vector3(kept.X, kept.Y, kept.Z)), BitConverter.SingleToInt32Bits(kept.W)));
        }
    }

    // Zeros of both signs, which InlineData cannot tell apart.
    public static TheoryData<float, float, float, bool> Points => new()
    {
        { 0f, -0f, 0f, false },
        { -0f, -0f, -0f, false },
        { -0f, -0f, -0f, true },
        { -0f, 2.5f, -0f, true },
        { 1.25f, -0f, -7f, true },
        { -0f, -3f, 1e-30f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void AnUnmovedNodeInTheChainPassesPointsAsTheFullTurnWould(float x, float y, float z, bool signedTurn)
    {
        // An untouched node (or one turned by a quaternion with signed zeros) is passed through
        // without the sums; the result must be what the sums give, zeros' signs included.
        Engine engine = TestEngine.Create();
        SceneObject plain = engine.CreateObject("plain");
        Quaternion q = signedTurn ? new Quaternion(-0f, 0f, -0f, 1f) : Quaternion.Identity;
        plain.Node.LocalRotation = q;
        var v = new Vector3(x, y, z);

        // Adding zero has an effect: -0 + 0 is 0, so the sum clears negative zeros. Subtracting
        // zero on the way back keeps -0 as it is.
        Vector3 forward = Vector3.Transform(MathX.Scale(v, Vector3.One), q) + Vector3.Zero;
        Vector3 back = Vector3.Transform(v - Vector3.Zero, Quaternion.Inverse(q));
        Assert.Equal(Bits(forward), Bits(plain.Node.TransformPoint(v)));
        Assert.Equal(Bits(new Vector3(back.X / 1f, back.Y / 1f, back.Z / 1f)), Bits(plain.Node.InverseTransformPoint(v)));
    }

    /// <summary>
    /// Builds top, plain, group and leaf, each under the one before, and other as a second root to
    /// move to. plain stays untouched, so the chain has a node that changes nothing. group and leaf
    /// are placed by world values once top is set, so their locals are worked out through its turn.
    /// </summary>
    private static (SceneNode Top, SceneNode Other, SceneNode Leaf) Chain(Engine engine)
    {
        SceneObject top = engine.CreateObject("top");
        SceneObject plain = engine.CreateObject("plain", top.Node);
        SceneObject other = engine.CreateObject("other");
        other.Node.LocalPosition = new Vector3(-4f, 1f, 9.5f);
        other.Node.LocalRotation = MathX.Euler(5, 130, 0);
        top.Node.LocalPosition = new Vector3(3.3f, 0, 12.7f);
        top.Node.LocalRotation = MathX.Euler(0, 33, 0);
        SceneObject group = engine.CreateObject("group", plain.Node);
        group.Node.Position = new Vector3(1.1f, 0, 40.3f);
        group.Node.Rotation = MathX.Euler(0, 71, 0);
        SceneObject leaf = engine.CreateObject("leaf", group.Node);
        leaf.Node.Position = new Vector3(2.2f, 0.5f, 41f);
        leaf.Node.Rotation = MathX.Euler(0, 180, 0);
        return (top.Node, other.Node, leaf.Node);
    }

    private static Vector3 FullPosition(SceneNode n) => n.Parent is null ? n.LocalPosition : FullPoint(n.Parent, n.LocalPosition);

    /// <summary>
    /// Scales, turns and then moves p at each node from n up to the root. Other groupings of the
    /// same sums can round differently and fail the bitwise match.
    /// </summary>
    private static Vector3 FullPoint(SceneNode n, Vector3 p)
    {
        Vector3 q = Vector3.Transform(MathX.Scale(p, n.LocalScale), n.LocalRotation) + n.LocalPosition;
        return n.Parent is null ? q : FullPoint(n.Parent, q);
    }

    /// <summary>
    /// Normalizes after each product, from the root down, since every rounding step counts in the
    /// bitwise match. A root's rotation is returned as it stands.
    /// </summary>
    private static Quaternion FullRotation(SceneNode n) => n.Parent is null ? n.LocalRotation : Quaternion.Normalize(FullRotation(n.Parent) * n.LocalRotation);

    private static Vector3 FullScale(SceneNode n) => n.Parent is null ? n.LocalScale : MathX.Scale(FullScale(n.Parent), n.LocalScale);

    /// <summary>
    /// Bits are compared because == holds 0 and -0 to be equal.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
